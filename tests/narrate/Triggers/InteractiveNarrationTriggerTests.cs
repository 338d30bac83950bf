/*
 * Checks that an InteractiveNarrationTrigger requests its narration when Enter is pressed while a
 * watched object is near. Interactive places the player and a lever, and Press drives the engine's
 * input over two frames. The trigger subscribes when it is enabled, which needs a manager to exist
 * by then, and it measures the distance at the press. The length of the manager's queue shows
 * whether a press was heard.
 */
using Gatehouse.Host;
using Narrate;

namespace Narrate.Tests.Triggers;

public sealed class InteractiveNarrationTriggerTests : TriggerFixture
{
    /// <summary>
    /// Set by Interactive, so that must run before a test moves, destroys or reuses the player.
    /// </summary>
    private Transform _player = null!;

    /// <summary>
    /// The lever stands at (1, 1, 1) with a reach of 2, so player positions are given relative to
    /// that point. The setup runs last and can replace any of these values.
    /// </summary>
    private InteractiveNarrationTrigger Interactive(Vector3 playerAt, Action<InteractiveNarrationTrigger>? setup = null)
    {
        _player = new GameObject("Player").Transform;
        _player.Position = playerAt;
        return Spawn<InteractiveNarrationTrigger>("lever", x =>
        {
            x.triggeredBy = _player;
            x.proximity = 2f;
            x.theNarration = Line();
            x.OnSuccess = (Reaction)42; // stays armed and subscribed
            setup?.Invoke(x);
        }, new Vector3(1, 1, 1));
    }

    /// <summary>
    /// The release needs its own frame; without it the key would still be down at the next call,
    /// and that would not count as a new press.
    /// </summary>
    private void Press()
    {
        Engine.Input.SetKey(Key.Enter, true);
        Frames(1);
        Engine.Input.SetKey(Key.Enter, false);
        Frames(1);
    }

    /// <summary>
    /// The limit is inclusive. In 2D only x and y count: offsets 1.6 and 1.2 give exactly 2, while
    /// 1.6 and 1.3 give about 2.06. The check before the press shows that being near is not enough
    /// by itself.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 0f, 0f, true)]   // exactly at the distance
    [InlineData(false, 2.01f, 0f, 0f, false)]
    [InlineData(false, 0f, 0f, 2f, true)]
    [InlineData(false, 0f, 0f, 2.01f, false)]
    [InlineData(true, 0f, 0f, 40f, true)]   // 2D: depth does not count
    [InlineData(true, 1.6f, 1.2f, 40f, true)]
    [InlineData(true, 1.6f, 1.3f, 0f, false)]
    public void PressFiresOnlyWithinProximity(bool is2D, float dx, float dy, float dz, bool fires)
    {
        var m = Manager();
        Interactive(new Vector3(1 + dx, 1 + dy, 1 + dz), x => x.is2D = is2D);
        Frames(1);
        Assert.Empty(m.Queued);
        Press();
        Assert.Equal(fires ? 1 : 0, m.Queued.Count);
    }

    /// <summary>
    /// A press while disabled must be lost, and repeated switching must not pile up subscriptions,
    /// or the last press would queue several requests.
    /// </summary>
    [Fact]
    public void DisabledHearsNothing_AndEveryEnablingMakesExactlyOneSubscription()
    {
        var m = Manager();
        var t = Interactive(new Vector3(1, 1, 1));
        Frames(1);
        Press();
        Assert.Single(m.Queued);
        t.Enabled = false;
        Press();
        Assert.Single(m.Queued);
        for (int i = 0; i < 3; i++) { t.Enabled = true; t.Enabled = false; }
        t.Enabled = true;
        Press();
        Assert.Equal(2, m.Queued.Count);
    }

    /// <summary>
    /// The manager is looked for only at the moment of enabling. One created later is not noticed
    /// until the trigger is switched off and on again.
    /// </summary>
    [Fact]
    public void NoManagerAtFirstEnabling_CannotFireUntilEnabledAgain()
    {
        var t = Interactive(new Vector3(1, 1, 1));
        Frames(1);
        var m = Manager();
        Frames(1);
        Press();
        Assert.Empty(m.Queued);
        t.Enabled = false;
        t.Enabled = true;
        Press();
        Assert.Single(m.Queued);
    }

    /// <summary>
    /// Both levers hear the same press. The first removes its own subscription while that press is
    /// still being handed out, and this must not make the second miss its turn.
    /// </summary>
    [Fact]
    public void ATriggerThatDisablesItselfInThePress_LeavesTheOtherHandlersOfThatPress()
    {
        var m = Manager();
        var first = Interactive(new Vector3(1, 1, 1), x => x.OnSuccess = Reaction.Disable);
        var second = Spawn<InteractiveNarrationTrigger>("lever2", x =>
        {
            x.triggeredBy = _player;
            x.proximity = 2f;
            x.theNarration = Line("second");
            x.OnSuccess = Reaction.Disable;
        }, new Vector3(1, 1, 1));
        Frames(1);
        Press();
        Assert.Equal(2, m.Queued.Count);
        Assert.False(first.Enabled);
        Assert.False(second.Enabled);
    }

    /// <summary>
    /// The frame after Destroy lets the removal take effect. The trigger must then notice that its
    /// target is gone and ignore the press without throwing.
    /// </summary>
    [Fact]
    public void WatchedObjectGone_PressesAreIgnored()
    {
        var m = Manager();
        Interactive(new Vector3(1, 1, 1));
        Frames(1);
        EngineObject.Destroy(_player.GameObject);
        Frames(1);
        Press();
        Assert.Empty(m.Queued);
    }

    /// <summary>
    /// Without a watched object the trigger disables itself and stays on its object, where a
    /// counting trigger without a counter is removed.
    /// </summary>
    [Fact]
    public void MissingWatchedObject_WarnsAndDisables()
    {
        Manager();
        var t = Spawn<InteractiveNarrationTrigger>("Generator", x => x.theNarration = Line());
        Assert.True(Logged(LogLevel.Warning, "InteractiveNarrationTrigger Warning: Generator has no TriggeredBy object and will never fire unless one is assigned. Disabling script"));
        Assert.False(t.Enabled);
    }
}
