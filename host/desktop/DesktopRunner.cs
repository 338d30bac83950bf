using System.Diagnostics;
using Raylib_cs;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// The native window: opens it, runs the engine's frame loop in it and draws each frame (3D
/// through the active cameras, then the UI hook), until the window closes, the game quits or the
/// frame limit is reached. Keys owned by the window: F11 fullscreen, F12 screenshot into the data
/// folder, F3 the debug overlay. Escape belongs to the game.
/// </summary>
public static class DesktopRunner
{
    /// <summary>Runs until the end; returns the game's exit code (0 when the window was closed).</summary>
    public static int Run(Engine engine, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0) throw new ArgumentException($"window size {options.Width}x{options.Height} is not positive");

        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            engine.Log.Error("the window could not be opened (no display?)");
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);

        var world = RenderWorld.Of(engine);
        world.HasDisplay = true;
        SceneRenderer? renderer = null;
        int frames = 0;
        bool overlay = options.ShowDebugOverlay;
        var clock = Stopwatch.StartNew();
        double lastTick = 0;
        try
        {
            renderer = new SceneRenderer(options.ShadowMapSize);
            options.WindowOpened?.Invoke(engine);
            while (true)
            {
                if (Raylib.WindowShouldClose()) break;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay = !overlay;
                bool f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

                options.PollInput?.Invoke(engine);
                options.BeforeFrame?.Invoke(engine);
                float dt = options.FixedFrameTime > 0 ? options.FixedFrameTime : frames == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
                engine.RunFrame(dt);
                options.AfterFrame?.Invoke(engine);
                frames++;
                bool last = engine.QuitRequested || (options.MaxFrames > 0 && frames >= options.MaxFrames);

                Raylib.BeginDrawing();
                renderer.Render(engine, w, h);
                options.DrawUi?.Invoke(w, h);
                if (overlay) DrawOverlay(renderer.Stats, world);
                Rlgl.DrawRenderBatchActive();
                // Capture before the buffers swap: the back buffer holds this frame until then.
                if (f12) Save(engine, Path.Combine(options.DataDir ?? engine.Options.DataDir ?? Environment.CurrentDirectory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
                while (world.TryTakeCapture(out var requested)) Save(engine, requested);
                if (last && options.ScreenshotPath is { } shot) Save(engine, shot);
                Raylib.EndDrawing();

                double now = clock.Elapsed.TotalMilliseconds;
                world.LastFrameMilliseconds = (float)(now - lastTick);
                lastTick = now;
                if (last) break;
            }
        }
        finally
        {
            world.HasDisplay = false;
            engine.Settings.Flush();
            try { options.WindowClosing?.Invoke(engine); }
            finally
            {
                renderer?.Dispose();
                Raylib.CloseWindow();
            }
        }
        return engine.QuitRequested ? engine.ExitCode : 0;
    }

    /// <summary>Saves the current back buffer as PNG at a full path; the folder is created when missing.</summary>
    private static void Save(Engine engine, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) engine.Log.Info($"screenshot saved to {full}");
            else engine.Log.Error($"screenshot could not be written to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"screenshot \"{path}\" failed: {ex.Message}");
        }
    }

    private static void DrawOverlay(RenderStats s, RenderWorld world)
    {
        string text = $"{Raylib.GetFPS()} fps  {world.LastFrameMilliseconds:F1} ms\n" +
                      $"draws {s.DrawCalls}  tris {s.Triangles}\n" +
                      $"batches {s.Batches}  moving {s.DynamicRenderers}  culled {s.CulledRenderers}\n" +
                      $"cameras {s.Cameras}  renderers {world.Renderers.Count}";
        Raylib.DrawRectangle(8, 8, 330, 84, new Color(0, 0, 0, 160));
        Raylib.DrawText(text, 16, 14, 16, Color.RayWhite);
    }
}
