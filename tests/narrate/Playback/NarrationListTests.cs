/*
 * Exercises NarrationList, which hands its narrations one by one to the NarrationManager and
 * reacts when it reaches the end. Each test opens a rig, which supplies the engine and manager,
 * before it creates a list, then calls Play and compares the answers, Current and the manager's
 * queue. Most tests run no frame, so accepted requests stay in the queue and can be read back in
 * order.
 */
using Gatehouse.Host;

namespace Narrate.Tests.Playback;

public sealed class NarrationListTests
{
    /// <summary>
    /// Shared by all the tests here and compared by reference, so a test must not modify them.
    /// </summary>
    private static readonly Narration A = NarrationRig.Voiced("A"), B = NarrationRig.Voiced("B"), C = NarrationRig.Voiced("C");

    private static NarrationList List(Action<NarrationList> configure, string name = "List")
    {
        var go = new GameObject(name);
        // The object is inactive while the component is added and configured, so that its start-up
        // work, run on activation, sees the finished fields. The empty-list test depends on this,
        // as that list ends at creation.
        go.SetActive(false);
        var list = go.AddComponent<NarrationList>();
        configure(list);
        go.SetActive(true);
        return list;
    }

    private static string Requested(NarrationRig rig) => string.Join(' ', rig.Manager.Queued.Select(n => n.phrases![0].text));

    [Theory]
    [InlineData(true, "A B C A B", "TTTTT")]
    [InlineData(false, "A B C", "TTTTT")]
    public void OrderedList_RequestsInOrder_LoopingOrNot(bool loop, string requested, string answers)
    {
        // Room for all five requests, so a full queue cannot be the reason that one is missing.
        // Without looping, calls four and five still answer true but queue nothing.
        using var rig = new NarrationRig(m => m.queueLength = 10);
        var list = List(l => { l.narrations = [A, B, C]; l.loopNarrations = loop; l.whenEndReached = NarrationList.OnFinish.Nothing; });
        var got = string.Concat(Enumerable.Range(0, 5).Select(_ => list.Play() ? "T" : "F"));
        Assert.Equal(requested, Requested(rig));
        Assert.Equal(answers, got);
    }

    [Fact]
    public void NotLooping_DisablesItselfInTheCallThatRequestsTheLast()
    {
        using var rig = new NarrationRig();
        // whenEndReached keeps its default here, and that default is what switches the component
        // off on the third call.
        var list = List(l => l.narrations = [A, B, C]);
        list.Play();
        list.Play();
        Assert.True(list.Enabled);
        Assert.True(list.Play());
        Assert.False(list.Enabled);
        Assert.Equal("A B C", Requested(rig));
        Assert.Null(list.Current);
    }

    [Theory]
    [InlineData(NarrationList.OnFinish.Destroy)]
    [InlineData(NarrationList.OnFinish.DestroyGameObject)]
    [InlineData(NarrationList.OnFinish.DisableGameObject)]
    [InlineData((NarrationList.OnFinish)9)]
    public void EndReaction_AppliesToTheListItself(NarrationList.OnFinish reaction)
    {
        using var rig = new NarrationRig();
        var list = List(l => { l.narrations = [A]; l.whenEndReached = reaction; });
        var go = list.GameObject;
        list.Play();
        // Disabling the object shows at once, whereas both destructions show only after the frame
        // below. The undefined value 9 must leave the list and its object as they were.
        Assert.Equal(reaction != NarrationList.OnFinish.DisableGameObject, go.ActiveSelf);
        Assert.True(list); // destruction waits for the end of the frame
        rig.Frames(1);
        Assert.Equal(reaction is NarrationList.OnFinish.Destroy or NarrationList.OnFinish.DestroyGameObject, !list);
        Assert.Equal(reaction == NarrationList.OnFinish.DestroyGameObject, !go);
        // None of these reactions touches Enabled, unlike the default one.
        Assert.True(list.Enabled);
    }

    [Fact]
    public void EmptyList_EndsAtCreation_AndAnswersTrueWithoutAsking()
    {
        using var rig = new NarrationRig();
        var list = List(l => l.narrations = []);
        Assert.False(list.Enabled);
        Assert.True(list.Play());
        Assert.Empty(rig.Manager.Queued);
    }

    [Fact]
    public void RefusedFirstNarration_AnswersFalse_AndTheListHasMovedOn()
    {
        using var rig = new NarrationRig();
        // Something must already be queued, because a DoNothing narration is refused only when the
        // manager is busy.
        rig.Manager.PlayNarration(NarrationRig.Voiced("busy"));
        var refused = NarrationRig.Voiced(Narration.BusyBehavior.DoNothing, 1f, "D");
        var list = List(l => l.narrations = [refused, B]);
        Assert.False(list.Play());
        Assert.Same(B, list.Current);
        Assert.True(list.Play());
        Assert.Equal("busy B", Requested(rig));
    }

    [Fact]
    public void NoManager_AnswersFalse_AndStillMovesOn()
    {
        // Without an AudioSource the manager leaves no instance, so the list has nobody to ask,
        // yet it still advances.
        using var rig = new NarrationRig(withAudioSource: false);
        Assert.Null(NarrationManager.instance);
        var list = List(l => l.narrations = [A, B]);
        Assert.False(list.Play());
        Assert.Same(B, list.Current);
    }

    [Fact]
    public void Shuffle_GivesTheEndsHalfTheShareOfTheMiddle_WithAFixedSeed()
    {
        // A length of 0 makes the manager refuse these requests, so 40,000 draws do not fill the
        // queue; the list advances on a refusal too.
        using var rig = new NarrationRig(m => m.queueLength = 0);
        rig.Engine.Reseed(12345);
        var list = List(l => { l.narrations = [A, B, C]; l.shuffle = true; });
        var counts = new Dictionary<Narration, int> { [A] = 0, [B] = 0, [C] = 0 };
        const int draws = 40_000;
        bool twiceInARow = false;
        Narration? last = null;
        for (int i = 0; i < draws; i++)
        {
            // Current has to be read before Play, which requests it and draws the next one.
            var current = list.Current!;
            counts[current]++;
            twiceInARow |= current == last;
            last = current;
            list.Play();
        }
        // The expected shares are 1/4, 1/2 and 1/4, as rounding an even draw from 0 to 2 gives:
        // below 0.5 is A, from 0.5 to 1.5 is B, the rest is C. Over 40,000 draws the 0.01 margin
        // is at least four standard deviations.
        Assert.InRange(counts[A] / (double)draws, 0.24, 0.26);
        Assert.InRange(counts[B] / (double)draws, 0.49, 0.51);
        Assert.InRange(counts[C] / (double)draws, 0.24, 0.26);
        Assert.True(twiceInARow);
        Assert.True(list.Enabled); // a shuffled list never ends
    }

    [Fact]
    public void ShuffledListOfOne_AlwaysGivesIt()
    {
        using var rig = new NarrationRig(m => m.queueLength = 100);
        var list = List(l => { l.narrations = [A]; l.shuffle = true; });
        for (int i = 0; i < 20; i++) list.Play();
        Assert.All(rig.Manager.Queued, n => Assert.Same(A, n));
        Assert.Equal(20, rig.Manager.Queued.Count);
    }
}
