/*
 * Turns a parsed command line into one run and its exit status. Main settles bad arguments,
 * --version and --help without building an engine. Run picks headless or window, checks and starts
 * the first scene, adds the script hook and then the autoplay hook, and hands the session to a
 * frame loop. Setup failures found in Run return 2 before that loop begins.
 */
using Gatehouse.Autoplay;

namespace Gatehouse.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var cli = CommandLine.Parse(args, out var error);
        if (cli is null)
        {
            Console.Error.WriteLine($"gatehouse: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // Tested before Help, so giving both prints the version. Parse has read the whole line by
        // now, so a bad argument beside either one still ends in an error.
        if (cli.Version)
        {
            Console.WriteLine("gatehouse " + Gatehouse.Host.BuildVersion.Text);
            return 0;
        }
        if (cli.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return Run(cli, Console.Out, Console.Error);
    }

    /// <summary>Runs the game for a parsed command line; the tests call this in-process.</summary>
    public static int Run(CommandLine cli, TextWriter output, TextWriter errors)
    {
        bool headless = cli.Headless || !DisplayAvailable();
        if (!cli.Headless && headless)
            errors.WriteLine("gatehouse: no display found; running headless (use xvfb-run -a to get a window)");

        using var session = new GameSession(cli, headless);
        // In the window the start scene is built while the window opens (the two touch nothing in
        // common, and the first frame waits for both); headless it is simply built first.
        Task<string?>? starting = null;
        if (!session.CanStart(out var startError))
        {
            errors.WriteLine($"gatehouse: {startError}");
            return 2;
        }
        // The result can be dropped: Start returns false only when CanStart does, and that has
        // just passed.
        if (headless) session.Start(out _);
        else starting = Task.Run(() => session.Start(out var error) ? null : error);
        ScriptHook? script = null;
        if (cli.Script is { } scriptPath)
        {
            script = ScriptHook.Load(scriptPath, output, out var scriptError);
            if (script is null)
            {
                errors.WriteLine($"gatehouse: {scriptError}");
                return 2;
            }
            session.AddHook(script);
        }
        if (cli.Autoplay)
        {
            var request = new AutoplayRequest(cli.Level, cli.Unlock, cli.Scene) { Campaign = cli.Campaign, Novice = cli.Novice };
            var driver = AutoplayCatalog.Find(request);
            if (driver is null)
            {
                errors.WriteLine($"gatehouse: --autoplay cannot play {(cli.Scene is null ? $"level {cli.Level}" : $"scene {cli.Scene}")}");
                return 2;
            }
            session.AddHook(new AutoplayHook(driver, request, cli.Timeout, output));
        }
        // starting is set exactly when headless is false, which is why the ! holds.
        return headless ? session.RunHeadless() : Windowed.Run(session, script, starting!, errors);
    }

    /// <summary>
    /// Outside Linux a display is assumed. On Linux one non-empty variable, for X11 or Wayland, is
    /// enough; no connection is tried.
    /// </summary>
    private static bool DisplayAvailable()
        => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
