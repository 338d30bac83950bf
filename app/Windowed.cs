using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;

namespace Gatehouse.App;

/// <summary>Runs the session in the desktop window: the same frames as headless, drawn and heard.</summary>
internal static class Windowed
{
    /// <param name="starting">The start scene being built; its error, if any, ends the run before the first frame.</param>
    public static int Run(GameSession session, ScriptHook? script, Task<string?> starting, TextWriter errors)
    {
        var cli = session.Cli;
        var engine = session.Engine;
        bool stop = false;
        int exit = 0;
        string? startError = null;
        // A scene loading behind a loading screen is built once beforehand on a spare core (see SceneRehearsal).
        // Once per scene: a second build in the process already runs warm.
        Task<int>? rehearsal = null;
        var rehearsed = new HashSet<string>(StringComparer.Ordinal);
        engine.Scenes.LoadStarted += scene =>
        {
            if (rehearsal is null && rehearsed.Add(scene.Name)) rehearsal = SceneRehearsal.Start(engine, scene.Name);
        };
        // The scene's own build behind the bar waits for that: run cold beside it, each of its steps held up a frame of the bar.
        engine.Scenes.StepsWait = () => rehearsal is { IsCompleted: false };
        if (script is not null)
            script.Screenshot = path => RenderWorld.Of(engine).RequestCapture(path) ? null : "the window cannot take screenshots now";
        var options = new DesktopOptions
        {
            Width = cli.WindowWidth,
            Height = cli.WindowHeight,
            RestoreBounds = !cli.WindowGiven,
            MaxFrames = cli.Frames,
            ScreenshotPath = cli.Screenshot,
            DataDir = engine.Options.DataDir,
            // Autoplay and scripts keep the fixed step so a watched run plays out as the headless one does.
            FixedFrameTime = cli.Autoplay || cli.Script is not null || cli.FixedDtGiven ? cli.FixedDt : 0,
            WindowOpened = e =>
            {
                startError = starting.GetAwaiter().GetResult();
                if (startError is not null) errors.WriteLine($"gatehouse: {startError}");
                DesktopUi.Open(e);
            },
            WindowClosing = DesktopUi.Close,
            PollInput = DesktopUi.Poll,
            DrawUi = (w, h) => DesktopUi.Draw(engine, w, h),
            BeforeFrame = e =>
            {
                if (rehearsal is { IsCompleted: true } done)
                {
                    if (done.Exception is { } ex) e.Log.Warning($"the rehearsal of the loading scene failed: {ex.InnerException?.Message ?? ex.Message}");
                    rehearsal = null;
                }
                if (stop) return;
                if (startError is not null) { stop = true; exit = 2; e.Quit(exit); return; }
                if (!session.BeforeFrame()) { stop = true; exit = session.ExitCode; e.Quit(exit); }
            },
            AfterFrame = _ => session.AfterFrame(),
        };
        int code = DesktopRunner.Run(engine, options);
        // A window that never opened never waited for the start scene.
        if (!starting.IsCompleted) starting.Wait();
        if (startError is null && starting.Result is { } late) { errors.WriteLine($"gatehouse: {late}"); return 2; }
        return stop ? exit : code;
    }
}
