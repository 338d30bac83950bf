using Gatehouse.Host;
using Narrate;

namespace Narrate.Tests.Triggers;

/// <summary>Samples fall every 33 frames of 0.01 s (0.33 s), the first one at enabling.</summary>
public sealed class ProximityNarrationTriggerTests : TriggerFixture
{
    private const int Sample = 33;

    private (ProximityNarrationTrigger trigger, Transform watched) Watch(Vector3 watchedAt, Action<ProximityNarrationTrigger> setup)
    {
        var watched = new GameObject("Player").Transform;
        watched.Position = watchedAt;
        var t = Spawn<ProximityNarrationTrigger>("near", x =>
        {
            x.triggeredBy = watched;
            x.theNarration = Line();
            x.proximity = 1f;
            x.OnSuccess = Reaction.Disable;
            setup(x);
        });
        return (t, watched);
    }

    [Theory]
    [InlineData(1f, 4 * Sample)]   // 0.33 gathered four times reaches 1.32; three give 0.99
    [InlineData(0f, Sample)]       // 0 stands for 0.01: one near sample, then one wait
    [InlineData(0.33f, Sample)]
    public void FiresOneWaitAfterTheLastNeededSample(float needed, int expectedFrame)
    {
        var m = Manager();
        Watch(Vector3.Zero, x => x.timeInProximityToTrigger = needed);
        int frame = FramesUntil(() => m.Queued.Count > 0);
        Assert.Equal(expectedFrame, frame);
    }

    [Theory]
    [InlineData(false, 5 * Sample)] // near, far, near, near, near: four near samples by the fifth
    [InlineData(true, 6 * Sample)]  // the far sample cleared the count: four more are needed
    public void FarSample_ClearsTheCountOnlyWhenTimeMustBeConsecutive(bool consecutive, int expectedFrame)
    {
        var m = Manager();
        var (_, watched) = Watch(Vector3.Zero, x => { x.timeInProximityToTrigger = 1f; x.timeMustBeConsecutive = consecutive; });
        var far = new Vector3(10, 0, 0);
        int frame = 0;
        while (m.Queued.Count == 0 && frame < 1000)
        {
            frame++;
            watched.Position = frame / Sample == 1 ? far : Vector3.Zero; // only the second sample is far
            Engine.RunFrame(Dt);
        }
        Assert.Equal(expectedFrame, frame);
    }

    [Theory]
    [InlineData(true, 1f, 0f, 0f, 50f, true)]     // straight ahead at any depth counts as 0
    [InlineData(false, 1f, 0f, 0f, 50f, false)]
    [InlineData(true, 1f, 0.8f, 0.6f, 9f, true)]  // x-y distance exactly 1
    [InlineData(true, 1f, 0.8f, 0.7f, 0f, false)]
    [InlineData(false, 0f, 0f, 0f, 0f, true)]     // proximity 0: only the very position
    [InlineData(false, 0f, 0.001f, 0f, 0f, false)]
    public void Distance_Is2DAndProximity(bool is2D, float proximity, float x, float y, float z, bool fires)
    {
        var m = Manager();
        Watch(new Vector3(3 + x, 4 + y, 5 + z), t => { t.is2D = is2D; t.proximity = proximity; t.Transform.Position = new Vector3(3, 4, 5); });
        Frames(2 * Sample);
        Assert.Equal(fires ? 1 : 0, m.Queued.Count);
    }

    [Fact]
    public void DisablingDuringTheDelay_CancelsTheFiring_AndReEnablingWatchesFromZero()
    {
        var m = Manager();
        var (t, _) = Watch(Vector3.Zero, x => { x.delayPlayingBy = 0.5f; x.timeInProximityToTrigger = 0.66f; });
        Frames(2 * Sample + 10); // fired at 0.66, now waiting out its delay
        t.Enabled = false;
        Frames(100);
        Assert.Empty(m.Queued);
        t.Enabled = true;
        int frame = FramesUntil(() => m.Queued.Count > 0);
        Assert.Equal(2 * Sample + 50, frame);
    }

    [Fact]
    public void ResetReaction_StartsAFreshWatchAfterTheCooldown()
    {
        var m = Manager();
        Watch(Vector3.Zero, x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 1f; x.timeInProximityToTrigger = 0.33f; });
        Assert.Equal(Sample, FramesUntil(() => m.Queued.Count == 1));
        Assert.Equal(100 + Sample, FramesUntil(() => m.Queued.Count == 2));
    }

    [Fact]
    public void DisabledDuringTheCooldown_DoesNotWatch_UntilEnabledAgain()
    {
        var m = Manager();
        var (t, _) = Watch(Vector3.Zero, x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 1f; x.timeInProximityToTrigger = 0.33f; });
        Assert.Equal(Sample, FramesUntil(() => m.Queued.Count == 1));
        t.Enabled = false;
        Frames(300);
        Assert.Single(m.Queued);
        t.Enabled = true;
        Assert.Equal(Sample, FramesUntil(() => m.Queued.Count == 2));
    }

    [Fact]
    public void ReArmWhileAWatchRuns_BothWatchesGatherIntoOneTime()
    {
        var m = Manager();
        var (t, _) = Watch(Vector3.Zero, x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 0.1f; x.timeInProximityToTrigger = 1f; });
        t.Trigger(); // fired from outside: the re-arm at 0.1 s starts a second watch beside the first
        Assert.Single(m.Queued);
        // The second watch clears the gathered time as it starts; the samples of both at 0.1, 0.33,
        // 0.43 and 0.66 s reach 1.32 s, which the second sees at 0.76 s (a lone watch: 1.32 s).
        Assert.Equal(76, FramesUntil(() => m.Queued.Count == 2));
    }

    [Fact]
    public void WatchedObjectGone_EndsTheWatchQuietly()
    {
        var m = Manager();
        var (t, watched) = Watch(new Vector3(10, 0, 0), x => x.timeInProximityToTrigger = 0.33f);
        Frames(10);
        EngineObject.Destroy(watched.GameObject);
        Frames(200);
        Assert.Empty(m.Queued);
        Assert.True(t.Enabled);
    }

    [Fact]
    public void MissingWatchedObject_WarnsAndDisables()
    {
        var t = Spawn<ProximityNarrationTrigger>("Door", x => x.theNarration = Line());
        Assert.True(Logged(LogLevel.Warning, "ProximityNarrationTrigger Warning: Door has no TriggeredBy object and will never fire unless one is assigned. Disabling script."));
        Assert.False(t.Enabled);
    }
}
