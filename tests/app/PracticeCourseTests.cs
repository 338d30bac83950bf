using Gatehouse.Game.Flow;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;
using static Gatehouse.App.Tests.MissionRun;

namespace Gatehouse.App.Tests;

/// <summary>The practice course in the army base: the jeep at once, one checkpoint at a time, the arrow on it, each one marked.</summary>
public sealed class PracticeCourseTests
{
    private static float AngleTo(GameObject arrow, Transform target)
    {
        var to = target.Position - arrow.Transform.Position;
        to.Y = 0;
        var fwd = arrow.Transform.Forward;
        fwd.Y = 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(fwd)), -1, 1)) * 180 / MathF.PI;
    }

    /// <summary>Steers at a point the way a driver would, slowing for the sharp turns.</summary>
    private static void Steer(CarController car, Vector3 at)
    {
        var to = at - car.Transform.Position;
        to.Y = 0;
        var fwd = car.Transform.Forward;
        fwd.Y = 0;
        float angle = MathF.Atan2(Vector3.Cross(fwd, to).Y, Vector3.Dot(fwd, to)) * 180 / MathF.PI;
        // Positive: the point lies to the right (yaw grows from +Z toward +X), and so does positive steer.
        car.SteerInput = Math.Clamp(angle / 25f, -1, 1);
        car.ThrottleInput = MathF.Abs(angle) > 60 ? 0.35f : 0.7f;
    }

    [Fact]
    public void TheCourse_ShowsOneCheckpointAtATime_PointsTheArrowAtIt_AndMarksEachOneReached()
    {
        using var run = new MissionRun(1, mode: 1, dt: 1 / 60f, before: e => e.Settings.SetInt(PracticeCourse.Key, 1));
        var gm = run.Manager;
        var jeep = gm.jeep!;
        Assert.False(Shown("StatementPanel"));
        Assert.True(jeep.ActiveInHierarchy && gm.drivingControls!.ActiveSelf);
        Assert.All(gm.Arrow, a => Assert.False(a.ActiveSelf));
        var arrow = run.Find("PracticeArrow");
        var label = run.Find("PracticeProgress").GetComponent<Text>()!;
        var lesson = run.Find("PracticeLesson").GetComponent<Text>()!;
        // No clock to show in practice: the gate count takes its place.
        Assert.False(Shown("CountdownPanel"));
        var points = Enumerable.Range(1, 6).Select(i => run.Find($"Checkpoint{i}")).ToArray();
        var flash = run.Find("CheckpointFlash");
        float clock = TimeController.instance!.RemainingTime;
        var car = jeep.GetComponent<CarController>()!;
        car.ReadPlayerInput = false;
        var audio = AudioSystem.Ensure(run.Engine);

        for (int i = 0; i < points.Length; i++)
        {
            Assert.Equal($"{i} / 6", label.Content);
            // Each lesson names the keys bound now, not a placeholder.
            Assert.DoesNotContain("{", lesson.Content);
            for (int k = 0; k < points.Length; k++) Assert.Equal(k == i, points[k].ActiveSelf);
            // The corner map marks the checkpoint to reach, not the mission's goal, and lines up the rest.
            Assert.Same(points[i].Transform, gm.Targets!.Goal);
            Assert.Equal(1 + points.Length - i, gm.Targets.Route.Count);
            car.ThrottleInput = 0;
            car.HandBrakeInput = true;
            run.Run(1.5f);
            car.HandBrakeInput = false;
            Assert.True(AngleTo(arrow, points[i].Transform) < 3, $"the arrow is {AngleTo(arrow, points[i].Transform):0}° off checkpoint {i + 1}");
            if (i == 0)
            {
                // The first one lies straight ahead: from the chase camera the drawn tip is up the screen from its tail.
                var shape = arrow.Transform.Find("Shape")!;
                var cam = RenderWorld.Of(run.Engine).MainView!;
                float Y(Vector3 p) => cam.WorldToViewportPoint(p, 16f / 9f).Y;
                Assert.True(Y(shape.Position + shape.Forward) > Y(shape.Position - shape.Forward), "the arrow points back at the jeep");
            }

            // Driven through, by steering at it.
            int before = run.Lines("Activate");
            run.Until(() => { Steer(car, points[i].Transform.Position); return run.Lines("Activate") > before; }, 40, $"reaching checkpoint {i + 1}",
                () => $"the jeep is at {jeep.Transform.Position} facing {jeep.Transform.EulerAngles.Y:0}, {car.SpeedKmh:0} km/h, steer {car.SteerInput:0.00} throttle {car.ThrottleInput:0.00}, wheels down {car.WheelsOnGround}");
            Assert.True(run.Errors().Count == 0, $"at {i}: " + string.Join("\n", run.Errors()));
            Assert.Equal(i + 1, run.Lines("Activate"));
            // Heard and seen: the chime, and the flash where the checkpoint stood.
            Assert.Same(MissionSounds.CheckpointDing, audio.LastOneShot);
            Assert.True(flash.ActiveSelf);
            Assert.True(Vector3.Distance(points[i].Transform.Position, flash.Transform.Position) < 0.01f);
            car.ThrottleInput = -1;
            run.Run(1);
            Assert.False(flash.ActiveSelf);
        }
        Assert.Equal("6 / 6", label.Content);
        Assert.Null(gm.Targets!.Goal);
        Assert.Empty(gm.Targets.Route);
        Assert.All(points, p => Assert.False(p.ActiveSelf));
        Assert.False(arrow.ActiveSelf);
        Assert.True(Shown("PracticeFinishPanel"));
        // The card takes the keys at once, the game stops behind it and Esc no longer pauses.
        Assert.Equal("PracticeAgain", UiSystem.Ensure(run.Engine).Focused?.GameObject.Name);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Shown("PauseButton"));
        // No clock in practice.
        Assert.False(gm.timeCheck);
        Assert.Equal(clock, TimeController.instance.RemainingTime);
        Assert.Equal(1, run.Lines("practice complete"));
        Assert.True(run.Errors().Count == 0, string.Join("\n", run.Errors()));
    }

    [Fact]
    public void InAMission_TheCourseStaysPutAway()
    {
        using var run = new MissionRun(1);
        run.Manager.playButton();
        run.Frames(5);
        Assert.False(Shown("PracticeCourse") || Shown("PracticeArrow") || Shown("PracticeHud"));
        Assert.True(run.Manager.Arrow[0].ActiveSelf);
    }

    [Fact]
    public void DrivingPastACheckpoint_WithoutTouchingIt_SaysSo_UntilTheJeepIsBackBeforeIt()
    {
        using var run = new MissionRun(1, mode: 1, dt: 1 / 60f, before: e => e.Settings.SetInt(PracticeCourse.Key, 1));
        var jeep = run.Manager.jeep!;
        var lesson = run.Find("PracticeLesson").GetComponent<Text>()!;
        var first = run.Find("Checkpoint1").Transform;
        run.Frames(2);
        string before = lesson.Content;
        Assert.DoesNotContain("Missed", before);

        // Beside the gate's posts and well past them: never through it.
        jeep.Transform.Position = first.Position + first.Forward * 20 + first.Right * 12 + Vector3.UnitY;
        run.Frames(3);
        Assert.StartsWith("Missed the gate", lesson.Content);
        Assert.Equal(0, run.Lines("Activate"));

        jeep.Transform.Position = first.Position - first.Forward * 15 + Vector3.UnitY;
        run.Frames(3);
        Assert.Equal(before, lesson.Content);
    }

    // Stuck nose-first against the camouflage pillars beside the base road, or wandered off: R puts
    // the jeep back on the way into the gate it is to reach, not onto level 1's route.
    [Theory]
    [InlineData(0, -6f, 14f)]   // before the first gate, off to the side of the road
    [InlineData(2, 3f, -18f)]   // on the slalom, nosed into the verge past the gate it missed
    [InlineData(3, -20f, 9f)]   // on the slalom, the other way across, off the far kerb
    [InlineData(5, -4f, -12f)]  // short of the last gate
    public void TheBackOnRoadKey_PutsTheJeepBackOnTheCourse_FacingAlongIt_WithTheGateAhead(int reached, float along, float aside)
    {
        using var run = new MissionRun(1, mode: 1, dt: 1 / 60f, before: e => e.Settings.SetInt(PracticeCourse.Key, 1));
        var jeep = run.Manager.jeep!;
        var practice = run.Find("Practice").GetComponent<PracticeCourse>()!;
        var points = Enumerable.Range(1, 6).Select(i => run.Find($"Checkpoint{i}").Transform).ToArray();
        run.Frames(2);
        for (int i = 0; i < reached; i++)
        {
            jeep.Transform.Position = points[i].Position + Vector3.UnitY;
            run.Frames(3);
        }
        Assert.Equal(reached, practice.Reached);
        var gate = points[reached];
        jeep.Transform.Position = gate.Position + gate.Forward * along + gate.Right * aside + Vector3.UnitY;
        jeep.Transform.Rotation = Angles.FromEuler(0, Angles.Yaw(gate.Forward) + 150, 0);
        run.Frames(2);

        var v = run.Engine.Input.Virtual;
        v.Press(Key.R); run.Frames(1); v.Release(Key.R); run.Frames(1);

        Assert.Equal(1, practice.Resets);
        var p = jeep.Transform.Position;
        // Short of the gate, facing down the avenue (+X) the course runs along, not across it to the
        // slalom gate, with the gate straight ahead, and no gate given away.
        Assert.True(Vector3.Dot(gate.Position - p, gate.Forward) > 5f, "not put back short of the gate");
        Assert.InRange(Angles.Yaw(jeep.Transform.Forward), 87f, 93f);
        Assert.InRange(AngleTo(jeep, gate), 0f, 3f);
        Assert.InRange(p.Z, -5f, 5f);
        Assert.Equal(reached, practice.Reached);
        var vel = jeep.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(new Vector2(vel.X, vel.Z).Length() < 0.5f, $"moving at {vel}");
    }

    // The slalom runs down the base avenue (centre line z = 0, kerbs at ±6 m). A gate whose inner
    // post stands on the centre line sends a driver down the middle round the post and out of it.
    [Fact]
    public void TheSlalomGates_EachCoverTheirLane_WithTheInnerPostInTheOtherLane()
    {
        using var run = new MissionRun(1, mode: 1, dt: 1 / 60f, before: e => e.Settings.SetInt(PracticeCourse.Key, 1));
        for (int i = 2; i <= 5; i++)
        {
            var gate = run.Find($"Checkpoint{i}");
            float half = gate.GetComponent<BoxCollider>()!.Size.X / 2, off = MathF.Abs(gate.Transform.Position.Z);
            Assert.True(off > 2f, $"gate {i} is not a slalom gate ({off} m off the centre line)");
            Assert.True(off - half <= -1.5f, $"gate {i} reaches only {half - off:0.0} m across the centre line");
            Assert.True(off + half >= 6f, $"gate {i} stops {6 - off - half:0.0} m short of the kerb");
        }
    }
}
