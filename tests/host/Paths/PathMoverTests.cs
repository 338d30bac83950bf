/*
 * Tests a component that walks an object along the child points of a path and switches the
 * animator between walk and idle states. Path builds the points and Walker the figure with its
 * controller; a test then advances the engine with Frames and compares position, state flags and
 * state name. At speed 2 and a frame of 1/16 s the walker covers 0.125 units a frame, and the
 * frame counts in the tests are chosen from that. A second class runs the same component against a
 * trigger volume that pauses it.
 */
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Paths;

namespace Gatehouse.Host.Tests.Paths;

public sealed class PathMoverTests : IDisposable
{
    /// <summary>
    /// A power of two is exact in binary floating point, so the distances add up without drift: 8
    /// frames at speed 2 are exactly one unit.
    /// </summary>
    private const float Dt = 1f / 16f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.RunFrame(Dt); }

    /// <summary>
    /// The points become children in argument order, and that order is the route. The parent stays
    /// at the origin, so local and world positions agree.
    /// </summary>
    private static Transform Path(params Vector3[] points)
    {
        var path = new GameObject("path");
        for (int i = 0; i < points.Length; i++) new GameObject($"p{i}", path).Transform.Position = points[i];
        return path.Transform;
    }

    /// <summary>
    /// Gives the figure the controller states the tests look for. Passing null for idle leaves the
    /// mover without an idle state.
    /// </summary>
    private static (PathMover mover, Animator anim) Walker(Transform path, string? idle = "Idle")
    {
        var go = new GameObject("walker");
        new GameObject("Body", go);
        var ctrl = new AnimatorController("figure");
        // The clip holds a single key on the child named Body, so that child has to exist. The
        // three states share it because the tests look only at state names, not at poses.
        var still = new AnimationClip("still", 1f).Rotate("Body", (0f, Vector3.Zero));
        ctrl.AddState("Idle", still, loop: true);
        ctrl.AddState("Walk", still, loop: true);
        ctrl.AddState("Idle1", still, loop: true);
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctrl;
        var mover = go.AddComponent<PathMover>();
        mover.Path = path;
        mover.Speed = 2f;
        // With no turn speed the tests expect the figure to face its leg exactly, not part way
        // through a turn.
        mover.TurnSpeed = 0;
        mover.IdleState = idle;
        return (mover, anim);
    }

    /// <summary>
    /// Allows a thousandth of a unit, because positions and directions come out of float
    /// arithmetic.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void WalksThePointsInChildOrder_FacingTheWay_AndEndsAtTheLast()
    {
        var path = Path(new(0, 0, 0), new(2, 0, 0), new(2, 0, 4));
        var (mover, anim) = Walker(path);
        // The walker starts on p0, so index 0 is reported as well, and the list would show a point
        // reported twice.
        var reached = new List<int>();
        mover.PointReached += (_, i) => reached.Add(i);
        Frames(1);
        Assert.Equal("Walk", anim.CurrentStateName);
        Frames(8); // 9 frames × 0.125 = 1.125 units: past p0, toward p1
        Near(new Vector3(1.125f, 0, 0), mover.Transform.Position);
        Near(Vector3.UnitX, mover.Transform.Forward);
        // 49 frames make 6.125 units, just more than the route of 2 + 4, so the walker must stop
        // on the last point instead of overshooting by 0.125.
        Frames(40);
        Near(new Vector3(2, 0, 4), mover.Transform.Position);
        Assert.Equal(new[] { 0, 1, 2 }, reached);
        Assert.True(mover.HasArrived);
        Assert.False(mover.IsMoving);
        Assert.Equal("Idle", anim.CurrentStateName);
        // On arrival the figure keeps the direction of the last leg, +Z.
        Near(Vector3.UnitZ, mover.Transform.Forward);
    }

    [Fact]
    public void Pause_HaltsWhereItStands_AndIdles_ResumeGoesOn_StopEndsForGood()
    {
        var path = Path(new(0, 0, 0), new(10, 0, 0));
        var (mover, anim) = Walker(path);
        Frames(8);
        mover.Pause();
        // Read straight after Pause and compared exactly, so not even one more step may follow the
        // call.
        var at = mover.Transform.Position;
        Frames(20);
        Assert.Equal(at, mover.Transform.Position);
        Assert.True(mover.IsPaused);
        Assert.Equal("Idle", anim.CurrentStateName);

        mover.Resume();
        // Checked before another frame runs: Resume itself has to switch the state. The next 4
        // frames then add 0.5 units.
        Assert.Equal("Walk", anim.CurrentStateName);
        Frames(4);
        Near(at + new Vector3(0.5f, 0, 0), mover.Transform.Position);

        mover.Stop();
        var stoppedAt = mover.Transform.Position;
        // Stop differs from Pause here: a Resume after it must neither move the walker nor bring
        // back the walk state.
        mover.Resume();
        Frames(20);
        Assert.Equal(stoppedAt, mover.Transform.Position);
        Assert.True(mover.IsStopped);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Theory]
    [InlineData(null, "Walk")]        // no idle state: the walk state stays
    [InlineData("Idle", "Idle")]
    public void Pause_SwitchesToTheIdleState_OnlyWhenOneIsSet(string? idle, string expected)
    {
        var (mover, anim) = Walker(Path(new(0, 0, 0), new(10, 0, 0)), idle);
        Frames(4);
        mover.Pause();
        // No frame runs after Pause, so the switch has to happen inside the call.
        Assert.Equal(expected, anim.CurrentStateName);
    }

    [Fact]
    public void AStatePlayedJustBeforePausing_IsKept()
    {
        var (mover, anim) = Walker(Path(new(0, 0, 0), new(10, 0, 0)));
        Frames(4);
        // Pause may therefore not play the idle state blindly: it has to leave a state other than
        // the walk state alone, even one started in the same frame.
        anim.Play("Idle1", 0, 1f); // a script's wait pose, then the pause
        mover.Pause();
        Assert.Equal("Idle1", anim.CurrentStateName);
    }

    [Fact]
    public void Loop_GoesBackToTheFirstPoint()
    {
        var path = Path(new(0, 0, 0), new(1, 0, 0));
        var (mover, _) = Walker(path);
        mover.Loop = true;
        // 8 frames reach p1 at X = 1 and the other 4 walk back 0.5, so the next point is index 0
        // again.
        Frames(12); // 1.5 units: to p1 and half way back
        Near(new Vector3(0.5f, 0, 0), mover.Transform.Position);
        Assert.True(mover.IsMoving);
        Assert.Equal(0, mover.NextPoint);
    }

    [Fact]
    public void PausedGame_HaltsTheWalk()
    {
        var (mover, _) = Walker(Path(new(0, 0, 0), new(10, 0, 0)));
        Frames(2);
        var at = mover.Transform.Position;
        // Frames are still run with the full Dt; only the scale stops the walk, so a mover using
        // unscaled time would fail here.
        _engine.Time.TimeScale = 0;
        Frames(10);
        Assert.Equal(at, mover.Transform.Position);
    }

    [Fact]
    public void APathWithoutPoints_IsReported_AndTheWalkerStays()
    {
        var empty = new GameObject("empty").Transform;
        var (mover, _) = Walker(empty);
        // Placed away from the path's own origin, so being pulled to the path object would be
        // noticed as well.
        mover.Transform.Position = new Vector3(3, 0, 3);
        Frames(5);
        Assert.Equal(new Vector3(3, 0, 3), mover.Transform.Position);
        Assert.True(_engine.Log.Contains("path 'empty' has no points"));
    }
}

/// <summary>A walker on a path enters trigger volumes like any moved body.</summary>
public sealed class PathMoverContactTests : IDisposable
{
    /// <summary>
    /// A new engine for each of the two cases, so no body or contact carries over from one to the
    /// other.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Notes who entered, then pauses that object if it has a PathMover; other visitors are only
    /// noted.
    /// </summary>
    public sealed class StopPoint : Component
    {
        public readonly List<string> Entered = new();
        protected override void OnTriggerEnter(Contact c)
        {
            Entered.Add(c.OtherName);
            c.Other.GetComponent<PathMover>()?.Pause();
        }
    }

    [Theory]
    [InlineData(true)]   // a kinematic body on the walker
    [InlineData(false)]  // only a collider: it turns kinematic once moved
    public void WalkerEntersAStopVolume_WhichPausesItThere(bool kinematicBody)
    {
        var path = new GameObject("path");
        new GameObject("p0", path).Transform.Position = new Vector3(0, 0, 0);
        new GameObject("p1", path).Transform.Position = new Vector3(0, 0, 20);
        var walker = new GameObject("prisoner");
        if (kinematicBody) walker.AddComponent<Gatehouse.Host.Physics.Rigidbody>().IsKinematic = true;
        var capsule = walker.AddComponent<Gatehouse.Host.Physics.CapsuleCollider>();
        // The capsule's centre is half its height above the feet, so it stands on the path and
        // spans Y 0 to 1.8, well within the volume's 0 to 2.
        capsule.Radius = 0.3f; capsule.Height = 1.8f; capsule.Center = new Vector3(0, 0.9f, 0);
        var mover = walker.AddComponent<PathMover>();
        mover.Path = path.Transform;
        mover.Speed = 3f;
        var volume = new GameObject("stop") { Tag = "Prison1" };
        volume.Transform.Position = new Vector3(0, 1, 8);
        var box = volume.AddComponent<Gatehouse.Host.Physics.BoxCollider>();
        box.IsTrigger = true;
        // The box spans Z 7.5 to 8.5. The capsule's front, 0.3 ahead of the walker, meets it at
        // about Z = 7.2, which is why the final position may lie between 7 and 8.
        box.Size = new Vector3(4, 2, 1);
        var stop = volume.AddComponent<StopPoint>();
        // Five seconds at speed 3 would carry an unpaused walker to Z = 15, far past the volume,
        // so a missed trigger cannot pass as a stop.
        for (int i = 0; i < 300; i++) _engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "prisoner" }, stop.Entered);
        Assert.True(mover.IsPaused);
        Assert.InRange(walker.Transform.Position.Z, 7.0f, 8.0f);
    }
}
