using System.Diagnostics;
using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.UI;
using Raylib_cs;

namespace Gatehouse.App.Tests;

/// <summary>A window test that also needs xdotool to press the real X server's mouse.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
        if (Skip is null && !File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}

public sealed class WindowTapTests
{
    /// <summary>
    /// xdotool's click sends the press and the release a few milliseconds apart, so both land between
    /// two frames, as a touchpad tap does: the button under the pointer must still be clicked, once.
    /// </summary>
    [XdotoolFact]
    public void ATapBetweenTwoFrames_ClicksTheButtonUnderThePointer()
    {
        if (WindowProcess.RunInChild(this, nameof(ATapBetweenTwoFrames_ClicksTheButtonUnderThePointer))) return;
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        int clicks = 0;
        engine.Scenes.Register("TapProbe", 92, _ =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            UiBuilder.Button(canvas, "Yes", "Yes", UiPlace.Center(300, 160), () => clicks++);
        });
        engine.Scenes.LoadImmediately("TapProbe");
        using var window = DesktopWindow.Open(engine, new DesktopOptions
        {
            Width = 640, Height = 360, VSync = false, RenderScale = 1, FixedFrameTime = 1 / 60f,
            WindowOpened = DesktopUi.Open, WindowClosing = DesktopUi.Close, PollInput = DesktopUi.Poll,
            DrawUi = (w, h) => DesktopUi.Draw(engine, w, h),
        })!;
        for (int i = 0; i < 5; i++) window.Frame();
        var at = Raylib.GetWindowPosition() + new Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f);
        Xdotool("mousemove", $"{(int)at.X}", $"{(int)at.Y}");
        for (int i = 0; i < 3; i++) window.Frame();
        Assert.Equal(0, clicks);

        Xdotool("click", "1"); // press and release before the next frame polls
        for (int i = 0; i < 5; i++) window.Frame();
        Assert.True(clicks == 1, $"{clicks} clicks; focused {Raylib.IsWindowFocused()}, pointer in the window {Raylib.IsCursorOnScreen()} at {Raylib.GetMousePosition()}, window at {Raylib.GetWindowPosition()}");
    }

    /// <summary>
    /// xdotool's key sends the press and the release together, so both land between two frames: the
    /// window's own keys (F3 here) must still see the press, as the game's keys do.
    /// </summary>
    [XdotoolFact]
    public void AKeyTappedBetweenTwoFrames_SwitchesTheDebugOverlay()
    {
        if (WindowProcess.RunInChild(this, nameof(AKeyTappedBetweenTwoFrames_SwitchesTheDebugOverlay))) return;
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        engine.Scenes.Register("TapProbe", 92, _ => UiBuilder.Canvas("Canvas"));
        engine.Scenes.LoadImmediately("TapProbe");
        using var window = DesktopWindow.Open(engine, new DesktopOptions
        {
            Width = 640, Height = 360, VSync = false, RenderScale = 1, FixedFrameTime = 1 / 60f,
            WindowOpened = DesktopUi.Open, WindowClosing = DesktopUi.Close, PollInput = DesktopUi.Poll,
            DrawUi = (w, h) => DesktopUi.Draw(engine, w, h),
        })!;
        for (int i = 0; i < 5; i++) window.Frame();
        // Without a window manager the keys go to the window under the pointer.
        var at = Raylib.GetWindowPosition() + new Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f);
        Xdotool("mousemove", $"{(int)at.X}", $"{(int)at.Y}");
        for (int i = 0; i < 3; i++) window.Frame();
        Assert.False(window.ShowDebugOverlay);

        var seen = new List<bool>();
        for (int tap = 0; tap < 4; tap++)
        {
            Xdotool("key", "F3");
            for (int i = 0; i < 3; i++) window.Frame();
            seen.Add(window.ShowDebugOverlay);
        }
        Assert.Equal([true, false, true, false], seen);
    }

    private static void Xdotool(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardError = true })!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {err}");
    }
}
