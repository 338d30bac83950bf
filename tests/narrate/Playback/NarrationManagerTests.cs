/*
 * Pins down how NarrationManager accepts, orders, plays and drops narrations. PlayNarration only
 * records a request, in the queue or in a separate interrupt slot; playback starts and ends in the
 * frames the rig runs, each 1/64 s long. Tests therefore alternate requests with frames, then
 * compare the queue, the interrupt flag and the clips played so far. A playing narration stays in
 * the queue until it ends, which explains many of the expected orders. The instance and text mode
 * are static, so they reach beyond one manager object.
 */
using Gatehouse.Host;
using static Narrate.Narration.BusyBehavior;

namespace Narrate.Tests.Playback;

public sealed class NarrationManagerTests
{
    /// <summary>
    /// The narration's single phrase lasts one second and takes the given name, which serves both
    /// as text in the queue and as clip name in ClipsPlayed.
    /// </summary>
    private static Narration N(Narration.BusyBehavior b, string name = "n") => NarrationRig.Voiced(b, 1f, name);

    private static string[] Names(NarrationManager m) => m.Queued.Select(n => n.phrases![0].text).ToArray();

    /// <summary>
    /// No frame runs, so the rows show the bare decision. DoNothing asks only whether the queue is
    /// empty, which is why it is accepted even at length 0. Interrupt bypasses the queue
    /// altogether. A prioritized narration enters a full queue by pushing off the tail: q0 to q4
    /// becomes new, q0 to q3, and q4 is lost.
    /// </summary>
    [Theory]
    // queue length, narrations already queued, behaviour, accepted, queue afterwards
    [InlineData(0, 0, Queue, false, "")]
    [InlineData(0, 0, PrioritizeInQueue, false, "")]
    [InlineData(0, 0, DoNothing, true, "new")]
    [InlineData(0, 0, Interrupt, true, "")]
    [InlineData(-1, 0, Queue, false, "")]
    [InlineData(-1, 0, PrioritizeInQueue, false, "")]
    [InlineData(5, 4, Queue, true, "q0 q1 q2 q3 new")]
    [InlineData(5, 5, Queue, false, "q0 q1 q2 q3 q4")]
    [InlineData(5, 5, PrioritizeInQueue, true, "new q0 q1 q2 q3")]
    [InlineData(5, 2, PrioritizeInQueue, true, "new q0 q1")]
    [InlineData(5, 1, DoNothing, false, "q0")]
    [InlineData(5, 0, DoNothing, true, "new")]
    [InlineData(5, 5, Interrupt, true, "q0 q1 q2 q3 q4")]
    public void BusyBehaviour_AcceptsOrRefuses_ByQueueState(int queueLength, int queued, Narration.BusyBehavior behavior, bool accepted, string queueAfter)
    {
        using var rig = new NarrationRig(m => m.queueLength = queueLength);
        // The rows with a length of 0 or less queue nothing beforehand, so this assertion holds
        // for every row.
        for (int i = 0; i < queued; i++) Assert.True(rig.Manager.PlayNarration(N(Queue, $"q{i}")));
        Assert.Equal(accepted, rig.Manager.PlayNarration(N(behavior, "new")));
        Assert.Equal(queueAfter, string.Join(' ', Names(rig.Manager)));
        Assert.Equal(behavior == Interrupt, rig.Manager.InterruptPending);
    }

    [Fact]
    public void NullAndIllegalNarrations_AreRefusedWithTheirLogLines_AndLeaveTheQueueAlone()
    {
        using var rig = new NarrationRig();
        rig.Manager.PlayNarration(N(Queue, "a"));
        Assert.False(rig.Manager.PlayNarration(null));
        // The value 7 is not a defined behaviour, so it reaches the branch that logs an illegal
        // field.
        Assert.False(rig.Manager.PlayNarration(N((Narration.BusyBehavior)7)));
        Assert.True(rig.LogHas("In NarrationManager: PlayClip(Narration newClip)was passed a null Narration."));
        Assert.True(rig.LogHas("In NarrationManager: PlayClip(Narration newClip)was passed a Narration with an illegal \"busyBehavior\" field"));
        Assert.Equal(["a"], Names(rig.Manager));
    }

    [Fact]
    public void PrioritizedNarrations_StackAtTheHead_AndThePlayingOneFinishesEvenWhenPushedOff()
    {
        using var rig = new NarrationRig();
        foreach (var name in new[] { "A", "B", "C", "D" }) rig.Manager.PlayNarration(N(Queue, name));
        rig.Frames(1);
        Assert.Equal(["A"], rig.ClipsPlayed);

        // E takes the head although A is playing, so the playing narration is no longer at index
        // 0. The queue now holds five, and F will push D off.
        rig.Manager.PlayNarration(N(PrioritizeInQueue, "E"));
        Assert.Equal(["E", "A", "B", "C", "D"], Names(rig.Manager));
        rig.Manager.PlayNarration(N(PrioritizeInQueue, "F"));
        Assert.Equal(["F", "E", "A", "B", "C"], Names(rig.Manager));

        rig.FramesUntil(() => !rig.Manager.isPlaying);
        // When A ends it is removed from the middle of the queue, so it is not played again after
        // E. D never plays.
        Assert.Equal(["A", "F", "E", "B", "C"], rig.ClipsPlayed);
    }

    [Fact]
    public void PlayingHeadPushedOffTheTail_IsNotRemovedTwice()
    {
        using var rig = new NarrationRig(m => m.queueLength = 2);
        rig.Manager.PlayNarration(N(Queue, "A"));
        rig.Frames(1);
        // With room for two, B gives "B A" and C then pushes the playing A off. When A ends, the
        // manager must not remove the new head in its place, or C would be lost.
        rig.Manager.PlayNarration(N(PrioritizeInQueue, "B"));
        rig.Manager.PlayNarration(N(PrioritizeInQueue, "C"));
        Assert.Equal(["C", "B"], Names(rig.Manager));
        rig.FramesUntil(() => !rig.Manager.isPlaying);
        Assert.Equal(["A", "C", "B"], rig.ClipsPlayed);
    }

    [Fact]
    public void QueuedNarrations_PlayOneFrameApart_WithTheCharacterDisabledThroughout()
    {
        Component? character = null;
        using var rig = new NarrationRig(m =>
        {
            m.disableCharacterWhileNarrating = true;
            // An AudioSource serves as the character because the test needs only a component whose
            // Enabled can be watched.
            character = m.characterController = new GameObject("Player").AddComponent<AudioSource>();
        });
        var a = NarrationRig.Voiced("A", 2f);
        rig.Manager.PlayNarration(a);
        rig.Manager.PlayNarration(NarrationRig.Voiced("B", 2f));
        // Queuing alone does not start playback; the next frame does.
        Assert.False(rig.Manager.isPlaying);

        rig.Frames(1);
        Assert.True(rig.Manager.isPlaying);
        Assert.False(character!.Enabled);

        // The clip is null in the single frame between the two narrations. The character must stay
        // disabled there, or the player could move briefly between lines.
        int aFrames = rig.FramesUntil(() => rig.Source.Clip is null);
        Assert.Equal(132, aFrames); // 2.05 s is 131.2 frames of 1/64 s: A ends at the check after its 132nd
        Assert.Single(rig.Manager.Queued); // A is gone as soon as its player ends
        Assert.False(character.Enabled);
        rig.Frames(1);
        Assert.Equal("B", rig.Source.Clip?.Name);

        rig.FramesUntil(() => !rig.Manager.isPlaying);
        Assert.True(character.Enabled);
        Assert.Empty(rig.Manager.Queued);
    }

    [Fact]
    public void TwoInterruptsInOneFrame_TakeTheFirst_AndALaterOneCutsItInTurn()
    {
        using var rig = new NarrationRig();
        Assert.True(rig.Manager.PlayNarration(N(Interrupt, "I1")));
        // The interrupt slot holds one narration. I1 is still waiting in it, so I2 is refused;
        // once a frame has taken I1 up the slot is free, and I3 is accepted.
        Assert.False(rig.Manager.PlayNarration(N(Interrupt, "I2")));
        rig.Frames(1);
        Assert.Equal("I1", rig.Source.Clip?.Name);

        Assert.True(rig.Manager.PlayNarration(N(Interrupt, "I3")));
        Assert.Equal("I1", rig.Source.Clip?.Name);
        rig.Frames(1); // I1 ends at its check; the manager takes I3 up in the same pass
        Assert.Equal("I3", rig.Source.Clip?.Name);

        rig.FramesUntil(() => !rig.Manager.isPlaying);
        Assert.Equal(["I1", "I3"], rig.ClipsPlayed);
    }

    [Fact]
    public void DoNothing_DuringAnInterruptWithAnEmptyQueue_IsAcceptedAndPlaysAfterIt()
    {
        using var rig = new NarrationRig();
        rig.Manager.PlayNarration(N(Interrupt, "I"));
        rig.Frames(1);
        // The playing interrupt is not in the queue, so the queue counts as empty and D gets in. D
        // then fills it, and D2 is refused.
        Assert.True(rig.Manager.PlayNarration(N(DoNothing, "D")));
        Assert.False(rig.Manager.PlayNarration(N(DoNothing, "D2")));
        rig.FramesUntil(() => !rig.Manager.isPlaying);
        Assert.Equal(["I", "D"], rig.ClipsPlayed);
    }

    [Fact]
    public void QueuedNarrationInterruptedMidway_IsRemovedAndNeverReplayed()
    {
        using var rig = new NarrationRig();
        rig.Manager.PlayNarration(NarrationRig.Voiced(Queue, 1f, "Q1", "Q2"));
        rig.Manager.PlayNarration(N(Queue, "R"));
        // 100 frames are about 1.56 s, past the end of the one-second Q1 and into Q2.
        rig.Frames(100);
        Assert.Equal(["Q1", "Q2"], rig.ClipsPlayed);
        rig.Manager.PlayNarration(N(Interrupt, "I"));
        rig.FramesUntil(() => !rig.Manager.isPlaying);
        // The cut narration does not resume after I; playback goes on with R.
        Assert.Equal(["Q1", "Q2", "I", "R"], rig.ClipsPlayed);
        Assert.Empty(rig.Manager.Queued);
    }

    [Fact]
    public void DisablingAndReEnabling_ReplaysTheHeadFromItsFirstPhrase_AndForgetsACutIn()
    {
        using var rig = new NarrationRig();
        rig.Manager.PlayNarration(NarrationRig.Voiced(Queue, 1f, "P1", "P2"));
        // 80 frames are 1.25 s, so P2 has begun when the manager is disabled.
        rig.Frames(80);
        Assert.Equal(["P1", "P2"], rig.ClipsPlayed);

        rig.Manager.Enabled = false;
        // About 3.1 s, longer than both phrases together, so any progress while disabled would
        // show.
        rig.Frames(200);
        Assert.True(rig.Manager.isPlaying); // nothing is touched while disabled
        Assert.Single(rig.Manager.Queued);

        rig.Manager.Enabled = true;
        rig.FramesUntil(() => !rig.Manager.isPlaying);
        Assert.Equal(["P1", "P2", "P1", "P2"], rig.ClipsPlayed);

        rig.Manager.PlayNarration(N(Interrupt, "I"));
        rig.Frames(10);
        // An interrupt lives outside the queue, so switching off and on loses it even with no
        // frame in between, whereas a queued narration survives and starts over.
        rig.Manager.Enabled = false;
        rig.Manager.Enabled = true;
        rig.Frames(200);
        Assert.Equal(["P1", "P2", "P1", "P2", "I"], rig.ClipsPlayed);
        Assert.False(rig.Manager.InterruptPending);
    }

    [Fact]
    public void SecondManager_LeavesTheFirstAsInstance_AndLosesItsObjectAtTheEndOfTheFrame()
    {
        using var rig = new NarrationRig();
        var first = NarrationManager.instance;
        Assert.Same(rig.Manager, first);
        Assert.True(rig.Manager.GameObject.Persistent);

        var other = new GameObject("Second");
        // The second object gets its own AudioSource, so it is turned away for being second and
        // not for lacking one.
        other.AddComponent<AudioSource>();
        var second = other.AddComponent<NarrationManager>();
        Assert.Same(first, NarrationManager.instance);
        // Destruction waits for the end of the frame, so the component still counts as alive here.
        Assert.True(second);
        rig.Frames(1);
        Assert.False(second);
        Assert.False(other);
        Assert.Same(first, NarrationManager.instance);
    }

    [Fact]
    public void ManagerWithoutAudioSource_LogsAndDisablesItself_LeavingNoInstance()
    {
        using var rig = new NarrationRig(withAudioSource: false);
        Assert.Null(NarrationManager.instance);
        Assert.False(rig.Manager.Enabled);
        Assert.True(rig.LogHas("NarrationManager requires an AudioSource component on the same GameObject"));
        rig.Manager.Enabled = true; // scene code switching it back on finds nothing to play on
        rig.Manager.PlayNarration(N(Queue, "A"));
        rig.Frames(10);
        Assert.False(rig.Manager.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PressToContinueAtCreation_SwitchesTextModeOn_AndNothingSwitchesItOff(bool pressToContinue)
    {
        // TextMode is static and outlives the manager, so the false row also needs it to be false
        // before the rig is built.
        using var rig = new NarrationRig(m => m.pressToContinue = pressToContinue);
        Assert.Equal(pressToContinue, NarrationManager.TextMode);
        rig.Manager.pressToContinue = false;
        // Neither clearing the field nor destroying the manager may reset the mode; the frames let
        // the destruction take effect.
        EngineObject.Destroy(rig.Manager.GameObject);
        rig.Frames(2);
        Assert.Equal(pressToContinue, NarrationManager.TextMode);
    }

    /// <summary>
    /// The event is withheld only when a narration is playing and at least one of the two press
    /// options is on.
    /// </summary>
    [Theory]
    // press to skip, press to continue, narrating, event raised
    [InlineData(false, false, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, false)]
    public void InteractPressed_IsRaisedOnTheDown_UnlessANarrationHoldsTheButton(bool skip, bool cont, bool narrating, bool raised)
    {
        using var rig = new NarrationRig(m => { m.pressToSkip = skip; m.pressToContinue = cont; });
        var senders = new List<object>();
        rig.Manager.InteractPressed += (sender, _) => senders.Add(sender);
        // Five seconds is far longer than the few frames run below, so the narration is still
        // playing at the press.
        if (narrating) rig.Manager.PlayNarration(NarrationRig.Voiced("A", 5f));
        rig.Frames(2);
        Assert.Equal(narrating, rig.Manager.isPlaying);

        rig.Press();
        rig.Frames(1);
        rig.Frames(3); // holding is not a new press
        Assert.Equal(raised ? new object[] { rig.Manager } : [], senders);
    }

    [Fact]
    public void InteractPressed_RaiseKeepsTheHandlersItStartedWith()
    {
        using var rig = new NarrationRig();
        var calls = new List<string>();
        InteractionEventHandler late = (_, _) => calls.Add("late");
        InteractionEventHandler second = (_, _) => calls.Add("second");
        // Assigned in two steps so that the handler can refer to itself when it unsubscribes.
        InteractionEventHandler first = null!;
        first = (_, _) =>
        {
            calls.Add("first");
            rig.Manager.InteractPressed -= first;
            // Removed during the raise, second is still called this time, and late, added during
            // it, has to wait for the next press.
            rig.Manager.InteractPressed -= second;
            rig.Manager.InteractPressed += late;
        };
        rig.Manager.InteractPressed += first;
        rig.Manager.InteractPressed += second;
        rig.Manager.InteractPressed -= (_, _) => calls.Add("never subscribed");

        // The button must be released for a frame, or the press below would count as holding.
        rig.Press(); rig.Frames(1); rig.Release(); rig.Frames(1);
        Assert.Equal(["first", "second"], calls);
        rig.Press(); rig.Frames(1);
        Assert.Equal(["first", "second", "late"], calls);
    }

    [Fact]
    public void NarrationWithNothingToPlay_IsAcceptedAndDroppedSilently()
    {
        using var rig = new NarrationRig();
        // One phrase has neither clip nor text and the other has empty text. The request is still
        // accepted, and B behind it must not be blocked.
        var empty = new Narration { phrases = [new Phrase(), new Phrase { text = "" }] };
        Assert.True(rig.Manager.PlayNarration(empty));
        rig.Manager.PlayNarration(N(Queue, "B"));
        rig.FramesUntil(() => !rig.Manager.isPlaying);
        Assert.Equal(["B"], rig.ClipsPlayed);
    }
}
