/*
 * Tests the follow camera SmoothFollows and two simple look-at components by running engine frames
 * with a chosen length and reading the resulting transforms. Damping times frame time is the share
 * of the remaining way covered in one frame, so the expected numbers follow from the values each
 * test sets. No window is opened.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Host;

namespace Gatehouse.Game.Tests.Actors;

public sealed class FollowCameraTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Leaves distance, height and damping at their defaults; the expected positions below rely on
    /// a distance of 10 and a height of 5.
    /// </summary>
    private (SmoothFollows cam, Transform target) Rig()
    {
        var target = new GameObject("car").Transform;
        var cam = new GameObject("cam").AddComponent<SmoothFollows>();
        cam.target = target;
        return (cam, target);
    }

    [Fact]
    public void Camera_SitsBehindAndAbove_AndLooksAtTheTarget_WhenDampingSnaps()
    {
        var (cam, target) = Rig();
        target.Position = new Vector3(5, 1, 5);
        target.EulerAngles = new Vector3(0, 90, 0);
        cam.rotationDamping = 100; cam.heightDamping = 100; // damping × dt ≥ 1 snaps
        _engine.RunFrame(0.05f);
        var p = cam.Transform.Position;
        // At yaw 90 the target faces +X, so ten units behind it is 5 - 10 = -5, and the height is
        // 1 + 5 = 6.
        Assert.Equal(-5f, p.X, 3);
        Assert.Equal(6f, p.Y, 3);
        Assert.Equal(5f, p.Z, 3);
        Assert.True(Vector3.Distance(Vector3.Normalize(target.Position - p), cam.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void Heading_TakesTheShortArc_Through0()
    {
        var (cam, target) = Rig();
        target.EulerAngles = new Vector3(0, 350, 0);
        cam.rotationDamping = 1000;
        // 1000 × 0.02 is well over 1, so this frame snaps the heading to 350 and gives the glide a
        // known start.
        _engine.RunFrame(0.02f);
        Assert.Equal(350f, cam.Transform.EulerAngles.Y, 2);
        target.EulerAngles = new Vector3(0, 10, 0);
        cam.rotationDamping = 10; // a tenth of the way per 0.01 s frame
        _engine.RunFrame(0.01f);
        // The short arc from 350 to 10 is +20 degrees, and a tenth of it gives 352. Going the long
        // way, -340 degrees, would give 316.
        Assert.Equal(352f, cam.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void HeightGlides_AtItsDampingRate_AndStopsWhilePaused()
    {
        var (cam, target) = Rig();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.heightDamping = 2;
        _engine.RunFrame(0.1f); // 20% of the way to 5
        Assert.Equal(1f, cam.Transform.Position.Y, 3);
        // A time scale of 0 makes the scaled frame time 0, so the damped height cannot move
        // although frames still run.
        _engine.Time.TimeScale = 0;
        target.Position = new Vector3(3, 0, 0);
        _engine.RunFrame(0.1f);
        Assert.Equal(1f, cam.Transform.Position.Y, 3);
        Assert.Equal(3f, cam.Transform.Position.X, 3); // ground position still follows
    }

    [Fact]
    public void Presets_SetTheirValues_CameraSwitchKeepsDamping_MissingTargetFreezes()
    {
        var (cam, _) = Rig();
        cam.truck_camrotation = new GameObject("truckview").Transform;
        cam.Truck_Cam_rotation();
        Assert.Equal((cam.truck_camrotation, 10f, 3f, 0.5f, 0.5f), (cam.target, cam.distance, cam.height, cam.heightDamping, cam.rotationDamping));
        var other = new GameObject("o").Transform;
        cam.CameraSwitch(other, 20, 7);
        // CameraSwitch replaces target, distance and height only; both 0.5 damping values are left
        // from the truck preset.
        Assert.Equal((other, 20f, 7f, 0.5f, 0.5f), (cam.target, cam.distance, cam.height, cam.heightDamping, cam.rotationDamping));
        // Copies the unset view into target, so target becomes null and the following frames must
        // leave the camera where it is.
        cam.player_cams(); // playercam was never set
        _engine.RunFrame(0.02f);
        var pose = cam.Transform.Position;
        _engine.RunFrame(0.02f);
        Assert.Equal(pose, cam.Transform.Position);
        Assert.Null(cam.target);
    }

    [Fact]
    public void LookAtComponents_FaceTheirTarget()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(0, 0, -4);
        var a = new GameObject("a").AddComponent<follow_Target>();
        a.target = t;
        var b = new GameObject("b").AddComponent<FollowTarget1>();
        b.Target = t;
        _engine.RunFrame(0.02f);
        // The target lies straight behind at -Z, so facing it means a yaw of 180, reached in one
        // frame without damping.
        Assert.Equal(180f, a.Transform.EulerAngles.Y, 2);
        Assert.Equal(180f, b.Transform.EulerAngles.Y, 2);
    }
}
