/*
 * Exercises the base NarrationTrigger together with a NarrationManager. Trigger() asks the manager
 * to queue a narration, and the answer selects the OnSuccess or OnFailure reaction, which
 * disables, deactivates, removes or re-arms the trigger. Tests read the manager's queue, the
 * Enabled and ActiveSelf flags and the disable and destroy events. Time moves only when a test
 * runs frames of 0.01 s, so a delay of 0.5 s is 50 frames. Without a manager a firing has no
 * effect, which is why tests create one even where they do not keep it.
 */
using Gatehouse.Host;
using Narrate;

namespace Narrate.Tests.Triggers;

public sealed class NarrationTriggerTests : TriggerFixture
{
    /// <summary>
    /// Success and failure get different reactions, so a test can tell them apart: success clears
    /// Enabled, failure deactivates the whole object.
    /// </summary>
    private NarrationTrigger Trig(Narration? n, Action<NarrationTrigger>? setup = null) => Spawn<NarrationTrigger>("trig", t =>
    {
        t.theNarration = n;
        t.OnSuccess = Reaction.Disable;
        t.OnFailure = Reaction.DisableGameobject;
        setup?.Invoke(t);
    });

    /// <summary>
    /// No frame is run here, so both effects must come from the call itself; a negative delay
    /// behaves like zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithoutDelay_RequestAndReactionHappenInsideTriggerCall(float delay)
    {
        var m = Manager();
        var n = Line();
        var t = Trig(n, x => x.delayPlayingBy = delay);
        t.Trigger();
        Assert.Equal(new[] { n }, m.Queued);
        Assert.False(t.Enabled);
    }

    [Fact]
    public void WithDelay_RequestAndReactionHappenInTheFrameTheWaitEnds()
    {
        var m = Manager();
        var t = Trig(Line(), x => x.delayPlayingBy = 0.5f);
        t.Trigger();
        // 0.5 s at 0.01 s a frame ends in frame 50: after 49 nothing has changed, and the next
        // frame brings both the request and the reaction.
        Frames(49);
        Assert.Empty(m.Queued);
        Assert.True(t.Enabled);
        Frames(1);
        Assert.Single(m.Queued);
        Assert.False(t.Enabled);
    }

    [Fact]
    public void EventOrder_DisableHandlerRunsAfterAcceptanceAndBeforeTriggerReturns()
    {
        var m = Manager();
        var n = Line();
        var t = Trig(n);
        var seen = new List<string>();
        // The sender is null, so a handler cannot learn from the event which trigger raised it.
        t.DisableEvent += (sender, e) =>
        {
            seen.Add($"disable queued={m.Queued.Contains(n)} sender={sender is null} args={e.GetType().Name}");
        };
        t.Trigger();
        seen.Add("returned");
        Assert.Equal(new[] { "disable queued=True sender=True args=EventArgs", "returned" }, seen);
    }

    /// <summary>
    /// The first firing requests at 0.5 s and re-arms 1 s later, at 1.5 s. The second, made at 0.2
    /// s, requests at 0.7 s and re-arms at 1.7 s. Its request falls inside the first one's cooldown
    /// and still goes through, because the resetting state blocks new calls to Trigger and not
    /// firings already waiting.
    /// </summary>
    [Fact]
    public void TwoFiringsInOneDelayWindow_BothRequest_AndEachResetReRuns()
    {
        var m = Manager();
        var t = Spawn<ReArmProbe>("probe", x =>
        {
            x.theNarration = Line();
            x.delayPlayingBy = 0.5f;
            x.OnSuccess = Reaction.Reset;
            x.ResetCooldown = 1f;
        });
        t.Trigger();
        Frames(20);
        t.Trigger(); // not yet resetting: the first firing is still waiting
        Frames(30);
        Assert.Single(m.Queued);
        Frames(20);
        Assert.Equal(2, m.Queued.Count);
        Frames(100);
        Assert.Equal(2, t.ReArmedAt.Count);
        Assert.Equal(1.5f, t.ReArmedAt[0], 3);
        Assert.Equal(1.7f, t.ReArmedAt[1], 3);
    }

    [Fact]
    public void FiringWhileResetting_IsDroppedAndNotRemembered()
    {
        var m = Manager();
        var t = Trig(Line(), x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 1f; });
        t.Trigger();
        Assert.Single(m.Queued);
        // Frame 50 is halfway through the 100-frame cooldown. The next 100 frames run well past
        // its end, so a remembered firing would have had time to appear.
        Frames(50);
        t.Trigger();
        Frames(100);
        Assert.Single(m.Queued); // neither the dropped firing nor a late replay of it
        t.Trigger();
        Assert.Equal(2, m.Queued.Count);
    }

    [Fact]
    public void FailureWithReset_LocksForTheCooldown_ThenFiresAgainOnlyWhenAsked()
    {
        // A queue length of 0 makes the manager refuse the request, which starts the failure
        // reaction and its cooldown.
        var m = Manager(queueLength: 0);
        var t = Trig(Line(), x => { x.OnFailure = Reaction.Reset; x.ResetCooldown = 1f; });
        t.Trigger();
        Assert.Empty(m.Queued);
        m.queueLength = 5;
        // One frame short of the cooldown's end. There is room in the queue by now, so the empty
        // queue shows that the trigger dropped the call and not that the manager refused it.
        Frames(99);
        t.Trigger();
        Assert.Empty(m.Queued);
        Frames(1);
        Assert.Empty(m.Queued); // the refused narration is not asked for again by itself
        t.Trigger();
        Assert.Single(m.Queued);
        Assert.False(t.Enabled);
    }

    /// <summary>
    /// The waiting delay belongs to the active object, not to the Enabled flag. Clearing the flag
    /// lets it run on to the request and the Destroy reaction, while deactivating the object or
    /// removing the component ends it.
    /// </summary>
    [Theory]
    [InlineData("component", true)]
    [InlineData("object", false)]
    [InlineData("remove", false)]
    public void StoppingTheTriggerDuringItsDelay(string how, bool stillRequested)
    {
        var m = Manager();
        var t = Trig(Line(), x => { x.delayPlayingBy = 0.5f; x.OnSuccess = Reaction.Destroy; });
        var go = t.GameObject;
        t.Trigger();
        Frames(10);
        switch (how)
        {
            case "component": t.Enabled = false; break;
            case "object": go.SetActive(false); break;
            default: EngineObject.Destroy(t); break;
        }
        Frames(100);
        Assert.Equal(stillRequested ? 1 : 0, m.Queued.Count);
        if (how == "component") Assert.False(t); // the reaction was still applied
        if (how == "object") Assert.True(t);
    }

    [Theory]
    [InlineData(Reaction.Disable, true, 1)]
    [InlineData(Reaction.Disable, false, 0)]
    [InlineData(Reaction.DisableGameobject, true, 1)]
    [InlineData(Reaction.DisableGameobject, false, 0)]
    public void DisableEvent_OnlyWhenTheTriggerWasEnabled(Reaction reaction, bool enabledBefore, int events)
    {
        Manager();
        var t = Trig(Line(), x => x.OnSuccess = reaction);
        var seen = new List<string>();
        Listen(t, seen);
        t.Enabled = enabledBefore;
        // Setting Enabled to false above raises a disable event of its own, which must not be
        // counted. The trigger still fires while disabled; its reaction then has nothing to
        // disable and raises no event.
        seen.Clear();
        t.Trigger();
        Assert.Equal(events, seen.Count(s => s == "disable"));
        Assert.Equal(reaction != Reaction.DisableGameobject, t.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(Reaction.Destroy, true)]
    [InlineData(Reaction.DestroyGameobject, false)]
    public void Removal_AtEndOfFrame_DisableThenDestroy_QueuedNarrationSurvives(Reaction reaction, bool objectStays)
    {
        var m = Manager();
        var n = Line();
        var t = Trig(n, x => { x.OnSuccess = reaction; x.OnFailure = reaction; });
        var go = t.GameObject;
        var seen = new List<string>();
        Listen(t, seen);
        t.Trigger();
        // Up to the end of the frame the trigger is still alive and has raised nothing. The next
        // frame removes it and raises both events, disable first.
        Assert.True(t);
        Assert.Empty(seen);
        Frames(1);
        Assert.False(t);
        Assert.Equal(objectStays, (bool)go);
        Assert.Equal(new[] { "disable", "destroy" }, seen);
        Assert.Equal(new[] { n }, m.Queued);
        Frames(1);
        Assert.True(m.isPlaying); // and it plays with its trigger gone
        Assert.Same(n, m.Queued[0]);
    }

    /// <summary>
    /// Handlers may keep the record they get: disable and destroy bring two separate instances, and
    /// the disable one is not the shared EventArgs.Empty.
    /// </summary>
    [Fact]
    public void EachRaiseGetsAFreshArgumentRecord()
    {
        Manager();
        var t = Trig(Line(), x => x.OnSuccess = Reaction.Destroy);
        var args = new List<EventArgs>();
        t.DisableEvent += (s, e) => args.Add(e);
        t.DestroyEvent += (s, e) => args.Add(e);
        t.Trigger();
        Frames(1);
        Assert.Equal(2, args.Count);
        Assert.NotSame(args[0], args[1]);
        Assert.NotSame(EventArgs.Empty, args[0]);
    }

    [Fact]
    public void NullNarration_ManagerLogsAndTriggerFails_EveryTime()
    {
        Manager();
        var t = Trig(null, x => x.OnFailure = Reaction.Disable);
        t.Trigger();
        // The first failure has already disabled the trigger, yet this call reaches the manager
        // too, hence two log entries.
        t.Trigger();
        Assert.Equal(2, LogCount("In NarrationManager: PlayClip(Narration newClip)was passed a null Narration."));
        Assert.False(t.Enabled);
    }

    [Fact]
    public void NoManager_NothingHappens_AndTheTriggerStaysArmed()
    {
        var n = Line();
        // The long cooldown makes a wrongly started reset visible: it would block the second call
        // below for 10,000 frames.
        var t = Trig(n, x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 100f; });
        var seen = new List<string>();
        Listen(t, seen);
        t.Trigger();
        Frames(1);
        Assert.True(t.Enabled);
        Assert.Empty(seen);
        var m = Manager();
        t.Trigger();
        Assert.Equal(new[] { n }, m.Queued);
    }

    /// <summary>
    /// In list mode theNarration is not used, so it stays null here. A list that has ended or been
    /// removed counts as a failure, which the differing reactions reveal: success re-arms the
    /// trigger, failure disables it.
    /// </summary>
    [Fact]
    public void ListMode_FailsOnMissingOrEndedList()
    {
        var m = Manager();
        var a = Line("a");
        var list = Spawn<NarrationList>("list", l => l.narrations = new[] { a });
        var t = Trig(null, x => { x.UseNarrationList = true; x.narrationList = list; x.OnSuccess = Reaction.Reset; x.OnFailure = Reaction.Disable; });

        t.Trigger();
        Assert.Equal(new[] { a }, m.Queued);
        Assert.False(list.Enabled); // it played its last narration and disabled itself
        Frames(1);                  // re-armed after a zero cooldown
        Assert.True(t.Enabled);
        t.Trigger();
        Assert.False(t.Enabled);    // the ended list made it fail
        Assert.Single(m.Queued);

        // The list's object being inactive does not matter, only its own flag; a removed list fails.
        var b = Line("b");
        // Two narrations, so the list has not ended after one firing. The later failure can then
        // only come from its removal.
        var list2 = Spawn<NarrationList>("list2", l => { l.narrations = new[] { b, Line() }; });
        list2.GameObject.SetActive(false);
        var t2 = Trig(null, x => { x.UseNarrationList = true; x.narrationList = list2; x.OnSuccess = Reaction.Reset; x.OnFailure = Reaction.Disable; });
        t2.Trigger();
        Assert.Contains(b, m.Queued);
        EngineObject.Destroy(list2);
        Frames(1);
        t2.Trigger();
        Assert.False(t2.Enabled);
    }

    [Fact]
    public void MissingListAtCreation_WarnsAndDisables_WithoutADisableEvent()
    {
        var seen = new List<string>();
        var go = new GameObject("Speaker");
        // The object is inactive while the component is added, so the list flag and the listeners
        // are in place before the trigger comes to life and checks its list.
        go.SetActive(false);
        var t = go.AddComponent<NarrationTrigger>();
        t.UseNarrationList = true;
        Listen(t, seen);
        go.SetActive(true);
        Assert.True(Logged(LogLevel.Warning, "Warning: NarrationList null in NarrationTrigger attached to Speaker. Disabling the trigger script"));
        Assert.False(t.Enabled);
        Assert.Empty(seen); // never enabled, so no disable notification
    }

    /// <summary>
    /// The reaction methods can be driven directly, with no manager. The failure deactivates the
    /// object only, so reactivating it is enough to try the success reaction next.
    /// </summary>
    [Fact]
    public void PlayingFinished_AppliesTheMatchingReaction()
    {
        var t = Trig(Line());
        t.PlayingFinished(false);
        Assert.False(t.GameObject.ActiveSelf);
        t.GameObject.SetActive(true);
        t.PlayingFinished(true);
        Assert.False(t.Enabled);
        Assert.True(t.GameObject.ActiveSelf);
    }

    [Fact]
    public void UnknownReaction_DoesNothing()
    {
        var m = Manager();
        var t = Trig(Line(), x => x.OnSuccess = (Reaction)42);
        // Two calls in a row both reach the queue, so an undefined reaction starts no cooldown and
        // leaves the trigger armed.
        t.Trigger();
        t.Trigger();
        Frames(1);
        Assert.Equal(2, m.Queued.Count);
        Assert.True(t && t.Enabled && t.GameObject.ActiveSelf);
    }

    [Fact]
    public void TriggerOnAnInactiveObject_StartsNothing()
    {
        var m = Manager();
        var t = Trig(Line());
        t.GameObject.SetActive(false);
        t.Trigger();
        // Reactivation does not bring the lost firing back. An inactive object differs here from a
        // disabled component, which can still fire.
        t.GameObject.SetActive(true);
        Frames(5);
        Assert.Empty(m.Queued);
        Assert.True(t.Enabled);
    }
}
