/*
 * Exercises NarrationChain, which locks a row of triggers behind a head and unlocks a link's
 * trigger when the one before it is disabled or destroyed. A test spawns its triggers first, then
 * the chain that refers to them, and reads the Enabled flags while it switches triggers off by
 * hand or lets them fire. Locking shows as soon as the chain has been spawned, but the chain hears
 * events only from its first frame on, so the place of the first Frames call decides what a test
 * proves.
 */
using Gatehouse.Host;
using Narrate;

namespace Narrate.Tests.Triggers;

public sealed class NarrationChainTests : TriggerFixture
{
    /// <summary>
    /// The setup runs after the defaults, so a test can replace the Disable reaction, as the
    /// end-of-frame test does with Destroy.
    /// </summary>
    private static T Trig<T>(string name, Action<T>? setup = null) where T : NarrationTrigger, new()
        => Spawn<T>(name, x =>
        {
            x.theNarration = Line(name);
            x.OnSuccess = Reaction.Disable;
            setup?.Invoke(x);
        });

    /// <summary>
    /// Link order is unlock order: the first link waits for the head, the second for the first
    /// link's trigger, and so on.
    /// </summary>
    private static NarrationChain Chain(NarrationTrigger? head, params ChainLink[] links)
        => Spawn<NarrationChain>("chain", c => { c.head = head; c.links = links.ToList(); });

    /// <summary>
    /// A link's UnlockOn names the event of the trigger before it, not of the one it unlocks: B
    /// waits for A to be disabled, C for B to be destroyed.
    /// </summary>
    [Fact]
    public void DisableThenDestroyLinks_UnlockInTurn_ThenTheChainGoes()
    {
        var a = Trig<NarrationTrigger>("A");
        var b = Trig<NarrationTrigger>("B");
        var c = Trig<NarrationTrigger>("C");
        var chain = Chain(a, new ChainLink(UnlockOn.Disable, b), new ChainLink(UnlockOn.Destroy, c));
        Assert.False(b.Enabled);
        Assert.False(c.Enabled);
        Frames(1);

        a.Enabled = false;
        Assert.True(b.Enabled);
        Assert.False(c.Enabled);

        b.Enabled = false; // the chain now waits for B's destruction only
        Assert.False(c.Enabled);
        // Destruction takes effect at the end of the frame, so C can only be checked after running
        // one. C was the last link, so the chain removes itself as well; a removed object converts
        // to false.
        EngineObject.Destroy(b);
        Frames(1);
        Assert.True(c.Enabled);
        Assert.False(chain);
    }

    [Fact]
    public void HeadRemovedByItsReaction_UnlocksAtTheEndOfThatFrame()
    {
        var m = Manager();
        var a = Trig<NarrationTrigger>("A", x => x.OnSuccess = Reaction.Destroy);
        var b = Trig<NarrationTrigger>("B");
        Chain(a, new ChainLink(UnlockOn.Disable, b));
        Frames(1);
        // The line is queued inside this call, but the Destroy reaction waits for the end of the
        // frame. Removal raises the disable event before the destroy event, which is why a Disable
        // link responds to it.
        a.Trigger();
        Assert.Single(m.Queued);
        Assert.False(b.Enabled);
        Frames(1);
        Assert.True(b.Enabled);
    }

    [Theory]
    [InlineData(0f, Reaction.Disable, false)]            // B disables itself before the chain listens: stuck
    [InlineData(0f, Reaction.DisableGameobject, false)]
    [InlineData(0.5f, Reaction.Disable, true)]           // the delay lets the chain subscribe first
    [InlineData(0f, Reaction.Destroy, true)]             // removal comes at the end of the frame
    [InlineData(0f, Reaction.DestroyGameobject, true)]
    public void UnlockedEnableTriggerThatFinishesInsideItsEnabling(float delay, Reaction reaction, bool cUnlocks)
    {
        var m = Manager();
        var a = Trig<NarrationTrigger>("A");
        var b = Dormant<OnEnableNarrationTrigger>("B", x => { x.theNarration = Line("B"); x.delayPlayingBy = delay; x.OnSuccess = reaction; });
        var c = Dormant<NarrationTrigger>("C", x => x.theNarration = Line("C"));
        Chain(a, new ChainLink(UnlockOn.Disable, b), new ChainLink(UnlockOn.Disable, c));
        // B must be activated after the chain is built. The other way round it would fire inside
        // SetActive and queue its line before A had finished.
        b.GameObject.SetActive(true);
        c.GameObject.SetActive(true);
        Assert.Empty(m.Queued); // locked before it came to life: no firing
        Frames(1);

        a.Enabled = false;
        // Long enough for the 0.5 s case, whose request comes 50 frames after the unlock. B makes
        // the only request in all cases, because C is a plain trigger that merely becomes enabled.
        Frames(100);
        Assert.Single(m.Queued);
        Assert.Equal(cUnlocks, c.Enabled);
    }

    [Fact]
    public void LockedTimer_CountsNothingDown_UntilUnlocked()
    {
        var m = Manager();
        var a = Trig<NarrationTrigger>("A");
        var t = Dormant<TimerNarrationTrigger>("timer", x => { x.time = 0.5f; x.theNarration = Line(); x.OnSuccess = Reaction.Disable; });
        Chain(a, new ChainLink(UnlockOn.Disable, t));
        t.GameObject.SetActive(true);
        // Twice the timer's 50 frames, so a countdown running behind the lock would have shown.
        // After the unlock the full 50 frames are still needed.
        Frames(100);
        Assert.Empty(m.Queued);
        a.Enabled = false;
        Assert.Equal(50, FramesUntil(() => m.Queued.Count == 1));
    }

    [Fact]
    public void TwoChainsShareATrigger()
    {
        var a = Trig<NarrationTrigger>("A");
        var b = Trig<NarrationTrigger>("B");
        var c = Trig<NarrationTrigger>("C");
        // B is a link in one chain and the head of the other. The second chain subscribes to B
        // while the first still holds it locked, so disabling B later unlocks C.
        var first = Chain(a, new ChainLink(UnlockOn.Disable, b));
        var second = Chain(b, new ChainLink(UnlockOn.Disable, c));
        Frames(1);
        Assert.False(b.Enabled);
        Assert.False(c.Enabled);
        a.Enabled = false;
        Assert.True(b.Enabled);
        Assert.False(c.Enabled);
        b.Enabled = false;
        Assert.True(c.Enabled);
        Frames(1);
        Assert.False(first);
        Assert.False(second);
    }

    [Fact]
    public void ADisableLinkAlsoUnlocksWhenTheHeadsObjectIsDeactivated()
    {
        var a = Trig<NarrationTrigger>("A");
        var b = Trig<NarrationTrigger>("B");
        Chain(a, new ChainLink(UnlockOn.Disable, b));
        Frames(1);
        // Only the object is switched off here, not A's own flag, yet A raises its disable event
        // all the same.
        a.GameObject.SetActive(false);
        Assert.True(b.Enabled);
    }

    [Fact]
    public void NothingUnlocksBeforeTheChainsFirstFrame()
    {
        var a = Trig<NarrationTrigger>("A");
        var b = Trig<NarrationTrigger>("B");
        Chain(a, new ChainLink(UnlockOn.Disable, b));
        a.Enabled = false; // the chain subscribes at its first-frame step
        // The missed event is not replayed once the chain has subscribed, so B stays locked
        // however many of these frames pass.
        Frames(5);
        Assert.False(b.Enabled);
    }

    /// <summary>
    /// The number selects a kind of list and is no link count: (false, 0) gives no head but one
    /// link to B, (true, 0) a head with an empty list, and (true, -1) a head with a null list.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, -1)]
    public void MissingHeadOrLinks_WarnsAndLocksNothing(bool withHead, int links)
    {
        var a = Trig<NarrationTrigger>("A");
        var b = Trig<NarrationTrigger>("B");
        var chain = Spawn<NarrationChain>("Row", c =>
        {
            c.head = withHead ? a : null;
            c.links = links < 0 ? null : withHead ? new List<ChainLink>() : new List<ChainLink> { new(UnlockOn.Disable, b) };
        });
        Assert.True(Logged(LogLevel.Warning, "NarrationChain attached to Row has a null trigger reference or empty list. Disabling script"));
        Assert.False(chain.Enabled);
        Assert.True(b.Enabled);
    }

    [Fact]
    public void ALinkWithoutATrigger_IsSkippedWithAWarning()
    {
        var a = Trig<NarrationTrigger>("A");
        var c = Trig<NarrationTrigger>("C");
        Spawn<NarrationChain>("Row", x =>
        {
            x.head = a;
            x.links = new List<ChainLink> { new(UnlockOn.Disable, null), new(UnlockOn.Disable, c) };
        });
        // Positions count from 0. The next usable link moves up, so C is locked at once and waits
        // for A directly.
        Assert.True(Logged(LogLevel.Warning, "NarrationChain attached to Row has a link without a trigger at position 0. Skipping it"));
        Assert.False(c.Enabled);
        Frames(1);
        a.Enabled = false;
        Assert.True(c.Enabled);
    }

    [Fact]
    public void ARemovedChain_UnlocksNothingMore()
    {
        var a = Trig<NarrationTrigger>("A");
        var b = Trig<NarrationTrigger>("B");
        var chain = Chain(a, new ChainLink(UnlockOn.Disable, b));
        Frames(1);
        // Removing the chain does not release its lock: B remains disabled, and A's later event
        // finds no listener that would enable it.
        EngineObject.Destroy(chain);
        Frames(1);
        a.Enabled = false;
        Assert.False(b.Enabled);
    }

    [Fact]
    public void DefaultLinkUnlocksOnDisable()
    {
        Assert.Equal(UnlockOn.Disable, new ChainLink().unlockOn);
        var a = Trig<NarrationTrigger>("A");
        var b = Trig<NarrationTrigger>("B");
        Chain(a, new ChainLink { unlockOn = (UnlockOn)7, toUnlock = b }); // any value but 0 listens to disabling
        Frames(1);
        a.Enabled = false;
        Assert.True(b.Enabled);
    }
}
