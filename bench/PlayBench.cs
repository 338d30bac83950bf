using System.Diagnostics;
using Gatehouse.Autoplay;
using Gatehouse.Host;
using Gatehouse.Scenes;

namespace Gatehouse.Bench;

/// <summary>
/// Plays every level and both narration rooms through the autoplay, headless, in this process,
/// and reports per run: wall time against game time, and the bytes allocated per frame (engine
/// and driver apart) with the collections over the steady stretch of the played scene, which
/// starts 8 s after that scene became active and ends 3 s before the run did. "alloc f" counts the
/// steady frames that allocated at all: a one-off (a setting saved, a track read) shows as a few.
/// </summary>
public static class PlayBench
{
    public const string Usage =
        "play [1..10 | NarrationDemo | NarrationDemo3D ...]   autoplay each run headless; bytes per frame, collections, speed";

    // GATEHOUSE_PLAY_FRAMES=1 lists each allocating steady frame, to line the bytes up with events.
    private static readonly bool s_listFrames = Environment.GetEnvironmentVariable("GATEHOUSE_PLAY_FRAMES") == "1";

    private readonly record struct Frame(long Engine, long Driver, long Ticks, bool InScene, float SceneTime, int Gcs);

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? args : [.. Enumerable.Range(1, 10).Select(i => i.ToString()), "NarrationDemo", "NarrationDemo3D"];
        Console.WriteLine($"cores {Environment.ProcessorCount}, load {Load()}");
        Console.WriteLine($"{"run",-16} {"result",-8} {"wall s",7} {"game s",7} {"x real",7} {"frames",7} {"steady",7} {"eng B/f",8} {"drv B/f",8} {"max B/f",8} {"alloc f",7} {"GCs",4}  {"eng µs",7} {"drv µs",7}");
        int failures = 0;
        foreach (var r in runs) if (!RunOne(r)) failures++;
        Console.WriteLine($"load {Load()}");
        return failures == 0 ? 0 : 1;
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; } catch { return "?"; }
    }

    private static bool RunOne(string run)
    {
        string? scene = int.TryParse(run, out int level) ? null : run;
        if (scene is not null) level = 1;
        string dir = Path.Combine(Path.GetTempPath(), "gatehouse-play-" + Environment.ProcessId + "-" + run);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var wall = Stopwatch.StartNew();
        var request = new AutoplayRequest(level, true, scene);
        var driver = AutoplayCatalog.Find(request) ?? throw new InvalidOperationException($"no driver plays {run}");
        using var engine = new Engine(new EngineOptions { DataDir = dir, Headless = true, Seed = 1, LogToConsole = false });
        AudioSystem.Ensure(engine);
        SceneCatalog.RegisterAll(engine);
        if (scene is null) engine.Scenes.LoadImmediately(0); else engine.Scenes.LoadImmediately(scene);
        string target = scene ?? "GamePlay";
        var frames = new List<Frame>(16384);
        driver.Begin(engine, request);
        var status = AutoplayStatus.Running;
        float sceneStart = -1;
        while (engine.Time.UnscaledTime < 600)
        {
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            status = driver.Tick(engine);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = Stopwatch.GetTimestamp();
            if (status != AutoplayStatus.Running) break;
            engine.RunFrame(1 / 60f);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            long t2 = Stopwatch.GetTimestamp();
            bool inScene = engine.Scenes.ActiveName == target;
            if (inScene && sceneStart < 0) sceneStart = engine.Time.UnscaledTime;
            frames.Add(new Frame(a2 - a1, a1 - a0, (t1 - t0) << 32 | (t2 - t1), inScene, inScene ? engine.Time.UnscaledTime - sceneStart : -1, GC.CollectionCount(0)));
        }
        wall.Stop();
        float game = engine.Time.UnscaledTime;
        // Steady: 8 s into the played scene until 3 s before the end.
        int end = frames.Count - 180;
        long eng = 0, drv = 0, max = 0, te = 0, td = 0; int n = 0, allocating = 0;
        int firstSteady = frames.FindIndex(f => f.InScene && f.SceneTime >= 8f);
        for (int i = Math.Max(0, firstSteady); firstSteady >= 0 && i < end; i++)
        {
            var f = frames[i];
            if (!f.InScene) continue;
            eng += f.Engine; drv += f.Driver; max = Math.Max(max, f.Engine + f.Driver);
            if (f.Engine + f.Driver > 0) allocating++;
            if (f.Engine + f.Driver > 0 && s_listFrames) Console.WriteLine($"    {f.SceneTime,7:0.00} s  engine {f.Engine,6} B  driver {f.Driver,6} B");
            td += f.Ticks >> 32; te += f.Ticks & 0xffffffff; n++;
        }
        int gcs = firstSteady >= 0 && end > firstSteady ? frames[end - 1].Gcs - frames[firstSteady].Gcs : 0;
        double us = 1e6 / Stopwatch.Frequency;
        string result = status switch { AutoplayStatus.Succeeded => "success", AutoplayStatus.Running => "timeout", _ => status.ToString().ToLowerInvariant() };
        Console.WriteLine($"{run,-16} {result,-8} {wall.Elapsed.TotalSeconds,7:0.00} {game,7:0.0} {game / wall.Elapsed.TotalSeconds,7:0.0} {frames.Count,7} {n,7} {(n > 0 ? (double)eng / n : 0),8:0.0} {(n > 0 ? (double)drv / n : 0),8:0.0} {max,8} {allocating,7} {gcs,4}  {(n > 0 ? te * us / n : 0),7:0.0} {(n > 0 ? td * us / n : 0),7:0.0}");
        if (status != AutoplayStatus.Succeeded) Console.WriteLine("  " + driver.ResultLine);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return status == AutoplayStatus.Succeeded;
    }
}
