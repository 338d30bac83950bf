using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Scenes;

namespace Narrate.Tests.Demo;

/// <summary>The 3D room's camera, after the capsule has turned.</summary>
public sealed class RoomCameraTests : RoomFixture
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void TheCamera_SwingsRoundBehindTheWayTheCapsuleFaces(float heading)
    {
        Load("NarrationDemo3D");
        Run(0.5f);
        var player = GameObject.Find("Player")!;
        var cam = GameObject.Find("Main Camera")!.Transform;
        player.Transform.EulerAngles = new Vector3(0, heading, 0);
        Run(3f);
        var facing = player.Transform.Forward;
        facing.Y = 0;
        var look = cam.Forward;
        look.Y = 0;
        float off = MathF.Abs(Angles.DeltaAngle(Angles.Yaw(facing), Angles.Yaw(look)));
        Assert.True(off < 10f, $"the camera looks {off:F0}° away from the way the capsule faces");
        var toPlayer = player.Transform.Position - cam.Position;
        toPlayer.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), Vector3.Normalize(facing)) > 0.9f, "the camera is not behind the capsule");
    }

    // Turned round at the wall near the hall's end, the place behind the capsule lies outside the hall.
    [Fact]
    public void TurnedRoundAtTheFarWall_TheCameraStaysInsideTheHall_OnTheCapsule()
    {
        Load("NarrationDemo3D");
        Run(0.5f);
        var player = GameObject.Find("Player")!;
        var cam = GameObject.Find("Main Camera")!.Transform;
        player.Transform.Position = new Vector3(0, 1, 20);
        player.Transform.EulerAngles = new Vector3(0, 180, 0);
        Run(3f);
        Assert.InRange(cam.Position.Z, -9f, 25f);
        var to = Vector3.Normalize(player.Transform.Position - cam.Position);
        Assert.True(Vector3.Dot(to, cam.Forward) > 0.95f, "the capsule is off the middle of the view");
        // Nothing solid between: the low wall at z = 21 is what stood in the way.
        Assert.False(Physics.Raycast(cam.Position, to, out _, Vector3.Distance(cam.Position, player.Transform.Position) - 0.6f), "the view of the capsule is blocked");
    }
}
