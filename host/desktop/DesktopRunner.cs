namespace Gatehouse.Host.Desktop;

/// <summary>
/// Runs the engine in the native window until the window closes, the game quits or the frame
/// limit is reached. Keys owned by the window: F11 fullscreen, F12 screenshot into the data
/// folder, F3 the debug overlay. Escape belongs to the game.
/// </summary>
public static class DesktopRunner
{
    /// <summary>Returns the game's exit code (0 when the window was closed, 2 when it could not open).</summary>
    public static int Run(Engine engine, DesktopOptions options)
    {
        using var window = DesktopWindow.Open(engine, options);
        if (window is null) return 2;
        while (!window.CloseRequested && window.Frame()) { }
        return engine.QuitRequested ? engine.ExitCode : 0;
    }
}
