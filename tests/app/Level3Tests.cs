using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.App.Tests;

/// <summary>Level 3 played headless: the harbour boarding, the hand-over of the submarine, its buttons, and the run to the outpost.</summary>
public sealed class Level3Tests : IDisposable
{
    private MissionRun _run = null!;

    public void Dispose() => _run?.Dispose();

    private void Load(int level) => _run = new MissionRun(level);

    private void Frames(int n) => _run.Frames(n);

    private GameObject Any(string name) => _run.Find(name);

    private GameManager_QV01 Manager => _run.Manager;

    /// <summary>Presses play and runs the boarding until the player has the boat; returns whether the close camera was on before that.</summary>
    private bool PlayTheBoarding()
    {
        Manager.playButton();
        Frames(1);
        Assert.False(Manager.mainCamera!.GetComponent<Camera>()!.Enabled);
        Assert.True(Any("HarbourCamWide").ActiveInHierarchy);
        bool closeSeen = false;
        for (int f = 0; f < 60 / _run.Dt && !Manager.timeCheck; f++)
        {
            Frames(1);
            closeSeen |= Any("HarbourCamClose").ActiveInHierarchy && !Manager.timeCheck;
        }
        Assert.True(Manager.timeCheck, "the boarding never handed the submarine over");
        return closeSeen;
    }

    [Fact]
    public void Boarding_SeatsThePrisonerAtTheHatch_ThenHandsTheBoatOver_AndTheRunToTheOutpostWins()
    {
        Load(3);
        bool closeSeen = PlayTheBoarding();

        // The escort played out: hatch lifted, guard posted, rear escort at ease, prisoner seated on the rim.
        Assert.True(closeSeen);
        Assert.True(Any("SubHatch").GetComponent<Animator>()!.Enabled);
        Assert.True(Any("Gangway").GetComponent<Animator>()!.Enabled);
        Assert.Equal("Idle", Any("HarbourGuard").GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("Idle3", Any("HarbourEscort").GetComponent<Animator>()!.CurrentStateName);
        Assert.False(Any("HarbourPrisoner").ActiveSelf);
        var seated = Any("SeatedPrisoner");
        Assert.True(seated.ActiveInHierarchy);
        Assert.Contains(seated.GetComponent<Animator>()!.CurrentStateName, new[] { "Sit", "Sitting" });
        Assert.True(Vector3.Distance(seated.Transform.Position, Any("PrisonerSeat").Transform.Position) < 0.01f);

        // The hand-over: cut scene gone, main camera far behind, controls and rise/dive buttons shown.
        var body = Manager.submarinChild!;
        Assert.False(Any("HarbourCutScene").ActiveSelf);
        Assert.False(body.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(Manager.mainCamera!.GetComponent<Camera>()!.Enabled);
        var cam = Manager.mainCamera.GetComponent<CarCamera>()!;
        Assert.Same(body.GetComponent<CarController>(), cam.Target);
        Assert.Equal((120f, 22f), (cam.ThirdPersonDistance, cam.ThirdPersonHeight));
        Assert.True(Manager.drivingControls!.ActiveInHierarchy);
        Assert.True(Manager.submarinButton!.ActiveInHierarchy);

        // Sail through every buoy gate in turn, then into the outpost's dock, through the controls' inputs.
        var car = body.GetComponent<CarController>()!;
        var guide = body.GetComponent<WayPointSystem>()!;
        car.ReadPlayerInput = false;
        // All the way the chase camera frames the boat: near, facing it, in the clear, and never inside the harbour's walls.
        float farthest = 0, leastFacing = 1;
        int hidden = 0, inside = 0;
        for (int f = 0; f < 150 / _run.Dt && !Manager.successPannel!.ActiveSelf; f++)
        {
            var target = ActiveTagged("waypoint") ?? ActiveTagged("Level3")!;
            (car.SteerInput, car.ThrottleInput) = Steer(body.Transform, target.Transform.Position);
            Frames(1);
            var eye = cam.Transform.Position;
            var boat = body.Transform.Position + new Vector3(0, cam.LookHeight, 0);
            var toBoat = boat - eye;
            farthest = MathF.Max(farthest, toBoat.Length());
            leastFacing = MathF.Min(leastFacing, Vector3.Dot(Vector3.Normalize(toBoat), cam.Transform.Forward));
            if (Physics.Raycast(eye, toBoat, toBoat.Length() - 3f, cam.ObstacleMask, QueryTriggerInteraction.Ignore)) hidden++;
            if (Physics.CheckSphere(eye, 0.2f, cam.ObstacleMask, QueryTriggerInteraction.Ignore)) inside++;
        }
        Assert.InRange(farthest, 10f, 45f);
        Assert.True(leastFacing > 0.9f, $"the boat left the middle of the view ({leastFacing})");
        Assert.Equal((0, 0), (hidden, inside));
        Assert.True(Manager.successPannel!.ActiveSelf, $"no success; the boat stopped at {body.Transform.Position}");
        Assert.True(guide.Collected > 1);
        Assert.Equal(guide.SamarinWayPointGroup[0].ChildCount, guide.Collected);
        Assert.Equal(guide.Collected - 1, guide.currpoint);
        Assert.False(Manager.Arrow[1].ActiveSelf);
        Assert.Contains(_run.Engine.Log.Lines, l => l.Text == "success");
        Assert.DoesNotContain(_run.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Past the last buoy gate a driver heads straight for the dock: from anywhere across that gate the
    /// way there must be open water, not the jetty's end (a boat nosed into it hardly backs off), with
    /// room to turn into the dock.
    /// </summary>
    [Fact]
    public void FromAnywhereAcrossTheLastGate_TheStraightWayToTheDock_IsOpenWater()
    {
        Load(3);
        Frames(2);
        var guide = Manager.submarinChild!.GetComponent<WayPointSystem>()!;
        var gates = guide.SamarinWayPointGroup[0];
        var gate = gates.GetChild(gates.ChildCount - 1);
        var goal = _run.Engine.Lifecycle.Objects.First(g => g.IsAlive && g.CompareTag("Level3")).Transform.Position;
        float half = gate.GetComponent<BoxCollider>()!.Size.X / 2;
        var blocked = new List<string>();
        for (float t = -1; t <= 1.001f; t += 0.125f)
        {
            var from = gate.Position + gate.Right * (half * t);
            var way = new Vector3(goal.X - from.X, 0, goal.Z - from.Z);
            // Stop at the goal zone's edge; the boat's beam is about 6 m, so look along both sides too.
            float length = way.Length() - 8;
            var along = Vector3.Normalize(way);
            var side = new Vector3(along.Z, 0, -along.X) * 3;
            foreach (var lane in new[] { -side, Vector3.Zero, side })
                if (Physics.Raycast(from + lane + new Vector3(0, 1, 0), along, length, Layers.AllLayers, QueryTriggerInteraction.Ignore))
                    blocked.Add($"{t:F2}{(lane == Vector3.Zero ? "" : lane.X > 0 ? "+" : "-")}");
        }
        Assert.True(blocked.Count == 0, $"the way to the dock is blocked from {string.Join(", ", blocked)} across the gate");
        // And the dock lies far enough on for the turn into it: at speed the boat's circle is some 60 m across.
        Assert.InRange(Vector3.Distance(gate.Position with { Y = 0 }, goal with { Y = 0 }), 35f, 60f);
    }

    [Fact]
    public void RiseAndDiveButtons_AlternateAndMoveTheHull_ClickedThroughTheScreen()
    {
        Load(3);
        PlayTheBoarding();
        var hull = Any("Hull").Transform;
        var rise = Any("RiseButton");
        var dive = Any("DiveButton");
        Assert.True(rise.ActiveInHierarchy);
        Assert.False(dive.ActiveSelf);

        Click(rise);
        Frames((int)(2 / _run.Dt));
        Assert.False(rise.ActiveSelf);
        Assert.False(dive.ActiveSelf);
        Assert.InRange(hull.LocalPosition.Y, 0.2f, 0.6f);
        Frames((int)(2.2f / _run.Dt));
        Assert.True(dive.ActiveSelf);

        Click(dive);
        Frames((int)(8 / _run.Dt));
        Assert.InRange(hull.LocalPosition.Y, -1.5f, -1.0f);
        Assert.True(rise.ActiveSelf);
        Assert.False(dive.ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(9)]
    public void InTheJeepLevels_TheSubmarineIsOnlyAtItsBerthInLevel9_AndLeavesTheJeepsRoutesAlone(int level)
    {
        Load(level);
        Manager.playButton();
        Frames(150);
        var body = Manager.submarinChild!;
        // Only level 9's set-up shows it, as scenery: held still at the berth, not sailed.
        Assert.Equal(level == 9, body.ActiveInHierarchy);
        Assert.True(body.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(Vector3.Distance(body.Transform.Position, new Vector3(31, 0, -418)) < 0.01f);
        Assert.False(body.GetComponent<CarController>()!.Enabled && level == 9);
        Assert.False(Manager.level[2].ActiveSelf);
        var jeepGuide = Manager.jeep!.GetComponent<WayPointSystem>()!;
        Assert.All(jeepGuide.CarWaypointGroup, g => Assert.True(g.GameObject.ActiveSelf, g.Name));
    }

    private void Click(GameObject widget)
    {
        var ui = UiSystem.Ensure(_run.Engine);
        Assert.True(ui.TryGetClickPoint(widget.GetComponent<RectTransform>()!, out var point, out var why), why);
        _run.Engine.Input.Virtual.PointerDown(point);
        Frames(1);
        _run.Engine.Input.Virtual.PointerUp(point);
        Frames(1);
    }

    private GameObject? ActiveTagged(string tag) =>
        _run.Engine.Lifecycle.Objects.FirstOrDefault(g => g.IsAlive && g.ActiveInHierarchy && g.CompareTag(tag));

    private static (float steer, float throttle) Steer(Transform boat, Vector3 target)
    {
        var to = target - boat.Position;
        float angle = Angles.DeltaAngle(Angles.Yaw(boat.Forward), Angles.Yaw(to));
        return (Math.Clamp(angle / 20f, -1f, 1f), MathF.Abs(angle) > 70 ? 0.4f : 1f);
    }

    /// <summary>
    /// A driver who misses a buoy gate circles back to it on full lock: slowed down, the boat's
    /// circle has to fit between the buoys, or it swings round the gate for good.
    /// </summary>
    [Theory]
    [InlineData(15f)]
    public void OnFullLock_TheBoatsCircle_FitsBetweenTheBuoys(float kmh)
    {
        Load(3);
        PlayTheBoarding();
        var boat = Manager.submarinChild!;
        var car = boat.GetComponent<CarController>()!;
        car.ReadPlayerInput = false;
        // Open water between the islet and the outpost.
        boat.Transform.Position = new Vector3(150, boat.Transform.Position.Y, -600);
        Frames(5);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int f = 0; f < 60 / _run.Dt; f++)
        {
            car.SteerInput = 1;
            car.ThrottleInput = car.SpeedKmh < kmh ? 1 : 0;
            Frames(1);
            if (f * _run.Dt < 15) continue;
            var p = boat.Transform.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        float across = MathF.Max(maxX - minX, maxZ - minZ);
        float gate = boat.GetComponent<WayPointSystem>()!.waypoints[0]!.GetComponent<BoxCollider>()!.Size.X;
        Assert.True(across > 5, $"the boat did not go round ({across:F1} m)");
        Assert.True(across < gate, $"at {kmh} km/h the boat's circle is {across:F1} m across, the gate {gate:F0} m");
    }
}
