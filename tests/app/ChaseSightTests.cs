using Gatehouse.Host;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.App.Tests;

/// <summary>In the mission world, the chase camera pulls in in front of town scenery that would hide the vehicle.</summary>
public sealed class ChaseSightTests
{
    // A lamp post stands on the east pavement of the town-centre street north, at (6.6, 21.5): a vehicle
    // run up onto the pavement past it has it between itself and the camera.
    [Theory]
    [InlineData(1, 6.6f, 28.5f)]
    [InlineData(5, 6.6f, 29.5f)]
    public void ALampPost_BetweenTheChaseCameraAndTheVehicle_PullsTheCameraInFrontOfIt(int level, float x, float z)
    {
        using var run = new MissionRun(level);
        run.PlayToHandOver(120);
        var cam = run.Manager.mainCamera!.GetComponent<CarCamera>()!;
        var car = cam.Target!;
        car.ReadPlayerInput = false;
        run.Frames(10);
        float open = cam.BoomLength;
        MissionRun.Put(car.GameObject, new Vector3(x, 0, z), Angles.FromEuler(0, 0, 0));
        cam.Snap();
        run.Frames(60);
        Assert.True(cam.BoomLength < open - 4f, $"the boom is {cam.BoomLength:0.0} m of {open:0.0}");
        Assert.Empty(run.Errors());
    }
}
