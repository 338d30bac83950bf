using Gatehouse.Host;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Damped follow camera: after every frame's updates it sits <see cref="distance"/> behind and
/// <see cref="height"/> above its target and looks at it. Ground position follows exactly; only the
/// heading and the height glide, at their damping rates per second of game time.
/// </summary>
public sealed class SmoothFollows : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public static int cameraSwitch { get => s_cameraSwitch.Value; set => s_cameraSwitch.Value = value; }
    private static readonly EngineStatic<int> s_cameraSwitch = new(StaticScope.Scene);
    public float X;
    public float Y;
    public Transform[] cameraSwitchView = [];
    public GameObject? CivilianHelper;
    public Transform? truck_camrotation;
    public Transform? playercam;
    public Transform? playercam1;
    public Transform? playercam2;
    public Transform? playercam3;
    public Transform? robbercam;
    public Transform? firecam;

    protected override void Start() => cameraSwitch = 0;

    protected override void LateUpdate()
    {
        if (!target) return;
        var t = target!;
        float dt = Time.DeltaTime;
        // The target as drawn: a vehicle is shown between its physics steps, and so must be followed.
        var at = t.DrawnPosition;
        float wantedYaw = Angles.ToEuler(t.DrawnRotation).Y + X;
        // The player's camera reach stretches this camera as it does the chase cameras.
        float reach = Gatehouse.Host.Vehicles.ChaseView.DistanceScaleOf(Engine.Current);
        float wantedHeight = at.Y + height * reach;
        float yaw = Transform.EulerAngles.Y;
        float y = Transform.Position.Y;

        yaw = Angles.LerpAngle(yaw, wantedYaw, rotationDamping * dt);
        y += (wantedHeight - y) * Math.Clamp(heightDamping * dt, 0f, 1f);

        var back = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(0, yaw, 0)) * distance * reach;
        var pos = at - back;
        Transform.Position = new Vector3(pos.X, y, pos.Z);
        Transform.LookAt(at);
    }

    public void player_cams() => Preset(playercam, 9, 3, 1, 2);
    public void player_cams1() => Preset(playercam1, 9, 3, 1, 2);
    public void player_cams2() => Preset(playercam2, 9, 3, 1, 2);
    public void player_cams3() => Preset(playercam3, 9, 3, 1, 2);
    public void rober_cams() => Preset(robbercam, 9, 3, 1, 2);
    public void Truck_Cam_rotation() => Preset(truck_camrotation, 10, 3, 0.5f, 0.5f);
    public void fire_Cam_rotation() => Preset(firecam, 10, 3, 0.5f, 0.5f);

    /// <summary>Switches target, distance and height; the damping of the last preset stays.</summary>
    public void CameraSwitch(Transform? setcam, float setdistance, float setheight)
    {
        target = setcam;
        distance = setdistance;
        height = setheight;
    }

    private void Preset(Transform? newTarget, float newDistance, float newHeight, float newHeightDamping, float newRotationDamping)
    {
        target = newTarget;
        distance = newDistance;
        height = newHeight;
        heightDamping = newHeightDamping;
        rotationDamping = newRotationDamping;
    }
}
