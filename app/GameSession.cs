using Gatehouse.Autoplay;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Scenes;

namespace Gatehouse.App;

/// <summary>Something the app runs beside the game each frame (a test script, autoplay).</summary>
public interface ISessionHook
{
    /// <summary>Called before every frame; return false to end the run with <paramref name="exitCode"/>.</summary>
    bool BeforeFrame(Engine engine, out int exitCode);
}

/// <summary>
/// One run of the game: the engine, its scenes, the start scene and the hooks of the command line.
/// The same session runs headless or in the window; only the loop that drives frames differs.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly List<ISessionHook> _hooks = new();
    private int _exitCode;
    private bool _ended;

    public GameSession(CommandLine cli, bool headless)
    {
        Cli = cli;
        string dataDir = cli.DataDir ?? CommandLine.DefaultDataDir();
        Engine = new Engine(new EngineOptions { DataDir = dataDir, Headless = headless, Seed = cli.Seed });
        AudioSystem.Ensure(Engine);
        SceneCatalog.RegisterAll(Engine);
        // Autoplay presses the keys it was written for, whatever the player rebound in this data folder.
        if (cli.Autoplay) InputActions.Of(Engine).DefaultsOnly = true;
        // By hand, --unlock opens the menu's pages before the menu reads them; autoplay unlocks its own level.
        if (cli.Unlock && !cli.Autoplay) ProgressKeys.UnlockUpTo(Engine.Settings, cli.LevelGiven ? cli.Level : ProgressKeys.LevelCount);
    }

    public CommandLine Cli { get; }
    public Engine Engine { get; }
    public int FramesRun { get; private set; }

    public void AddHook(ISessionHook hook) => _hooks.Add(hook);

    /// <summary>False (with a message) when the first scene does not exist; loads nothing.</summary>
    public bool CanStart(out string? error)
    {
        error = null;
        if (Cli.Scene is { } name)
        {
            if (Engine.Scenes.Exists(name)) return true;
            var known = string.Join(", ", Engine.Scenes.Registered.Select(s => s.Name));
            error = $"--scene: no scene named \"{name}\" (scenes: {known})";
            return false;
        }
        if (Engine.Scenes.Registered.Any(s => s.BuildIndex == 0)) return true;
        error = "this build has no start scene (build index 0)";
        return false;
    }

    /// <summary>Loads the first scene; false (with a message) when it does not exist.</summary>
    public bool Start(out string? error)
    {
        if (!CanStart(out error)) return false;
        if (Cli.Scene is { } name) Engine.Scenes.LoadImmediately(name);
        else Engine.Scenes.LoadImmediately(0);
        return true;
    }

    /// <summary>Runs the hooks before a frame; false when the run is over.</summary>
    public bool BeforeFrame()
    {
        if (_ended) return false;
        if (Engine.QuitRequested) return End(Engine.ExitCode);
        if (Cli.Frames > 0 && FramesRun >= Cli.Frames) return End(0);
        foreach (var h in _hooks)
            if (!h.BeforeFrame(Engine, out int code)) return End(code);
        return true;
    }

    public void AfterFrame() => FramesRun++;

    private bool End(int code)
    {
        _ended = true;
        _exitCode = code;
        return false;
    }

    /// <summary>Exit status of the run: 0 normal, otherwise what a hook or the game asked for.</summary>
    public int ExitCode => _ended ? _exitCode : Engine.ExitCode;

    /// <summary>Frames as fast as the processor allows on the fixed frame time (no pacing).</summary>
    public int RunHeadless()
    {
        float dt = Cli.FixedDt;
        while (BeforeFrame())
        {
            Engine.RunFrame(dt);
            AfterFrame();
        }
        return ExitCode;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Ticks an autoplay driver and turns its outcome into the exit status.</summary>
public sealed class AutoplayHook(IAutoplayDriver driver, AutoplayRequest request, float timeoutSeconds, TextWriter output) : ISessionHook
{
    private bool _begun;

    public bool BeforeFrame(Engine engine, out int exitCode)
    {
        exitCode = 0;
        if (!_begun) { driver.Begin(engine, request); _begun = true; }
        var status = driver.Tick(engine);
        if (driver is IAutoplayProgress progress)
            while (progress.TakeLine() is { } line) output.WriteLine(line);
        if (status == AutoplayStatus.Running)
        {
            if (engine.Time.UnscaledTime <= timeoutSeconds) return true;
            string where = driver is IAutoplayProgress p ? $" ({p.Progress})" : "";
            output.WriteLine($"autoplay: nothing was decided within {timeoutSeconds:0.#} s of game time{where}");
            exitCode = 2;
            return false;
        }
        output.WriteLine(driver.ResultLine);
        exitCode = status == AutoplayStatus.Succeeded ? 0 : 1;
        return false;
    }
}
