using Gatehouse.Game.Actors;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.App.Tests;

/// <summary>The driving HUD's speed readout, the helicopter's height readout and the ring under it.</summary>
public sealed class LandingAidsTests
{
    [Fact]
    public void SpeedReadout_HiddenOnTheBriefing_ShowsTheJeepsRealSpeed_AndHidesWhenControlGoes()
    {
        using var run = new MissionRun(1);
        var panel = run.Find("SpeedPanel");
        var readout = run.Find("HudCanvas").GetComponent<SpeedReadout>()!;
        run.Frames(3);
        Assert.False(panel.ActiveInHierarchy, "speed on the briefing");

        run.Manager.playButton();
        var car = run.Manager.jeep!.GetComponent<CarController>()!;
        car.ReadPlayerInput = false;
        car.ThrottleInput = 1;
        run.Run(3);
        var body = run.Manager.jeep.GetComponent<Rigidbody>()!;
        Assert.True(panel.ActiveInHierarchy, "no speed while driving");
        float kmh = body.Velocity.Length() * 3.6f;
        Assert.True(kmh > 15, $"the jeep hardly moves ({kmh} km/h)");
        // Read after the frame's physics: the shown figure is this frame's speed, not a fixed one.
        Assert.InRange(readout.Shown, (int)kmh - 1, (int)kmh + 2);
        Assert.Equal(readout.Shown.ToString(), run.Find("SpeedValue").GetComponent<Gatehouse.Host.UI.Text>()!.Content);

        run.Manager.timeCheck = false;
        run.Frames(1);
        Assert.False(panel.ActiveInHierarchy, "speed stays up without control");
        Assert.False(run.Find("FlightPanel").ActiveInHierarchy, "the helicopter's readout in a jeep level");
        Assert.Empty(run.Errors());
    }

    /// <summary>Offsets from the goal's foot on the pad, in the goal box's half sizes where marked.</summary>
    public static TheoryData<string, float, float, float, int> Spots => new()
    {
        { "low over the middle", 0, 1.2f, 0, LandingMarker.Holding },
        { "just under the box's top", 0, 5.8f, 0, LandingMarker.Holding },
        { "just over the box's top", 0, 6.3f, 0, LandingMarker.OverPad },
        { "high over the pad", 2, 20, -2, LandingMarker.OverPad },
        { "just inside the side", 6.9f, 1.2f, 0, LandingMarker.Holding },
        { "just outside the side", 7.1f, 1.2f, 0, LandingMarker.Away },
        { "beside the pad, far off", 40, 10, 25, LandingMarker.Away },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void GroundRing_TurnsGreenExactlyInsideTheHoldVolume_AndTheReadoutGivesTheHeightOverThePad(string where, float x, float y, float z, int look)
    {
        using var run = new MissionRun(8);
        run.Manager.playButton();
        run.Until(() =>
        {
            if (run.Manager.timeCheck) return true;
            // Through the pick-up nobody flies: no readout, no ring.
            Assert.False(run.Find("FlightPanel").ActiveInHierarchy || run.Find("GroundRing").ActiveInHierarchy, "a landing aid before the hand-over");
            return false;
        }, 90, "the hand-over");
        var goal = run.Find("GoalLevel6");
        var hold = goal.GetComponent<BoxCollider>()!;
        // The box the rows are written for: 14 m wide, 6 m tall, standing on the pad.
        Assert.Equal(new Vector3(14, 6, 14), hold.Size);

        var plane = run.Manager.plane!;
        var body = plane.GetComponent<Rigidbody>()!;
        var heli = plane.GetComponent<HelicopterController>()!;
        var marker = run.Find("LandingMarker").GetComponent<LandingMarker>()!;
        var readout = run.Find("HudCanvas").GetComponent<FlightReadout>()!;
        run.Frames(2);
        Assert.Equal(LandingMarker.Away, marker.Look);

        body.IsKinematic = true;
        var at = goal.Transform.Position + new Vector3(x, y, z);
        for (int f = 0; f < 5; f++)
        {
            body.MovePosition(at);
            run.Frames(1);
        }
        Assert.True(run.Find("GroundRing").ActiveInHierarchy, where);
        Assert.True(look == marker.Look, $"{where}: look {marker.Look}, body at {body.Position - goal.Transform.Position}, {readout.Metres} m");
        // Green means the hold runs: the ring never promises a fill the goal does not give.
        if (look == LandingMarker.Holding) Assert.True(heli.Filling, $"{where}: green but no fill");
        if (MathF.Abs(x) < 7 && MathF.Abs(z) < 7)
            Assert.Equal((int)MathF.Round(y), readout.Metres);
        Assert.True(run.Find("FlightPanel").ActiveInHierarchy, where);
        Assert.False(run.Find("SpeedPanel").ActiveInHierarchy, "a car's speed in the helicopter");
        Assert.Empty(run.Errors());
    }
}
