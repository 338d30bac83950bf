namespace Gatehouse.Host.Desktop;

/// <summary>How <see cref="DesktopRunner.Run"/> opens the window and what it calls each frame.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Gatehouse";
    public bool VSync { get; init; } = true;
    public bool Resizable { get; init; } = true;
    /// <summary>Opens the window at the size and place it had when it last closed (kept in the player's options).</summary>
    public bool RestoreBounds { get; init; }
    /// <summary>Quit after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int MaxFrames { get; init; }
    /// <summary>The last frame is saved here as PNG when the game quits (absolute or relative to the working folder).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Folder F12 screenshots go to; the engine's data folder when null, else the working folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Seconds per frame handed to the engine; 0 uses the measured frame time (clamped to 0.1 s).</summary>
    public float FixedFrameTime { get; init; }
    /// <summary>Shadow map size in texels; 0 turns sun shadows off.</summary>
    public int ShadowMapSize { get; init; } = 1024;
    public bool ShowDebugOverlay { get; init; }
    /// <summary>
    /// Size of the 3D view relative to the window, 0.6 to 1 (the UI is always drawn at full size).
    /// 0 lets it follow the frame time: it drops when frames miss the 16.7 ms budget, as on a
    /// software renderer, and climbs back to 1 when they are quick.
    /// </summary>
    public float RenderScale { get; init; }

    /// <summary>Reads the keyboard, mouse and gamepad into the engine's input, once per frame before it runs.</summary>
    public Action<Engine>? PollInput { get; init; }
    /// <summary>Called once the window and its GL context exist (load fonts, sounds), and before it closes.</summary>
    public Action<Engine>? WindowOpened { get; init; }
    public Action<Engine>? WindowClosing { get; init; }
    /// <summary>Each frame before and after the engine runs (script runner, autoplay).</summary>
    public Action<Engine>? BeforeFrame { get; init; }
    public Action<Engine>? AfterFrame { get; init; }
    /// <summary>Draws the user interface over the 3D view, in window pixels (width, height).</summary>
    public Action<int, int>? DrawUi { get; init; }
}
