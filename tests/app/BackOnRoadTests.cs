using Gatehouse.Game.Actors;
using Gatehouse.Host;

namespace Gatehouse.App.Tests;

/// <summary>The way back onto the road, used by a driver who has only just been handed the vehicle.</summary>
public sealed class BackOnRoadTests
{
    /// <summary>
    /// Levels with an opening cut scene keep the vehicle somewhere else until the hand-over: a reset
    /// on the first leg must lead from where the driver took over toward the first gate, not from
    /// where the vehicle waited.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(10)]
    public void RightAfterTheHandOver_TheFirstLegStartsWhereTheDriverTookOver(int level)
    {
        using var run = new MissionRun(level, dt: 1 / 60f);
        var gm = run.Manager;
        run.PlayToHandOver(90);
        run.Frames(5);
        var vehicle = level is 5 or 10 ? gm.truck! : gm.jeep!;
        var warn = vehicle.GetComponentInChildren<OffRouteWarning>()!;
        var took = vehicle.Transform.Position;

        Assert.True(warn.TryGetLeg(out var from, out var gate));
        Assert.True(Ground(from - took) < 3, $"the first leg starts at {from}, the driver took over at {took}");

        Assert.True(warn.BackOnRoad());
        var fwd = vehicle.Transform.Forward;
        var toGate = gate - vehicle.Transform.Position;
        float cos = (fwd.X * toGate.X + fwd.Z * toGate.Z) / (Ground(fwd) * Ground(toGate));
        Assert.True(cos > 0.9f, $"put back facing {fwd}, the gate lies {toGate} away");
        Assert.True(Ground(vehicle.Transform.Position - took) < 12, $"put back at {vehicle.Transform.Position}, {Ground(vehicle.Transform.Position - took):F0} m from where it stood");
    }

    // The truck's route cuts the corner at the town's east edge with a short diagonal leg from
    // (17, 0) to (1, 30); put back on it, the truck used to face the kerb across the corner.
    [Fact]
    public void Level5_PutBackOnTheLegAcrossTheCorner_TheTruckFacesDownAStreet()
    {
        using var run = new MissionRun(5, dt: 1 / 60f);
        var gm = run.Manager;
        run.PlayToHandOver(90);
        run.Frames(5);
        var truck = gm.truck!;
        var guide = truck.GetComponentInChildren<WayPointSystem>()!;
        var warn = truck.GetComponentInChildren<OffRouteWarning>()!;
        while (guide.currpoint < 4)
        {
            run.Engine.Lifecycle.DispatchContact(guide.GameObject, ContactKind.TriggerEnter, new Contact(guide.waypoints[guide.currpoint]!.GameObject, null, default, default, default));
            run.Frames(1);
        }
        Assert.True(warn.TryGetLeg(out var from, out var gate));
        Assert.True(Ground(gate - from) < 40, $"the leg {from} → {gate} is not the short one across the corner");

        truck.Transform.Position = new Vector3(14, 1.2f, 16);
        run.Frames(2);
        Assert.True(warn.BackOnRoad());
        run.Frames(2);
        float yaw = Angles.Yaw(truck.Transform.Forward);
        float offStreet = MathF.Abs(Angles.DeltaAngle(yaw, MathF.Round(yaw / 90f) * 90f));
        Assert.True(offStreet < 10, $"put back at {truck.Transform.Position} heading {yaw:0}°, across the streets");
    }

    // Lost after the last gate (level 2's ends 46 m short of the drop-off zone), the way back leads to the goal.
    [Fact]
    public void Level2_PastTheLastGate_BackOnTheRoadPutsTheJeepOnTheWayToTheDropOffZone()
    {
        using var run = new MissionRun(2, dt: 1 / 60f);
        var gm = run.Manager;
        run.PlayToHandOver(90);
        var jeep = gm.jeep!;
        var guide = jeep.GetComponent<WayPointSystem>()!;
        var warn = jeep.GetComponent<OffRouteWarning>()!;
        while (guide.Arrow!.ActiveSelf)
        {
            run.Engine.Lifecycle.DispatchContact(jeep, ContactKind.TriggerEnter, new Contact(guide.waypoints[guide.currpoint]!.GameObject, null, default, default, default));
            run.Frames(1);
        }
        var last = guide.waypoints[guide.Collected - 1]!.Position;
        var goal = gm.CurrentGoal!.Position;
        // In a courtyard behind the houses.
        jeep.Transform.Position = new Vector3(52, 1.2f, -54);
        run.Frames(2);
        Assert.True(warn.BackOnRoad());
        run.Frames(2);
        var p = jeep.Transform.Position;
        Assert.True(RouteLine.Distance(last, goal, p) < 1.5f, $"put back at {p}, off the way from {last} to {goal}");
        var fwd = jeep.Transform.Forward;
        var toGoal = goal - p;
        Assert.True((fwd.X * toGoal.X + fwd.Z * toGoal.Z) / (Ground(fwd) * Ground(toGoal)) > 0.95f, $"put back facing {fwd}, the goal lies {toGoal} away");
        Assert.True(Ground(toGoal) > 15f, "put back inside the goal zone");
    }

    /// <summary>
    /// The truck's roads run along the town's grid. Wherever the driver leaves it, the way back must
    /// face along a road: a reset facing across a corner puts the truck's nose at the kerb.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void TheTruckIsPutBackFacingAlongTheRoad_OnEveryLeg_CornersIncluded(int level)
    {
        using var run = new MissionRun(level, dt: 1 / 60f);
        var gm = run.Manager;
        run.PlayToHandOver(90);
        run.Frames(5);
        var truck = gm.truck!;
        truck.GetComponent<Gatehouse.Host.Vehicles.CarController>()!.ReadPlayerInput = false;
        var guide = truck.GetComponent<WayPointSystem>()!;
        var warn = truck.GetComponent<OffRouteWarning>()!;
        var bad = new List<string>();
        while (WayPointSystem.Looknow)
        {
            int at = guide.currpoint;
            Assert.True(warn.TryGetLeg(out var a, out var b));
            // Lost 15 m to the side of the leg's middle, then the key.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a));
            var lost = (a + b) / 2 + side * 15;
            MissionRun.Put(truck, lost, Quaternion.Identity);
            run.Frames(2);
            Assert.True(warn.BackOnRoad());
            float yaw = Angles.Yaw(truck.Transform.Forward);
            float offAxis = MathF.Abs(yaw - 90 * MathF.Round(yaw / 90));
            if (offAxis > 8) bad.Add($"leg {at}: put back at {truck.Transform.Position} facing {yaw:F0}°");
            Assert.Equal(at, guide.currpoint);

            run.PassGate(truck, guide);
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>
    /// R is the submarine's rise, so its way back is a key of its own: lost beside a buoy gate, that
    /// key puts the boat back on the leg facing the gate, still in the water, and the banner's button
    /// names it. R alone must not put it back.
    /// </summary>
    [Fact]
    public void Level3_LostBesideTheRoute_TheBoatsOwnKeyPutsItBackFacingTheGate()
    {
        using var run = new MissionRun(3, dt: 1 / 60f);
        var gm = run.Manager;
        run.PlayToHandOver(120);
        run.Frames(5);
        var boat = gm.submarinChild!;
        boat.GetComponent<Gatehouse.Host.Vehicles.CarController>()!.ReadPlayerInput = false;
        var warn = boat.GetComponent<OffRouteWarning>()!;
        float cruise = boat.Transform.Position.Y;
        Assert.True(warn.TryGetLeg(out var a, out var b));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a));
        var lost = (a + b) / 2 + side * 60;
        boat.Transform.Position = new Vector3(lost.X, cruise, lost.Z);
        run.Frames(3);
        Assert.True(warn.ResetOffered);
        var button = GameObject.FindIncludingInactive("BackOnRoadButton")!.GetComponentInChildren<Gatehouse.Host.UI.Text>(includeInactive: true)!;
        Assert.Equal("T  BACK ON THE ROUTE", button.Content);

        var v = run.Engine.Input.Virtual;
        v.Press(Key.R); run.Frames(1); v.Release(Key.R); run.Frames(1);
        Assert.Equal(0, warn.Resets);
        v.Press(Key.T); run.Frames(1); v.Release(Key.T);
        Assert.Equal(1, warn.Resets);
        run.Run(2f);
        var p = boat.Transform.Position;
        Assert.True(RouteLine.Distance(a, b, p) < 2f, $"put back at {p}, off the leg {a} → {b}");
        Assert.True(MathF.Abs(p.Y - cruise) < 0.6f, $"put back at height {p.Y:F2}, it cruised at {cruise:F2}");
        var fwd = boat.Transform.Forward;
        var toGate = b - p;
        Assert.True((fwd.X * toGate.X + fwd.Z * toGate.Z) / (Ground(fwd) * Ground(toGate)) > 0.95f, $"put back facing {fwd}, the gate lies {toGate} away");
        Assert.False(warn.IsOffRoute);
    }

    private static float Ground(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
