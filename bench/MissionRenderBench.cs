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
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- render [--frames N] [--shots DIR] [--only level1|level5]</c>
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

    public const string Usage = "render [--frames N] [--only level1|level5] [--shots DIR]   the busiest mission views in the window against the reference probe (under xvfb-run -a -s \"-screen 0 1280x720x24\")";

    private const float Step = 1 / 60f;
    private const int Block = 20;
    private const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        int frames = 300;
        string? shots = null, only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                default: Console.Error.WriteLine($"render: unknown option {args[i]}"); return 2;
            }
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        Console.WriteLine($"render: {Environment.ProcessorCount} cores, load {Load()}, {Width}x{Height}, 3D at full resolution, {frames} frames per view");

        var results = new List<(View View, Measured M)>();
        foreach (var view in Views)
        {
            if (only is not null && view.Name != only) continue;
            results.Add((view, Measure(view, frames, shots)));
        }
        Console.WriteLine($"render: load now {Load()}");
        foreach (var (view, m) in results)
        {
            Console.WriteLine($"  {view.Name} ({view.What}): median {m.Median:F2} ms (90th percentile {m.P90:F2}), probe {m.Probe:F2} ms in the same window = {m.Median / m.Probe:F2}x the probe;"
                              + $" {m.DrawCalls:F0} draw calls ({m.ShadowDrawCalls:F0} of them shadows), {m.Triangles / 1000:F1}k triangles, {m.Cameras:F1} cameras drawn a frame;"
                              + $" update {m.Update:F2}, draw {m.Draw:F2}, present {m.Present:F2} ms; automatic scale would rest at {m.GovernedScale:F2};"
                              + $" CPU of all threads {m.Cpu:F1} ms a frame against the probe's {m.ProbeCpu:F1} = {m.Cpu / m.ProbeCpu:F2}x");
        }
        return 0;
    }
    public sealed record Measured(float Median, float P90, float Probe, double DrawCalls, double ShadowDrawCalls, double Triangles, double Cameras, float Update, float Draw, float Present, float GovernedScale, float Cpu, float ProbeCpu);

    private static Measured Measure(View view, int frames, string? shots)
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
            for (int i = 0; i < 30; i++) window.Frame(); // uploads, the batches, the shadow map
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
            for (int i = 0; i < frames; i++)
            {
                if (i % Block == 0)
                {
                    self.Refresh();
                    var c0 = self.TotalProcessorTime;
                    for (int k = 0; k < Block; k++) probes.Add(probe.Frame());
                    self.Refresh();
                    probeCpu += self.TotalProcessorTime - c0;
                }
                if (i % Block == 0) { self.Refresh(); viewCpu -= self.TotalProcessorTime; }
                long t0 = Stopwatch.GetTimestamp();
                window.Frame();
                times[i] = (float)Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i % Block == Block - 1 || i == frames - 1) { self.Refresh(); viewCpu += self.TotalProcessorTime; }
                governor.FrameTook(times[i]);
                var s = window.Stats;
                draws += s.DrawCalls; shadowDraws += s.ShadowDrawCalls; tris += s.Triangles; cams += s.Cameras;
                upd += s.UpdateMs; drw += s.DrawMs; pre += s.PresentMs;
                if (ended is not null) throw new InvalidOperationException($"{view.Name}: the run ended while measured: {ended}");
            }
            Array.Sort(times);
            return new Measured(Median(times), times[times.Length * 9 / 10], Median(probes), draws / frames, shadowDraws / frames, tris / frames, cams / frames,
                upd / frames, drw / frames, pre / frames, governor.Scale,
                (float)(viewCpu.TotalMilliseconds / frames), (float)(probeCpu.TotalMilliseconds / probes.Count));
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
