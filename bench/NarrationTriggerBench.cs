using BenchmarkDotNet.Attributes;
using Gatehouse.Host;
using Narrate;

namespace Gatehouse.Bench;

/// <summary>
/// Narration triggers at rest and firing: a frame with 1,000 proximity watches sampling every
/// 0.33 s (the player far away), and the same frame with one firing that the manager refuses.
/// </summary>
[MemoryDiagnoser]
public class NarrationTriggerBench
{
    private Engine _engine = null!;
    private NarrationTrigger _trigger = null!;
    private NarrationManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        NarrationManager.instance = null;
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        var managerObject = new GameObject("NarrationManager");
        managerObject.SetActive(false);
        managerObject.AddComponent<AudioSource>();
        _manager = managerObject.AddComponent<NarrationManager>();
        _manager.queueLength = 0; // refuses: the queue never fills, every firing reacts
        managerObject.SetActive(true);

        var player = new GameObject("Player").Transform;
        player.Position = new Vector3(1000, 0, 0);
        for (int i = 0; i < 1_000; i++)
        {
            var go = new GameObject("near" + i);
            go.SetActive(false);
            go.Transform.Position = new Vector3(i, 0, 0);
            var p = go.AddComponent<ProximityNarrationTrigger>();
            p.triggeredBy = player;
            p.proximity = 1f;
            p.timeInProximityToTrigger = 1f;
            go.SetActive(true);
        }

        var t = new GameObject("speaker");
        t.SetActive(false);
        _trigger = t.AddComponent<NarrationTrigger>();
        _trigger.theNarration = new Narration { phrases = new[] { new Phrase { text = "hello", duration = 1f } } };
        _trigger.OnFailure = (Reaction)42; // no reaction: the trigger stays armed for the next call
        t.SetActive(true);
        for (int i = 0; i < 120; i++) _engine.RunFrame(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NarrationManager.instance = null;
        _engine.Dispose();
    }

    [Benchmark(Description = "frame: 1k proximity watches")]
    public void ProximityFrame() => _engine.RunFrame(1 / 60f);

    // A firing's finished routine is swept at the next frame, so the firing is measured with one.
    [Benchmark(Description = "same frame plus one firing without delay, refused")]
    public void FrameWithFiring()
    {
        _trigger.Trigger();
        _engine.RunFrame(1 / 60f);
    }
}
