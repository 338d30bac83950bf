/*
 * Checks with real windows that size and fullscreen pass from one engine to the next through a
 * shared data folder. Each stage builds a new engine on that folder and disposes it before the
 * next stage starts. The first resizes the window, the second restores that size and goes
 * fullscreen, and the third asks for a size of its own.
 */
using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Scenes;
using Raylib_cs;

namespace Gatehouse.App.Tests;

/// <summary>The window comes back as it was left, and reports its focus into the engine.</summary>
[Collection(ProcessCollection.Name)]
public sealed class WindowOptionsTests : IDisposable
{
    /// <summary>
    /// The tie between the stages: every engine in a test gets this same folder as its DataDir.
    /// </summary>
    private readonly TempFolder _dir = new("winopt");

    public void Dispose() => _dir.Dispose();

    private Engine NewEngine()
    {
        var e = new Engine(new EngineOptions { Headless = false, LogToConsole = false, DataDir = _dir.Path });
        SceneCatalog.RegisterAll(e);
        e.Scenes.LoadImmediately("Showcase");
        return e;
    }

    [WindowFact]
    public void SizeAndFullscreen_AreKeptBetweenRuns_UnlessTheCommandLineAsksForASize()
    {
        using (var engine = NewEngine())
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { FixedFrameTime = 1 / 60f, VSync = false, RestoreBounds = true })!)
        {
            for (int i = 0; i < 3; i++) window.Frame();
            // Fails only when Raylib reports focus and the engine does not, so a display that
            // gives the window no focus still passes.
            Assert.True(WindowState.Of(engine).HasFocus || !Raylib.IsWindowFocused());
            Raylib.SetWindowSize(900, 500);
            for (int i = 0; i < 3; i++) window.Frame();
        }
        using (var engine = NewEngine())
        {
            // Read before this engine has a window, so 900 by 500 can only be what the previous
            // stage kept.
            Assert.Equal((900, 500), (WindowState.Of(engine).SavedBounds!.Value.width, WindowState.Of(engine).SavedBounds!.Value.height));
            using (var window = DesktopWindow.Open(engine, new DesktopOptions { FixedFrameTime = 1 / 60f, VSync = false, RestoreBounds = true })!)
            {
                window.Frame();
                Assert.Equal((900, 500), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                // Fullscreen asked on the options screen: the window follows within a frame.
                WindowState.Of(engine).Fullscreen = true;
                window.Frame();
                Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
            }
        }
        using (var engine = NewEngine())
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 640, Height = 360, FixedFrameTime = 1 / 60f, VSync = false })!)
        {
            window.Frame();
            // Fullscreen is still restored here, although a size is given and RestoreBounds is not
            // set.
            Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
            WindowState.Of(engine).Fullscreen = false;
            window.Frame();
            // The size asked for wins over the one kept.
            Assert.False(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
            // Leaving fullscreen must land on 640 by 360, not on the 900 by 500 of the earlier
            // stages.
            Assert.Equal((640, 360), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
    }
}
