using System.Diagnostics;
using Raylib_cs;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// The native window and one engine frame in it: input, the engine's frame, 3D through the active
/// cameras, the UI hook, screenshots, present. <see cref="DesktopRunner"/> loops over it; the
/// render benchmark drives it frame by frame. One window at a time.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly Engine _engine;
    private readonly DesktopOptions _options;
    private readonly RenderWorld _world;
    private readonly SceneRenderer _renderer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastTick;
    private bool _closed;

    private DesktopWindow(Engine engine, DesktopOptions options, SceneRenderer renderer)
    {
        _engine = engine; _options = options; _renderer = renderer;
        _world = RenderWorld.Of(engine);
        _world.HasDisplay = true;
        ShowDebugOverlay = options.ShowDebugOverlay;
    }

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; private set; }
    public bool ShowDebugOverlay { get; set; }

    private float _lastDrawMs, _lastPresentMs;
    private const float NominalFrame = 1f / 60f;
    private bool _sceneCameIn;
    public RenderStats Stats => _renderer.Stats;
    internal SceneRenderer Renderer => _renderer;
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Opens the window, or returns null (with one logged error) when no display can be opened.</summary>
    public static DesktopWindow? Open(Engine engine, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0) throw new ArgumentException($"window size {options.Width}x{options.Height} is not positive");
        var wish = WindowState.Of(engine);
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync && wish.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window library does not stop when it cannot reach the display: it crashes a step later.
        // So the display is given time to settle after the last window and asked first.
        if (!X11Probe.WaitForDisplay(engine.Log))
        {
            engine.Log.Error($"the window could not be opened: the display {Environment.GetEnvironmentVariable("DISPLAY")} does not answer");
            return null;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            engine.Log.Error("the window could not be opened (no display?)");
            X11Probe.Release();
            return null;
        }
        GlDrivers.Pin();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        // The window comes back where and as large as it was left, unless the caller asked for a size.
        if (options.RestoreBounds && wish.SavedBounds is { } b)
        {
            Raylib.SetWindowSize(b.width, b.height);
            Raylib.SetWindowPosition(b.x, b.y);
        }
        SceneRenderer renderer;
        try { renderer = new SceneRenderer(options.ShadowMapSize); }
        catch
        {
            Raylib.CloseWindow();
            X11Probe.Release();
            X11Probe.Closed();
            throw;
        }
        renderer.AdaptiveScale = options.RenderScale <= 0;
        renderer.RenderScale = options.RenderScale <= 0 ? 1f : Math.Clamp(options.RenderScale, SceneRenderer.MinimumScale, 1f);
        var window = new DesktopWindow(engine, options, renderer);
        window.ApplyWishes();
        options.WindowOpened?.Invoke(engine);
        return window;
    }

    // With the game's own poll the pressed flag waits in the keyboard device until the frame takes it.
    private bool Tapped(Key key, KeyboardKey rl)
        => _options.PollInput is not null ? _engine.Input.Physical.PressedSince[(int)key] : Raylib.IsKeyPressed(rl);

    /// <summary>
    /// Runs and draws one frame. <paramref name="dt"/> overrides the frame time handed to the engine.
    /// Returns false when this was the last frame (the game quit or the frame limit was reached).
    /// </summary>
    public bool Frame(float? dt = null)
    {
        var o = _options;
        var wish = WindowState.Of(_engine);
        ApplyWishes();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

        o.PollInput?.Invoke(_engine);
        // Read after the poll, which also catches a key pressed and let go between two frames;
        // F11 then takes effect with the next frame's wishes.
        if (Tapped(Key.F11, KeyboardKey.F11)) wish.Fullscreen = !wish.Fullscreen;
        if (Tapped(Key.F3, KeyboardKey.F3)) ShowDebugOverlay = !ShowDebugOverlay;
        bool f12 = Tapped(Key.F12, KeyboardKey.F12);
        o.BeforeFrame?.Invoke(_engine);
        // The frame after a scene load is measured across the build and the new scene's first
        // draw: counted as game time, the new scene would open by catching up physics steps.
        bool fresh = Frames == 0 || _sceneCameIn;
        float step = dt ?? (o.FixedFrameTime > 0 ? o.FixedFrameTime : fresh ? NominalFrame : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
        long t0 = Stopwatch.GetTimestamp();
        int loadsBefore = _engine.Scenes.LoadCount;
        _engine.RunFrame(step);
        _sceneCameIn = _engine.Scenes.LoadCount != loadsBefore;
        o.AfterFrame?.Invoke(_engine);
        long t1 = Stopwatch.GetTimestamp();
        Frames++;
        bool last = _engine.QuitRequested || (o.MaxFrames > 0 && Frames >= o.MaxFrames);

        Raylib.BeginDrawing();
        _renderer.Render(_engine, w, h);
        // Rendering starts its counts afresh; the overlay shows this frame's update and the last frame's draw and present.
        ref var shown = ref _renderer.Stats;
        shown.UpdateMs = (float)Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        shown.DrawMs = _lastDrawMs;
        shown.PresentMs = _lastPresentMs;
        o.DrawUi?.Invoke(w, h);
        NoticeBar.Draw(_engine.Log, w, h, _clock.Elapsed.TotalSeconds);
        if (ShowDebugOverlay) DrawOverlay(h);
        else if (wish.ShowFrameRate) DrawFrameRate(w, h);
        Rlgl.DrawRenderBatchActive();
        // Capture before the buffers swap: the back buffer holds this frame until then.
        if (f12) Save(Path.Combine(o.DataDir ?? _engine.Options.DataDir ?? Environment.CurrentDirectory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        while (_world.TryTakeCapture(out var requested)) Save(requested);
        if (last && o.ScreenshotPath is { } shot) Save(shot);
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        // How long a player waits for the first picture, counted from the process's own start.
        if (Frames == 1) _engine.Log.Info($"first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after the process started");
        ref var stats = ref _renderer.Stats;
        stats.UpdateMs = (float)Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        stats.DrawMs = _lastDrawMs = (float)Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        stats.PresentMs = _lastPresentMs = (float)Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;

        double now = _clock.Elapsed.TotalMilliseconds;
        _world.LastFrameMilliseconds = (float)(now - _lastTick);
        double cpu = _cpu.Milliseconds;
        _frameCpuMs = (float)(cpu - _lastCpu);
        _lastCpu = cpu;
        if (Frames > 1) WatchLoad(_world.LastFrameMilliseconds);
        if (s_frameLog) LogFrame(stats);
        if (Frames > 1) _renderer.FrameTook(_world.LastFrameMilliseconds);
        _world.RenderScale = _renderer.RenderScale;
        _lastTick = now;
        return !last;
    }

    // What a scene load costs the player: the frame that built the scene, and the longest of the
    // frames after it while the new scene's first draws upload what they need.
    private const int LoadWatchFrames = 30, LongWatchFrames = 200;
    private int _loadsSeen = -1, _loadWatchLeft, _longWatchLeft, _longestAt, _busiestAt;
    private float _loadFrameMs, _afterLoadMs, _longestMs;
    // The game thread's own CPU time in the same frames: steadier than their wall time on a loaded machine.
    private readonly ThreadClock _cpu = new();
    private double _lastCpu;
    private float _frameCpuMs, _loadFrameCpuMs, _afterLoadCpuMs, _busiestCpuMs;

    private void WatchLoad(float frameMs)
    {
        int loads = _engine.Scenes.LoadCount;
        if (_loadsSeen < 0) _loadsSeen = loads;
        if (loads != _loadsSeen)
        {
            _loadsSeen = loads;
            _loadFrameMs = frameMs;
            _afterLoadMs = 0;
            _loadWatchLeft = LoadWatchFrames;
            _longWatchLeft = LongWatchFrames;
            _longestMs = 0;
            _loadFrameCpuMs = _frameCpuMs;
            _afterLoadCpuMs = _busiestCpuMs = 0;
            return;
        }
        // A scene's own later events (a mission's hand-over switching things on) show in a longer watch.
        if (_longWatchLeft > 0)
        {
            int at = LongWatchFrames - _longWatchLeft + 1;
            if (frameMs > _longestMs) { _longestMs = frameMs; _longestAt = at; }
            if (_frameCpuMs > _busiestCpuMs) { _busiestCpuMs = _frameCpuMs; _busiestAt = at; }
            if (--_longWatchLeft == 0)
            {
                _engine.Log.Info($"scene \"{_engine.Scenes.ActiveName}\": the longest of the {LongWatchFrames} frames after it came in took {_longestMs:0} ms (frame {_longestAt} after)");
                _engine.Log.Info($"scene \"{_engine.Scenes.ActiveName}\": game thread CPU in the frame that loaded it {_loadFrameCpuMs:0.0} ms, the most of the next {LoadWatchFrames} {_afterLoadCpuMs:0.0} ms, of the next {LongWatchFrames} {_busiestCpuMs:0.0} ms (frame {_busiestAt} after)");
            }
        }
        if (_loadWatchLeft == 0) return;
        _afterLoadMs = Math.Max(_afterLoadMs, frameMs);
        _afterLoadCpuMs = Math.Max(_afterLoadCpuMs, _frameCpuMs);
        if (--_loadWatchLeft == 0)
            _engine.Log.Info($"scene \"{_engine.Scenes.ActiveName}\" came in: the frame that loaded it took {_loadFrameMs:0} ms, the longest of the next {LoadWatchFrames} {_afterLoadMs:0} ms");
    }

    // GATEHOUSE_FRAME_LOG=1: a line per frame for the 200 after each scene load, to tell what a hitch is.
    private static readonly bool s_frameLog = Environment.GetEnvironmentVariable("GATEHOUSE_FRAME_LOG") == "1";
    private int _frameLogLoads = -1, _frameLogLeft;
    private int _gc0, _gc1, _gc2;
    private long _jit, _alloc;

    private void LogFrame(in RenderStats s)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long jit = System.Runtime.JitInfo.GetCompiledMethodCount(), alloc = GC.GetTotalAllocatedBytes();
        if (_engine.Scenes.LoadCount != _frameLogLoads) { _frameLogLoads = _engine.Scenes.LoadCount; _frameLogLeft = 200; }
        if (_frameLogLeft > 0)
        {
            _frameLogLeft--;
            _engine.Log.Info($"frame {Frames} ({200 - _frameLogLeft} after load): {_world.LastFrameMilliseconds:0.0} ms (game thread CPU {_frameCpuMs:0.0}), update {s.UpdateMs:0.0} draw {s.DrawMs:0.0} present {s.PresentMs:0.0}, gc {g0 - _gc0}/{g1 - _gc1}/{g2 - _gc2}, jit {jit - _jit} (to {jit}), alloc {(alloc - _alloc) / 1024} KB, rebuilds {s.BatchRebuilds}, cameras {s.Cameras}, draws {s.DrawCalls}");
        }
        _gc0 = g0; _gc1 = g1; _gc2 = g2; _jit = jit; _alloc = alloc;
    }

    private bool _fullscreen, _vsync;
    private int _renderScale = -1;

    /// <summary>Brings the window in line with what the game asks of it and reports focus and bounds back.</summary>
    private void ApplyWishes()
    {
        var wish = WindowState.Of(_engine);
        wish.ReportFocus(Raylib.IsWindowFocused());
        // Tracked here: the library's flag outlives a closed window within one process.
        bool borderless = _fullscreen;
        if (wish.Fullscreen != borderless)
        {
            if (!borderless) ReportBounds(this, wish);
            Raylib.ToggleBorderlessWindowed();
            // Back from fullscreen: the rectangle it had before, as kept (the library's memory of it is process-wide).
            if (borderless && wish.SavedBounds is { } b)
            {
                Raylib.SetWindowSize(b.width, b.height);
                Raylib.SetWindowPosition(b.x, b.y);
            }
        }
        _fullscreen = wish.Fullscreen;
        if (!_fullscreen && Frames % 30 == 0) ReportBounds(this, wish);
        if (wish.VSync != _vsync || Frames == 0)
        {
            _vsync = wish.VSync;
            if (_options.VSync && _vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        // A fixed size from the command line stays; otherwise the player's pick.
        if (_options.RenderScale <= 0 && wish.RenderScalePercent != _renderScale)
        {
            _renderScale = wish.RenderScalePercent;
            _renderer.AdaptiveScale = _renderScale == 0;
            _renderer.RenderScale = _renderScale == 0 ? 1f : _renderScale / 100f;
        }
    }

    private static void ReportBounds(DesktopWindow window, WindowState wish)
    {
        if (window._fullscreen) return;
        var p = Raylib.GetWindowPosition();
        wish.ReportBounds((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// At the right edge, a third of the way down: the top corners hold the pause and ad buttons, the
    /// minimap and the rooms' key lines, the bottom corners the pedals, the stick and the version
    /// line, and the horn and camera buttons start lower.
    /// </summary>
    private void DrawFrameRate(int screenWidth, int screenHeight)
    {
        string text = $"{Raylib.GetFPS()} fps";
        var (x, y, bw, bh) = FrameRateBox(screenWidth, screenHeight, Raylib.MeasureText(text, FrameRateFont));
        Raylib.DrawRectangle(x, y, bw, bh, new Color(0, 0, 0, 150));
        Raylib.DrawText(text, x + 8, y + 5, FrameRateFont, Color.RayWhite);
    }

    private const int FrameRateFont = 20;

    /// <summary>The frame-rate counter's backing box for a text of <paramref name="textWidth"/> pixels.</summary>
    internal static (int X, int Y, int Width, int Height) FrameRateBox(int screenWidth, int screenHeight, int textWidth)
    {
        int bw = textWidth + 16, bh = FrameRateFont + 10;
        return (screenWidth - bw - 8, (int)(screenHeight * 0.31f), bw, bh);
    }

    /// <summary>Saves the current back buffer as PNG at a full path; the folder is created when missing.</summary>
    private void Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) _engine.Log.Info($"screenshot saved to {full}");
            else _engine.Log.Error($"screenshot could not be written to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"screenshot \"{path}\" failed: {ex.Message}");
        }
    }

    private void DrawOverlay(int screenHeight)
    {
        var s = _renderer.Stats;
        string text = $"{Raylib.GetFPS()} fps  {_world.LastFrameMilliseconds:F1} ms  (update {s.UpdateMs:F1}, draw {s.DrawMs:F1}, present {s.PresentMs:F1})\n" +
                      $"draws {s.DrawCalls}  tris {s.Triangles}\n" +
                      $"batches {s.Batches}  moving {s.DynamicRenderers}  culled {s.CulledRenderers}\n" +
                      $"cameras {s.Cameras}  renderers {_world.Renderers.Count}  scale {_renderer.RenderScale:F2}";
        // Under the pause and ad buttons of the top left, not over them.
        const int top = 108;
        Raylib.DrawRectangle(8, top, 520, 84, new Color(0, 0, 0, 160));
        Raylib.DrawText(text, 16, top + 6, 16, Color.RayWhite);

        // Panels of the scene's components (the narration monitor), stacked under the figures.
        int count = DebugPanels.Collect(_engine, _panelTexts);
        int y = top + 92, font = Math.Max(PanelFont, screenHeight / 45); // readable on a large window too
        for (int i = 0; i < count; i++)
        {
            string panel = _panelTexts[i].ToString();
            var size = Raylib.MeasureTextEx(Raylib.GetFontDefault(), panel, font, font / 10f);
            int w = (int)size.X + 16, h = (int)size.Y + 12;
            Raylib.DrawRectangle(8, y, w, h, new Color(0, 0, 0, 190));
            Raylib.DrawText(panel, 16, y + 6, font, Color.RayWhite);
            y += h + 8;
        }
    }

    private const int PanelFont = 16;
    private readonly List<System.Text.StringBuilder> _panelTexts = new();

    /// <summary>Flushes settings, calls the closing hook and closes the window.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _world.HasDisplay = false;
        if (!_fullscreen) ReportBounds(this, WindowState.Of(_engine));
        _engine.Settings.Save();
        GameOptions.Of(_engine).Save();
        try { _options.WindowClosing?.Invoke(_engine); }
        finally
        {
            _renderer.Dispose();
            _cpu.Dispose();
            // Leave fullscreen before closing (the wish stays): the library keeps the flag for the next window of the process.
            if (_fullscreen) Raylib.ToggleBorderlessWindowed();
            Raylib.CloseWindow();
            X11Probe.Release();
            X11Probe.Closed();
        }
    }
}

/// <summary>
/// Keeps the GL driver libraries of the first window loaded for the rest of the process. Closing the
/// last window lets the X display unload them, and a later window could then call through function
/// pointers into unmapped code (a crash in the texture upload of the next window's start-up).
/// </summary>
internal static class GlDrivers
{
    private static int s_pinned; // native libraries are the process's, not an engine's

    public static void Pin()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_pinned, 1) == 1) return;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                string path = line[slash..];
                string file = Path.GetFileName(path);
                bool gl = file.StartsWith("libGL", StringComparison.Ordinal) || file.StartsWith("libEGL", StringComparison.Ordinal)
                          || file.StartsWith("libgallium", StringComparison.Ordinal) || file.Contains("_dri.so", StringComparison.Ordinal);
                if (gl) System.Runtime.InteropServices.NativeLibrary.TryLoad(path, out _);
            }
        }
        catch (IOException) { }
    }
}
