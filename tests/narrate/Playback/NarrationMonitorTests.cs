/*
 * Checks what the narration manager reports about itself: what plays, what is queued or waiting to
 * interrupt, the time left, and how recent requests were answered. The first test is one long
 * scenario in which each request changes the state the next one meets, so neither the calls nor
 * the frames between them can be reordered. It ends by reading the same state back as debug panel
 * text. The second test overfills the record of answers to show which ones drop out.
 */
using System.Text;
using Gatehouse.Host;

namespace Narrate.Tests.Playback;

public sealed class NarrationMonitorTests
{
    /// <summary>
    /// Phrases are numbered after the name, so "i" with two phrases has clips and texts "i1" and
    /// "i2"; the panel check for "i1" at the end depends on this.
    /// </summary>
    private static Narration Named(string name, Narration.BusyBehavior behavior, float duration = 1f, int phrases = 2)
    {
        var n = NarrationRig.Voiced(behavior, duration, Enumerable.Range(1, phrases).Select(i => $"{name}{i}").ToArray());
        n.name = name;
        return n;
    }

    [Fact]
    public void Manager_ShowsWhatPlays_TheQueue_TheInterrupt_AndWhyEachRequestWasAnswered()
    {
        using var rig = new NarrationRig(m => m.queueLength = 2, withSubtitles: true);
        var m = rig.Manager;
        m.PlayNarration(Named("a", Narration.BusyBehavior.Queue));
        // This frame starts a, which keeps its queue slot while it plays. With b the queue holds 2
        // of 2, so c is refused and p at the head pushes b off the tail.
        rig.Frames(1);
        m.PlayNarration(Named("b", Narration.BusyBehavior.Queue));
        m.PlayNarration(Named("c", Narration.BusyBehavior.Queue));             // full
        m.PlayNarration(Named("p", Narration.BusyBehavior.PrioritizeInQueue)); // b trimmed
        m.PlayNarration(Named("d", Narration.BusyBehavior.DoNothing));         // busy
        rig.Frames(32); // half a second into a's first phrase

        Assert.Equal("a", m.Playing?.name);
        Assert.False(m.PlayingCutsIn);
        Assert.Equal(0, m.PhraseIndex);
        // The 33 frames run so far are about 0.52 s of a phrase that lasts 1.05 s.
        Assert.InRange(m.PhraseTimeLeft, 0.5f, 0.6f);
        Assert.InRange(m.NarrationTimeLeft, 1.55f, 1.65f); // and the second phrase's 1.05 s
        Assert.Equal(["p", "a"], m.Queued.Select(n => n.name));

        m.PlayNarration(Named("i", Narration.BusyBehavior.Interrupt));
        m.PlayNarration(Named("j", Narration.BusyBehavior.Interrupt));         // one is waiting
        m.PlayNarration(null);
        Assert.Equal("i", m.PendingInterrupt?.name);
        // Recent counts back from the latest answer, so the reversal puts the answers in request
        // order.
        var answers = Enumerable.Range(0, m.RecentCount).Select(m.Recent).Reverse()
            .Select(r => (r.Narration?.name, r.Accepted, r.Why, r.Dropped)).ToArray();
        Assert.Equal(new (string?, bool, RequestAnswer, int)[]
        {
            ("a", true, RequestAnswer.Queued, 0), ("b", true, RequestAnswer.Queued, 0), ("c", false, RequestAnswer.QueueFull, 0),
            ("p", true, RequestAnswer.AtHead, 1), ("d", false, RequestAnswer.Busy, 0), ("i", true, RequestAnswer.CutsIn, 0),
            ("j", false, RequestAnswer.InterruptPending, 0), (null, false, RequestAnswer.NoNarration, 0),
        }, answers);

        // One frame ends a, the next starts i.
        rig.Frames(2);
        Assert.Equal("i", m.Playing?.name);
        Assert.True(m.PlayingCutsIn);
        Assert.Null(m.PendingInterrupt);
        Assert.Equal(["p"], m.Queued.Select(n => n.name)); // a was cut and is gone

        var texts = new List<StringBuilder>();
        Assert.Equal(1, DebugPanels.Collect(rig.Engine, texts));
        var text = texts[0].ToString();
        foreach (var part in new[] { "playing: i [Interrupt] cutting in  phrase 1/2", "queue 1/2:\n  1. p [PrioritizeInQueue]", "interrupt: none",
                     "p PrioritizeInQueue  accepted: put at the head, dropped 1 off the tail", "c Queue  REFUSED: queue full",
                     "REFUSED: another interrupt is waiting", "(none)  REFUSED: no narration passed", "subtitle: plain", "\"i1\"" })
            Assert.Contains(part, text);
    }

    [Fact]
    public void OnlyTheLastTenAnswersAreKept_LatestFirst()
    {
        using var rig = new NarrationRig(m => m.queueLength = 0);
        // Twelve requests into ten places push out n0 and n1, so index 9 holds n2 and index 10 is
        // out of range.
        for (int i = 0; i < 12; i++) rig.Manager.PlayNarration(Named($"n{i}", Narration.BusyBehavior.Queue));
        Assert.Equal(NarrationManager.RecentCapacity, rig.Manager.RecentCount);
        Assert.Equal("n11", rig.Manager.Recent(0).Narration?.name);
        Assert.Equal("n2", rig.Manager.Recent(9).Narration?.name);
        Assert.Equal(RequestAnswer.NoQueue, rig.Manager.Recent(0).Why);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Manager.Recent(10));
    }
}
