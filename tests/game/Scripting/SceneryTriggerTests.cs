/*
 * Drives small scene components with touches and timed frames, then reads back active flags,
 * rotations and log lines. Each test builds its objects and sets their fields first, then either
 * touches a trigger object through Enter or runs frames on the engine field. xUnit makes a new
 * instance of the class for each case, so a case has its own engine, which Dispose releases
 * afterwards.
 */
using Gatehouse.Game.Scripting;
using Gatehouse.Host;

namespace Gatehouse.Game.Tests.Scripting;

public sealed class SceneryTriggerTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private static void Enter(GameObject target, GameObject other) => Flow.MissionFixture.Touch(target, other);

    [Theory]
    [InlineData("Prison1", true)]
    [InlineData("soldier", true)]
    [InlineData("soldier1", true)]
    [InlineData("Soldier", false)]
    [InlineData("Player", false)]
    public void EndPoint_CutsCamerasAndStraightensTheWalker(string tag, bool cuts)
    {
        // Tags are told apart by case: "soldier" cuts the cameras, while "Soldier" leaves them and
        // the walker's turn alone.
        var ep = new GameObject("end").AddComponent<endPoint>();
        ep.Cam1 = new GameObject("cam1");
        ep.Cam2 = new GameObject("cam2");
        ep.Cam2.SetActive(false);
        var walker = new GameObject("w") { Tag = tag };
        walker.Transform.EulerAngles = new Vector3(10, 120, 5);
        Enter(ep.GameObject, walker);
        Assert.Equal(!cuts, ep.Cam1.ActiveSelf);
        Assert.Equal(cuts, ep.Cam2.ActiveSelf);
        Assert.Equal(cuts, _engine.Log.Lines.Any(l => l.Text == "hi"));
        Assert.Equal(cuts ? Vector3.Zero : new Vector3(10, 120, 5), CutSceneStage.Round(walker.Transform.EulerAngles));
    }

    [Theory]
    [InlineData("prison", true)]
    [InlineData("Prison", false)]
    [InlineData("prison ", false)]
    public void ReSize_StandsOnlyTheExactPrisonerUpright(string name, bool straightened)
    {
        var volume = new GameObject("reset").AddComponent<reSize>();
        var p = new GameObject(name);
        p.Transform.EulerAngles = new Vector3(70, 200, 40);
        // The rotation is read back before the touch, so an untouched object can be compared
        // exactly, without a trip through Euler angles.
        var before = p.Transform.Rotation;
        Enter(volume.GameObject, p);
        if (!straightened) { Assert.Equal(before, p.Transform.Rotation); return; }
        // W is the cosine of half the turn. Abs is needed because a quaternion and its negative
        // are the same rotation, and Min keeps a W rounded to just above 1 from making Acos return
        // NaN. A W of 0.99996 gives about 1.02 degrees, inside the limit.
        float angle = 2 * MathF.Acos(Math.Min(1f, MathF.Abs(p.Transform.Rotation.W))) * Angles.Rad2Deg;
        Assert.InRange(angle, 0f, 1.5f);
    }

    [Fact]
    public void CheckpointSequence_ShowsOneAtATime_PointsTheArrow_AndEnds()
    {
        var cps = Enumerable.Range(0, 3).Select(i => new GameObject($"cp{i}").AddComponent<Checkpoint>()).ToArray();
        var arrow = new GameObject("arrow").AddComponent<LookAtTargetController>();
        var ctl = new GameObject("ctl").AddComponent<CheckpointController>();
        ctl.CheckpointsList = cps;
        ctl.Arrow = arrow;
        // The list and the arrow are set before this frame, since it is the one that shows the
        // first checkpoint and aims the arrow.
        _engine.RunFrame(0.02f);
        Assert.Equal(new[] { true, false, false }, cps.Select(c => c.GameObject.ActiveSelf));
        Assert.Same(cps[0].Transform, arrow.Target);
        var car = new GameObject("car");
        Enter(cps[0].GameObject, car);
        Assert.Equal(new[] { false, true, false }, cps.Select(c => c.GameObject.ActiveSelf));
        Assert.Null(cps[0].CheckpointActivated); // the old checkpoint no longer calls back
        Enter(cps[1].GameObject, car);
        Enter(cps[2].GameObject, car);
        Assert.All(cps, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.Equal(3, _engine.Log.Count("Activate"));
    }

    [Fact]
    public void Checkpoint_WithNoListener_OnlyLogs()
    {
        var cp = new GameObject("cp").AddComponent<Checkpoint>();
        Enter(cp.GameObject, new GameObject("x"));
        Assert.Contains(_engine.Log.Lines, l => l.Text == "Activate");
    }

    [Fact]
    public void LookAtTarget_SmoothTurnsPartWay_PlainTurnsAtOnce()
    {
        var target = new GameObject("t").Transform;
        target.Position = new Vector3(10, 0, 0);
        var smooth = new GameObject("s").AddComponent<LookAtTargetController>();
        smooth.Target = target;
        var plain = new GameObject("p").AddComponent<LookAtTargetController>();
        plain.Target = target; plain.smooth = false;
        _engine.RunFrame(0.05f); // damping 6 × 0.05 = 30% of the way
        // The target lies along +X from the origin, a yaw of 90 degrees, and 30% of that is 27.
        Assert.Equal(90f, plain.Transform.EulerAngles.Y, 2);
        Assert.Equal(27f, smooth.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Turntable_Turns7DegreesPerGameSecond_AndNotWhenOff()
    {
        var t = new GameObject("t").AddComponent<RotateObject>();
        var off = new GameObject("off").AddComponent<RotateObject>();
        _engine.RunFrame(0.02f);
        // One frame of turning has passed: 7 × 0.02 = 0.14 degrees. The other table runs 100
        // frames, 2 s, and reaches 14.
        off.rotate = false;
        for (int i = 0; i < 99; i++) _engine.RunFrame(0.02f);
        Assert.Equal(14f, t.Transform.EulerAngles.Y, 1);
        Assert.Equal(0.14f, off.Transform.EulerAngles.Y, 2);
        _engine.Time.TimeScale = 0;
        _engine.RunFrame(0.02f);
        Assert.Equal(14f, t.Transform.EulerAngles.Y, 1);
    }
}
