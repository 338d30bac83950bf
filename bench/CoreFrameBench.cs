/*
 * Measures the steady cost of a frame: Setup builds the scene once and warms it, then Frame keeps
 * advancing that same engine, so scene state carries over from one measured call to the next until
 * Cleanup disposes it.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Gatehouse.Host;

namespace Gatehouse.Bench;

/// <summary>One engine frame with 10,000 updating components, 1,000 waiting routines and 1,000 pending delayed calls.</summary>
[MemoryDiagnoser]
public class CoreFrameBench
{
    private Engine _engine = null!;

    public sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
        public void Never() { }
    }

    /// <summary>
    /// One wait shared by the 1,000 routines, so their loops create no new one per lap; 0.05 s is
    /// about three frames at 1/60 s.
    /// </summary>
    private static readonly WaitForSeconds s_wait = new(0.05f);

    private static IEnumerator Waiter()
    {
        while (true) yield return s_wait;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        var root = new GameObject("root");
        Spinner? first = null;
        for (int i = 0; i < 10_000; i++)
        {
            var s = new GameObject("s" + i, root).AddComponent<Spinner>();
            first ??= s;
            if (i < 1_000) s.StartCoroutine(Waiter());
            // 1e6 s is about 60 million frames of 1/60 s, so these calls stay pending while frames
            // are timed.
            if (i < 1_000) s.Invoke(nameof(Spinner.Never), 1e6f);
        }
        for (int i = 0; i < 120; i++) _engine.RunFrame(1 / 60f); // warm: starts done, lists grown
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "frame: 10k components, 1k routines, 1k delayed calls")]
    public void Frame() => _engine.RunFrame(1 / 60f);
}
