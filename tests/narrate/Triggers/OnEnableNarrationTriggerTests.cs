/*
 * Exercises OnEnableNarrationTrigger, which fires on becoming enabled, whether through creation,
 * reactivation of its object or its own flag.
 */
using Gatehouse.Host;
using Narrate;

namespace Narrate.Tests.Triggers;

public sealed class OnEnableNarrationTriggerTests : TriggerFixture
{
    [Fact]
    public void FiresAtCreation_AndAgainAtEveryReactivation()
    {
        var m = Manager();
        // The setup is applied before the trigger comes to life, so its line is queued inside
        // Spawn with no frame run. Deactivating as the reaction lets each SetActive(true) below
        // fire it again.
        var t = Spawn<OnEnableNarrationTrigger>("hello", x => { x.theNarration = Line(); x.OnSuccess = Reaction.DisableGameobject; });
        Assert.Single(m.Queued);
        Assert.False(t.GameObject.ActiveSelf);
        t.GameObject.SetActive(true);
        Assert.Equal(2, m.Queued.Count);
        Assert.False(t.GameObject.ActiveSelf);
        t.GameObject.SetActive(true);
        Assert.Equal(3, m.Queued.Count);
    }

    [Fact]
    public void EnabledBeforeAnyManager_DoesNothing_AndReactsNot()
    {
        var t = Spawn<OnEnableNarrationTrigger>("early", x => { x.theNarration = Line(); x.OnSuccess = Reaction.Disable; });
        Assert.True(t.Enabled);
        var m = Manager();
        Assert.Empty(m.Queued);
        // A firing lost for want of a manager is not retried when one appears; the trigger has to
        // be disabled and enabled once more.
        t.Enabled = false;
        t.Enabled = true;
        Assert.Single(m.Queued);
    }

    [Fact]
    public void MissingList_IsReportedAtCreation_AndNothingFires()
    {
        var m = Manager();
        var t = Spawn<OnEnableNarrationTrigger>("Intro", x => x.UseNarrationList = true);
        Assert.True(Logged(LogLevel.Warning, "Warning: NarrationList null in NarrationTrigger attached to Intro. Disabling the trigger script"));
        Assert.False(t.Enabled);
        Assert.True(t); // a firing would have failed into the default Destroy reaction
        // Removal would only take effect at the end of a frame, so the trigger is checked again
        // after one.
        Frames(1);
        Assert.True(t);
        Assert.Empty(m.Queued);
    }
}
