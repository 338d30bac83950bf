using System.Diagnostics;
using System.Globalization;
using Gatehouse.Autoplay;
using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes;

namespace Gatehouse.Bench;

/// <summary>
/// The busiest mission views in the real window, against the reference probe taken in the same
/// run: level 1 driving through the town and level 5's boarding at the truck depot, at 1280×720
/// with the 3D view at full resolution. Autoplay plays each level up to the moment measured
/// (those frames are not drawn), then a stretch of frames is drawn and timed on the fixed step,
/// in blocks between which the same window draws blocks of the <see cref="ReferenceProbe"/>.
///
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- render [--frames N] [--shots DIR] [--only level1|level5] [--compare SWITCH]</c>
///
/// With <c>--compare</c> one of the renderer's switches is flipped between blocks of the view's
/// frames, so the two ways are measured in the same minutes and each half is reported apart.
/// </summary>
public static class MissionRenderBench
{
    /// <summary>A view to measure: a level, and how long after the player first holds a vehicle (negative: after the depot's boarding scene shows).</summary>
    public sealed record View(string Name, int Level, bool Unlock, float SecondsAfterHandOver, string What);

    public static readonly View[] Views =
    [
        new("level1", 1, false, 14f, "level 1, driving through the town"),
        new("level5", 5, true, -3f, "level 5, the soldiers boarding the truck in the depot"),
    ];

    public const string Usage = "render [--frames N] [--only level1|level5] [--shots DIR] [--compare SWITCH]   the busiest mission views in the window against the reference probe (under xvfb-run -a -s \"-screen 0 1280x720x24\")";

    /// <summary>The renderer's switches <c>--compare</c> can flip: each sets the other way on (true) or back to the shipped one.</summary>
    internal static readonly Dictionary<string, Action<SceneRenderer, bool>> Switches = new()
    {
        ["whole-shadow-copy"] = (r, on) => r.CopyWholeShadowMap = on,
        ["figures-part-by-part"] = (r, on) => r.Figures.Enabled = !on,
        ["figures-placed-eagerly"] = (r, on) => r.Figures.EagerPlacement = on,
        ["live-corner-views"] = (r, on) => r.GroundImages = !on,
        ["blend-opaque-draws"] = (r, on) => r.BlendOpaqueDraws = on,
        ["sample-blank-textures"] = (r, on) => r.SampleBlankTextures = on,
        ["casters-out-of-view"] = (r, on) => r.CastersOutOfView = on,
        ["tint-white-corners"] = (r, on) => r.TintWhiteCorners = on,
        // Flips nothing: how far apart the halves come out by themselves.
        ["nothing"] = (_, _) => { },
    };

    private const float Step = 1 / 60f;
    private const int Block = 20;
    private const int WarmBlocks = 2;
    private const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        int frames = 300;
        string? shots = null, only = null, compare = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--compare" when i + 1 < args.Length && Switches.ContainsKey(args[i + 1]): compare = args[++i]; break;
                case "--compare":
                    Console.Error.WriteLine($"render: --compare takes one of {string.Join(", ", Switches.Keys)}");
                    return 2;
                default: Console.Error.WriteLine($"render: unknown option {args[i]}"); return 2;
            }
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        // A comparison's blocks go off, on, on, off: only whole rounds of four weigh a drift alike on both halves.
        if (compare is not null) frames = (frames + 4 * Block - 1) / (4 * Block) * (4 * Block);
        Console.WriteLine($"render: {Environment.ProcessorCount} cores, load {Load()}, {Width}x{Height}, 3D at full resolution, {frames} frames per view");

        var results = new List<(View View, Measured M)>();
        foreach (var view in Views)
        {
            if (only is not null && view.Name != only) continue;
            results.Add((view, Measure(view, frames, shots, compare)));
        }
        Console.WriteLine($"render: load now {Load()}");
        foreach (var (view, m) in results)
        {
            Console.WriteLine($"  {view.Name} ({view.What}): median {m.Median:F2} ms (90th percentile {m.P90:F2}), probe {m.Probe:F2} ms in the same window = {m.Median / m.Probe:F2}x the probe;"
                              + $" {m.DrawCalls:F0} draw calls ({m.ShadowDrawCalls:F0} of them shadows), {m.Triangles / 1000:F1}k triangles, {m.Cameras:F1} cameras drawn a frame;"
                              + $" update {m.Update:F2}, draw {m.Draw:F2}, present {m.Present:F2} ms; automatic scale would rest at {m.GovernedScale:F2};"
                              + $" CPU of all threads {m.Cpu:F1} ms a frame against the probe's {m.ProbeCpu:F1} = {m.Cpu / m.ProbeCpu:F2}x"
                              + (m.Halves[0].Frames > 0 ? $", of it the game thread {m.Halves[0].GameThread:F1} and the rasteriser {m.Halves[0].Rasteriser:F1}" : ""));
            if (compare is not null)
            {
                var (off, on) = (m.Halves[0], m.Halves[1]);
                Console.WriteLine($"    {compare}: off (as shipped) median {off.Median:F2} ms, game thread {off.GameThread:F1}, rasteriser {off.Rasteriser:F1} ms a frame;"
                                  + $" on median {on.Median:F2} ms, game thread {on.GameThread:F1}, rasteriser {on.Rasteriser:F1}; on / off = {on.Median / off.Median:F3}");
            }
        }
        return 0;
    }
    public sealed record Measured(float Median, float P90, float Probe, double DrawCalls, double ShadowDrawCalls, double Triangles, double Cameras, float Update, float Draw, float Present, float GovernedScale, float Cpu, float ProbeCpu, Half[] Halves);

    /// <summary>The view's frames of one way of a comparison (all of them without one): median, and CPU ms a frame of the game thread and of the GL's rasteriser threads.</summary>
    public sealed record Half(float Median, double GameThread, double Rasteriser, int Frames);

    private static Measured Measure(View view, int frames, string? shots, string? compare)
    {
        string data = Path.Combine(Path.GetTempPath(), $"gatehouse-render-{Environment.ProcessId}-{view.Name}");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false, DataDir = data, Seed = 1 });
        AudioSystem.Ensure(engine);
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadImmediately(0);
        var driver = new MissionAutoplay();
        var request = new AutoplayRequest(view.Level, view.Unlock, null);
        bool begun = false;
        string? ended = null;
        void Tick(Engine e)
        {
            if (!begun) { driver.Begin(e, request); begun = true; }
            if (ended is null && driver.Tick(e) != AutoplayStatus.Running) ended = driver.ResultLine;
        }
        var window = DesktopWindow.Open(engine, new DesktopOptions
        {
            Width = Width, Height = Height, VSync = false, Resizable = false, FixedFrameTime = Step, RenderScale = 1f,
            WindowOpened = DesktopUi.Open, WindowClosing = DesktopUi.Close,
            DrawUi = (w, h) => DesktopUi.Draw(engine, w, h),
            BeforeFrame = Tick,
        }) ?? throw new InvalidOperationException("the window could not be opened");
        try
        {
            // Played but not drawn up to the measured moment: the hand-over, then as long again as the view asks.
            float? handOver = null;
            float limit = 400;
            while (true)
            {
                Tick(engine);
                engine.RunFrame(Step);
                if (ended is not null) throw new InvalidOperationException($"{view.Name}: the run ended before the measured moment: {ended}");
                float t = engine.Time.UnscaledTime;
                if (t > limit) throw new InvalidOperationException($"{view.Name}: the measured moment did not come within {limit} s");
                if (handOver is null && (view.SecondsAfterHandOver < 0 ? Boarding(engine) : PlayerDrives(engine))) handOver = t;
                if (handOver is { } h && t >= h + MathF.Abs(view.SecondsAfterHandOver)) break;
            }
            // Uploads, the batches, the shadow map; the last frames draw both ways of a comparison, so
            // neither half pays for compiling its shaders (the measured frames start at the same moment either way).
            for (int i = 0; i < 30; i++)
            {
                if (compare is not null && i >= 24) Switches[compare](window.Renderer, i < 27);
                window.Frame();
            }
            if (shots is not null) Host.Rendering.RenderWorld.Of(engine).RequestCapture(Path.GetFullPath(Path.Combine(shots, $"{view.Name}.png")));

            // Blocks of the view's frames and of the probe's alternate, so both see the same load.
            using var probe = ReferenceProbe.InOpenWindow();
            var probes = new List<float>(frames);
            var times = new float[frames];
            double draws = 0, tris = 0, cams = 0, shadowDraws = 0;
            float upd = 0, drw = 0, pre = 0;
            var governor = new RenderScaleGovernor { Adaptive = true };
            var self = Process.GetCurrentProcess();
            TimeSpan viewCpu = TimeSpan.Zero, probeCpu = TimeSpan.Zero;
            var renderer = window.Renderer;
            var flip = compare is null ? null : Switches[compare];
            var halfTimes = new[] { new List<float>(frames), new List<float>(frames) };
            var threadCpu = new (double Game, double Raster)[2];
            var blockStart = ThreadCpu();
            for (int i = -WarmBlocks * Block; i < frames; i++)
            {
                // Blocks of a comparison go off, on, on, off, ...: a drift over the run (the JIT
                // settling, the load changing) then weighs on both halves alike.
                int block = (i + WarmBlocks * Block) / Block;
                int way = flip is null ? 0 : block % 4 is 1 or 2 ? 1 : 0;
                if (i % Block == 0) flip?.Invoke(renderer, way == 1);
                if (i < 0)
                {
                    // The first blocks are drawn but not counted: they carried one-off costs into the first half.
                    if (i % Block == 0) for (int k = 0; k < Block; k++) probe.Frame();
                    window.Frame();
                    continue;
                }
                if (i % Block == 0)
                {
                    self.Refresh();
                    var c0 = self.TotalProcessorTime;
                    for (int k = 0; k < Block; k++) probes.Add(probe.Frame());
                    self.Refresh();
                    probeCpu += self.TotalProcessorTime - c0;
                }
                // The threads' counters are read outside the stretch the process's CPU is taken over.
                if (i % Block == 0) { blockStart = ThreadCpu(); self.Refresh(); viewCpu -= self.TotalProcessorTime; }
                long t0 = Stopwatch.GetTimestamp();
                window.Frame();
                times[i] = (float)Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                halfTimes[way].Add(times[i]);
                if (i % Block == Block - 1 || i == frames - 1)
                {
                    self.Refresh(); viewCpu += self.TotalProcessorTime;
                    var spent = Spent(blockStart, ThreadCpu());
                    threadCpu[way].Game += spent.Game;
                    threadCpu[way].Raster += spent.Raster;
                }
                governor.FrameTook(times[i]);
                var s = window.Stats;
                draws += s.DrawCalls; shadowDraws += s.ShadowDrawCalls; tris += s.Triangles; cams += s.Cameras;
                upd += s.UpdateMs; drw += s.DrawMs; pre += s.PresentMs;
                if (ended is not null) throw new InvalidOperationException($"{view.Name}: the run ended while measured: {ended}");
            }
            flip?.Invoke(renderer, false);
            var halves = new Half[2];
            for (int w = 0; w < 2; w++)
            {
                int n = Math.Max(1, halfTimes[w].Count);
                halves[w] = new Half(Median(halfTimes[w]), threadCpu[w].Game / n, threadCpu[w].Raster / n, threadCpu[w].Game > 0 ? halfTimes[w].Count : 0);
            }
            Array.Sort(times);
            return new Measured(Median(times), times[times.Length * 9 / 10], Median(probes), draws / frames, shadowDraws / frames, tris / frames, cams / frames,
                upd / frames, drw / frames, pre / frames, governor.Scale,
                (float)(viewCpu.TotalMilliseconds / frames), (float)(probeCpu.TotalMilliseconds / probes.Count), halves);
        }
        finally
        {
            window.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>True once a vehicle takes the player's controls.</summary>
    private static bool PlayerDrives(Engine engine)
    {
        foreach (var go in engine.Lifecycle.Objects)
            if (go.IsAlive && go.ActiveInHierarchy && go.CompareTag("Vehicle") && go.GetComponent<CarController>() is { Enabled: true, ReadPlayerInput: true })
                return true;
        return false;
    }

    /// <summary>True while the depot's boarding scene shows.</summary>
    private static bool Boarding(Engine engine) => GameObject.Find("TruckBoarding") is { ActiveInHierarchy: true };

    /// <summary>
    /// CPU ms so far of this (the game's) thread and of each of the software GL's rasteriser
    /// threads, by thread id, from the scheduler's nanosecond counters; empty where /proc has none.
    /// </summary>
    private static Dictionary<int, (bool Game, double Ms)> ThreadCpu()
    {
        var cpu = new Dictionary<int, (bool, double)>();
        if (!OperatingSystem.IsLinux() || Environment.CurrentManagedThreadId != 1) return cpu;
        string[] dirs;
        try { dirs = Directory.GetDirectories("/proc/self/task"); }
        catch (IOException) { return cpu; }
        foreach (var dir in dirs)
        {
            // A thread may end between the listing and the reads: it is left out of both ends then.
            try
            {
                int tid = int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture);
                bool game = tid == Environment.ProcessId;
                if (!game && !File.ReadAllText(Path.Combine(dir, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                string stat = File.ReadAllText(Path.Combine(dir, "schedstat"));
                cpu[tid] = (game, double.Parse(stat.AsSpan(0, stat.IndexOf(' ')), CultureInfo.InvariantCulture) / 1e6);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            catch (FormatException) { }
        }
        return cpu;
    }

    /// <summary>The CPU ms the game thread and the rasteriser threads spent between two readings, over the threads in both.</summary>
    private static (double Game, double Raster) Spent(Dictionary<int, (bool Game, double Ms)> from, Dictionary<int, (bool Game, double Ms)> to)
    {
        double game = 0, raster = 0;
        foreach (var (tid, (isGame, ms)) in to)
        {
            if (!from.TryGetValue(tid, out var was)) continue;
            if (isGame) game += ms - was.Ms; else raster += ms - was.Ms;
        }
        return (game, raster);
    }

    private static float Median(IReadOnlyList<float> values)
    {
        var s = values.ToArray();
        Array.Sort(s);
        int n = s.Length;
        return n == 0 ? 0 : n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }
}
