/*
 * Checks the messages given when a mission script needs an object or component that the scene
 * lacks. Direct calls throw an InvalidOperationException that the test can catch, while a failure
 * inside a dispatched contact ends up in the engine log, so the two paths are checked differently.
 */
using Gatehouse.Game.Scripting;
using Gatehouse.Game.Tests.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Paths;

namespace Gatehouse.Game.Tests.Scripting;

/// <summary>A scene reference left empty fails with the component's field by name.</summary>
public sealed class MissionActionsTests : IDisposable
{
    private readonly MissionFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false, "NewSoldier.RR_Door is not set in the scene.")]
    [InlineData(true, "NewSoldier.RR_Door (\"BareDoor\") has no Animator.")]
    public void AnimationEvent_OnAMissingDoor_NamesTheFieldAndWhatIsMissing(bool doorWithoutAnimator, string message)
    {
        var s = new GameObject("soldier").AddComponent<NewSoldier>();
        // Without this the field stays null and the first message applies; with it the object
        // exists but has no Animator, so the message also gives the object's name.
        if (doorWithoutAnimator) s.RR_Door = new GameObject("BareDoor");
        var ex = Assert.Throws<InvalidOperationException>(s.RRDoor);
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void ContactStep_OnAMissingReference_LogsTheFieldInsteadOfANullReference()
    {
        var s = new GameObject("soldier").AddComponent<NewSoldier>();
        _f.Frame();
        var trigger = new GameObject("t") { Tag = "soldiertrigger1" };
        MissionFixture.Touch(s.GameObject, trigger);
        Assert.Equal(1, _f.LogCount("NewSoldier.soldiersit is not set in the scene."));
        // The named message must take the place of a bare null reference, not come in addition to
        // one.
        Assert.Equal(0, _f.LogCount(nameof(NullReferenceException)));
    }

    [Fact]
    public void Helpers_CalledFromAnyFile_NameTheArgumentAsWritten()
    {
        // The expected texts contain the variable names lift and bare as well as this class's
        // name, so renaming any of them breaks the assertions.
        GameObject? lift = null;
        var ex = Assert.Throws<InvalidOperationException>(() => MissionActions.PauseMover(lift));
        Assert.Equal("MissionActionsTests.lift is not set in the scene.", ex.Message);
        var bare = new GameObject("Lift");
        ex = Assert.Throws<InvalidOperationException>(() => MissionActions.Need<PathMover>(bare));
        Assert.Equal("MissionActionsTests.bare (\"Lift\") has no PathMover.", ex.Message);
    }
}
