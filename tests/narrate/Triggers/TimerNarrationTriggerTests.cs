/*
 * Exercises TimerNarrationTrigger, which starts a countdown when enabled and fires when it ends.
 * Tests note the frames in which the manager's queue grew; at 0.01 s a frame, frame 50 means 0.5
 * s. Disabling drops a running countdown, enabling starts a full one, and a Reset reaction starts
 * another when its cooldown ends.
 */
using Gatehouse.Host;
using Narrate;

namespace Narrate.Tests.Triggers;

public sealed class TimerNarrationTriggerTests : TriggerFixture
{
    private TimerNarrationTrigger Timer(float time, Action<TimerNarrationTrigger>? setup = null) => Spawn<TimerNarrationTrigger>("timer", x =>
    {
        x.time = time;
        x.theNarration = Line();
        x.OnSuccess = Reaction.Disable;
        setup?.Invoke(x);
    });

    /// <summary>Frames (of 0.01 s) at which the queue grew, up to <paramref name="frames"/>.</summary>
    private List<int> RequestFrames(NarrationManager m, int frames, Action<int>? at = null)
    {
        var seen = new List<int>();
        int count = m.Queued.Count;
        for (int f = 1; f <= frames; f++)
        {
            Engine.RunFrame(Dt);
            // Runs after the frame, so a change made at frame f affects the countdown from frame f
            // + 1. A request made inside the callback itself would still be noted under f.
            at?.Invoke(f);
            if (m.Queued.Count > count) seen.Add(f);
            count = m.Queued.Count;
        }
        return seen;
    }

    /// <summary>
    /// Restarting at frame 200 costs the time already counted: 200 + 300 = 500. A pause only shifts
    /// the end: 100 counted, 100 frames standing still, then the remaining 200 make 400.
    /// </summary>
    [Theory]
    [InlineData("nothing", 300)]
    [InlineData("disable and enable at 2 s", 500)]
    [InlineData("ResetClock at 2 s", 500)]
    [InlineData("pause for 1 s at 1 s", 400)]
    public void CountdownOfThreeSeconds(string what, int expectedFrame)
    {
        var m = Manager();
        var t = Timer(3f);
        var frames = RequestFrames(m, 600, f =>
        {
            switch (what)
            {
                case "disable and enable at 2 s" when f == 200: t.Enabled = false; t.Enabled = true; break;
                case "ResetClock at 2 s" when f == 200: t.ResetClock(); break;
                case "pause for 1 s at 1 s" when f == 100: Time.TimeScale = 0f; break;
                case "pause for 1 s at 1 s" when f == 200: Time.TimeScale = 1f; break;
            }
        });
        Assert.Equal(new[] { expectedFrame }, frames);
    }

    [Fact]
    public void DisabledTimer_DoesNotFire()
    {
        var m = Manager();
        var t = Timer(1f);
        Frames(50);
        t.Enabled = false;
        Frames(200);
        Assert.Empty(m.Queued);
    }

    [Fact]
    public void DisablingAfterTheCountdown_LeavesTheDelayedFiringAlone()
    {
        var m = Manager();
        var t = Timer(0.5f, x => x.delayPlayingBy = 0.5f);
        // The countdown ends at frame 50 and the delay at 100. Frame 70 lies inside the delay,
        // which disabling the component does not cancel.
        Assert.Equal(new[] { 100 }, RequestFrames(m, 200, f => { if (f == 70) t.Enabled = false; }));
    }

    [Fact]
    public void ZeroTimeWithReset_FiresNextFrame_ThenAtOnceAtEachCooldownEnd()
    {
        var m = Manager();
        Timer(0f, x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 1f; });
        Assert.Empty(m.Queued);
        // A zero countdown fires in the first frame, not at creation. The re-arm 100 frames later
        // fires in the very frame the cooldown ends.
        Assert.Equal(new[] { 1, 101, 201 }, RequestFrames(m, 250));
    }

    /// <summary>
    /// The first request at frame 50 locks the timer until 150. Restarted at 60, the countdown ends
    /// at 110 and is dropped; the re-arm at 150 gives 200. Restarted at 120, it ends at 170 and
    /// fires, and the one begun at 150 then ends at 200, inside the new cooldown that lasts until
    /// 270.
    /// </summary>
    [Theory]
    [InlineData(60, new[] { 50, 200 })]  // its countdown ends at 1.1 s, inside the cooldown: dropped
    [InlineData(120, new[] { 50, 170 })] // ends at 1.7 s, after it: fires beside the one Reset started
    public void ResetClockDuringTheCooldown(int resetClockAtFrame, int[] expected)
    {
        var m = Manager();
        var t = Timer(0.5f, x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 1f; });
        var frames = RequestFrames(m, 300, f => { if (f == resetClockAtFrame) t.ResetClock(); });
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void Disabling_StopsEveryCountdown_NotOnlyTheLastStarted()
    {
        var m = Manager();
        var t = Timer(0.5f, x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 1f; });
        // At frame 160 two countdowns are running, due at 170 and 200. Had only the newer one been
        // stopped, 170 would appear in the result.
        var frames = RequestFrames(m, 400, f =>
        {
            if (f == 120) t.ResetClock(); // during the cooldown: ends at 1.7 s
            if (f == 160) t.Enabled = false; // the re-arm at 1.5 s started another, ending at 2 s
        });
        Assert.Equal(new[] { 50 }, frames);
    }

    [Fact]
    public void DisabledDuringTheCooldown_StaysSilent_UntilEnabledAgain()
    {
        var m = Manager();
        var t = Timer(0.5f, x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 1f; });
        // The cooldown ends at frame 150 while the timer is disabled, so no countdown starts
        // there. Enabling at 300 begins a full one: 300 + 50 = 350.
        var frames = RequestFrames(m, 400, f =>
        {
            if (f == 60) t.Enabled = false;
            if (f == 300) t.Enabled = true;
        });
        Assert.Equal(new[] { 50, 350 }, frames);
    }

    [Fact]
    public void ReArmAfterDeactivation_StartsNoCountdown_UntilReactivated()
    {
        var m = Manager();
        var t = Timer(0.5f, x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 1f; });
        var frames = RequestFrames(m, 400, f =>
        {
            if (f == 60) t.GameObject.SetActive(false); // cooldown still running
            if (f == 300) t.GameObject.SetActive(true);
        });
        // The request at 350 also shows that deactivation during the cooldown does not leave the
        // trigger locked, since a locked one would drop it.
        Assert.Equal(new[] { 50, 350 }, frames);
    }
}
