/*
 * Checks the pose arithmetic of transforms and the lookup of objects by name. Each test sets
 * angles, positions, parents or active states and reads the results back with no frame run, so
 * they must be right at once. Vectors go through Near, which allows a small distance, because
 * rotations in floats seldom come out exact.
 */
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw 90 looks along +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll keeps forward
    public void Forward_FollowsTheConvention(float pitch, float yaw, float roll, float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(pitch, yaw, roll);
        Near(new Vector3(x, y, z), t.Forward);
    }

    [Fact]
    public void Roll_IsAppliedBeforePitchAndYaw()
    {
        var t = new GameObject("t").Transform;
        // The order shows in the result: with yaw first, up would stay +Y until the roll tipped it
        // to -X.
        t.EulerAngles = new Vector3(0, 90, 90);
        // Roll 90 tips up toward -X; yaw 90 then turns that -X into +Z.
        Near(new Vector3(0, 0, 1), t.Up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(0, 350, 0)]
    [InlineData(45, 200, 300)]
    public void EulerAngles_ReadBackIn0To360(float pitch, float yaw, float roll)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(pitch, yaw, roll);
        var e = t.EulerAngles;
        // The top of the range is just under 360, so a full turn has to read as 0, and -10 comes
        // back as 350. The pitches stay within 90 degrees of level, where the angles read back are
        // the ones set.
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f - 1e-4f);
        Assert.Equal(Angles.Wrap360(pitch), e.X, 2);
        Assert.Equal(Angles.Wrap360(yaw), e.Y, 2);
        Assert.Equal(Angles.Wrap360(roll), e.Z, 2);
    }

    [Fact]
    public void LookAt_TurnsForwardToThePoint_WithWorldUp()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(11, 2, 3));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Assert.Equal(90f, t.EulerAngles.Y, 3);
    }

    [Fact]
    public void ChildWorldPose_ComposesParent()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.GameObject).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then turn, then move: (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0) by yaw 90, then
        // (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        child.Position = new Vector3(10, 0, -4);
        // The way back: (10, 0, -4) less the parent's position is (0, 0, -4), turned back (4, 0,
        // 0), and halved (2, 0, 0).
        Near(new Vector3(2, 0, 0), child.LocalPosition);
        child.SetParent(null);
        Near(new Vector3(10, 0, -4), child.Position);
    }

    [Fact]
    public void Find_WalksChildPaths()
    {
        var root = new GameObject("Canvas");
        var menu = new GameObject("MainMenu", root);
        new GameObject("Play", menu);
        Assert.Same(menu.Transform.Find("Play")!.GameObject, GameObject.Find("Canvas/MainMenu/Play"));
        Assert.Null(GameObject.Find("Canvas/Nope"));
        // Play stays switched on itself; its inactive parent is enough to hide it from Find.
        menu.SetActive(false);
        Assert.Null(GameObject.Find("Play"));
        Assert.NotNull(GameObject.FindIncludingInactive("Play"));
    }
}
