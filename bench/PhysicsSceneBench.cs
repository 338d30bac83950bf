using System.Diagnostics;
using Gatehouse.Autoplay;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Scenes;

namespace Gatehouse.Bench;

/// <summary>
/// The physics of a real mission: the autoplay plays a level headless until it has driven for a
/// while, then the host's 3D step (preparing bodies, the engine's step, poses and contacts back)
/// is timed against Jitter's own step inside it, over the same steps.
/// </summary>
public static class PhysicsSceneBench
{
    public const string Usage = "physics [--bench-runtime] [levels...]   host 3D step against Jitter's own step in the mission scene (default 1 5)";

    // The game's own runtime settings (app/Gatehouse.App.csproj): it compiles hot code fully at once.
    private static readonly (string Name, string Value)[] GameRuntime = [("DOTNET_TieredPGO", "0"), ("DOTNET_TC_CallCountingDelayMs", "0")];

    public static int Run(string[] args)
    {
        // The bench's own runtime keeps code in its first, slower tiers for the first level's whole
        // stretch, which the game never does: unless asked otherwise, measure in a process run as the game is.
        bool benchRuntime = args.Contains("--bench-runtime");
        args = args.Where(a => a != "--bench-runtime").ToArray();
        if (!benchRuntime && GameRuntime.Any(e => Environment.GetEnvironmentVariable(e.Name) != e.Value)) return RunAsTheGame(args);
        var levels = args.Length > 0 ? args.Select(int.Parse).ToArray() : [1, 5];
        Console.WriteLine($"cores {Environment.ProcessorCount}, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}, runtime {(benchRuntime ? "the bench's" : "the game's (TieredPGO off, no call-counting delay)")}");
        Console.WriteLine($"{"level",5} {"bodies",7} {"static",7} {"quiet",6} {"steps",6} {"host µs",8} {"jitter µs",9} {"ratio",6} {"prep µs",8} {"finish µs",9} {"contacts µs",11} {"prepared",8} {"rebuilds",8} {"state",8}");
        foreach (int level in levels) RunOne(level);
        return 0;
    }

    private static int RunAsTheGame(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(PhysicsSceneBench).Assembly.Location);
        start.ArgumentList.Add("physics");
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in GameRuntime) start.Environment[name] = value;
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    private static void RunOne(int level)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"gatehouse-physics-{Environment.ProcessId}-{level}");
        var request = new AutoplayRequest(level, true, null);
        var driver = AutoplayCatalog.Find(request)!;
        using var engine = new Engine(new EngineOptions { DataDir = dir, Headless = true, Seed = 1, LogToConsole = false });
        AudioSystem.Ensure(engine);
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadImmediately(0);
        driver.Begin(engine, request);
        float inScene = -1;
        BodyWorldTimes? start = null;
        int measured = 0;
        while (engine.Time.UnscaledTime < 600 && driver.Tick(engine) == AutoplayStatus.Running)
        {
            engine.RunFrame(1 / 60f);
            if (engine.Scenes.ActiveName != "GamePlay") continue;
            if (inScene < 0) inScene = engine.Time.UnscaledTime;
            var world = PhysicsSystem.Ensure(engine).World3D;
            // From 15 s in (the car handed over and moving) for 30 s.
            float t = engine.Time.UnscaledTime - inScene;
            if (t >= 15 && start is null) start = BodyWorldTimes.Of(world);
            if (start is not null && t >= 45) { Report(level, world, start.Value); measured++; break; }
        }
        if (measured == 0 && start is not null) Report(level, PhysicsSystem.Ensure(engine).World3D, start.Value);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private readonly record struct BodyWorldTimes(long Step, long Simulate, long Prepare, long Finish, long Steps, long Prepared, long Rebuilds)
    {
        public static BodyWorldTimes Of(World3D w) => new(w.StepTicks, w.SimulateTicks, w.PrepareTicks, w.FinishTicks, w.StepsTimed, w.BodiesPrepared, w.Rebuilds);
    }

    private static void Report(int level, World3D world, BodyWorldTimes start)
    {
        var now = BodyWorldTimes.Of(world);
        long steps = now.Steps - start.Steps;
        double us = 1e6 / Stopwatch.Frequency / Math.Max(1, steps);
        double host = (now.Step - start.Step) * us, jitter = (now.Simulate - start.Simulate) * us;
        Console.WriteLine($"{level,5} {world.BodyCount,7} {world.StaticBodyCount,7} {world.QuietBodyCount,6} {steps,6} {host,8:0.0} {jitter,9:0.0} {host / jitter,6:0.00} {(now.Prepare - start.Prepare) * us,8:0.0} {(now.Finish - start.Finish) * us,9:0.0} {(now.Step - start.Step - (now.Finish - start.Finish) - (now.Simulate - start.Simulate) - (now.Prepare - start.Prepare)) * us,11:0.0} {(double)(now.Prepared - start.Prepared) / Math.Max(1, steps),8:0.0} {now.Rebuilds - start.Rebuilds,8} {StateHash(),8:x8}");
    }

    /// <summary>Every Rigidbody's pose to the bit, folded: two builds that simulate alike show the same.</summary>
    private static uint StateHash()
    {
        ulong h = 14695981039346656037;
        void Add(float f) { h ^= BitConverter.SingleToUInt32Bits(f); h *= 1099511628211; }
        foreach (var go in Engine.Current.Lifecycle.Objects)
        {
            if (go.GetComponent<Rigidbody>() is null) continue;
            var p = go.Transform.Position;
            var q = go.Transform.Rotation;
            Add(p.X); Add(p.Y); Add(p.Z); Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
        }
        return (uint)(h ^ (h >> 32));
    }
}
