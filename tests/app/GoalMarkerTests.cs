using Gatehouse.Game.Actors;
using Gatehouse.Host;

namespace Gatehouse.App.Tests;

/// <summary>Past the last gate the arrow is gone: the edge marker leads on to the goal zone.</summary>
public sealed class GoalMarkerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void AfterTheLastGate_AGoalOutOfViewIsMarkedAtTheEdge(int level)
    {
        using var run = new MissionRun(level, dt: 1 / 60f);
        var gm = run.Manager;
        run.PlayToHandOver(90);
        var vehicle = level is 5 or 10 ? gm.truck! : gm.jeep!;
        var guide = vehicle.GetComponent<WayPointSystem>()!;
        var marker = run.Find("Guidance").GetComponent<GateIndicator>()!;
        var car = vehicle.GetComponent<Gatehouse.Host.Vehicles.CarController>()!;
        car.ReadPlayerInput = false;

        // Through every gate in turn, as if driven.
        while (WayPointSystem.Looknow) run.PassGate(vehicle, guide);
        Assert.False(gm.Arrow[gm.ArrowInUse].ActiveSelf);
        var goal = gm.Target[gm.changeTarget].Position;
        var last = guide.waypoints[guide.Collected - 1]!.Position;

        // Standing at the last gate with the goal behind: the marker shows the way to it.
        var away = new Vector3(last.X - goal.X, 0, last.Z - goal.Z);
        MissionRun.Put(vehicle, last, Angles.FromEuler(0, Angles.Yaw(away), 0));
        run.Frames(90);
        Assert.True(marker.Showing, "no marker with the goal behind the camera");
        Assert.True(marker.PointsAtGoal);
        Assert.InRange(marker.DistanceMeters, away.Length() - 3, away.Length() + 3);
        Assert.InRange(marker.Mark.AngleDegrees, 90, 270);

        // Turned toward it, the zone itself is in view and the marker goes.
        MissionRun.Put(vehicle, last, Angles.FromEuler(0, Angles.Yaw(-away), 0));
        run.Frames(120);
        Assert.False(marker.Showing, $"marker still shown at {marker.Mark}");
    }

    [Fact]
    public void TheMarkerGoesWithTheFailPanel_ThoughTheClockRunsOn()
    {
        using var run = new MissionRun(1, dt: 1 / 60f);
        var gm = run.Manager;
        run.PlayToHandOver(10);
        var jeep = gm.jeep!;
        var marker = run.Find("Guidance").GetComponent<GateIndicator>()!;
        jeep.GetComponent<Gatehouse.Host.Vehicles.CarController>()!.ReadPlayerInput = false;
        var gate = jeep.GetComponent<WayPointSystem>()!.waypoints[0]!.Position;
        var p = jeep.Transform.Position;
        MissionRun.Put(jeep, p, Angles.FromEuler(0, Angles.Yaw(new Vector3(p.X - gate.X, 0, p.Z - gate.Z)), 0));
        run.Frames(60);
        Assert.True(marker.Showing, "the gate behind the jeep is marked");

        gm.Fail();
        run.Frames(5);
        Assert.True(gm.failPannel!.ActiveSelf);
        Assert.True(gm.timeCheck, "the clock runs on behind the panel");
        Assert.False(marker.Showing, "the marker shows over the fail panel");
    }

}
