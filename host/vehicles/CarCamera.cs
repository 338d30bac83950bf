using Gatehouse.Host;

namespace Gatehouse.Host.Vehicles;

/// <summary>
/// The chase camera: after every frame's updates it glides to a point behind and above its target
/// vehicle and looks a little above it. Mission code writes the target and the third-person
/// distance and height; the rest is tuning.
/// </summary>
[ExecutionOrder(100)]
public sealed class CarCamera : Component
{
    public CarController? Target;
    public float ThirdPersonDistance = 13.5f;
    public float ThirdPersonHeight = 4.5f;
    /// <summary>How quickly the camera closes on its wanted position, per second.</summary>
    public float PositionDamping = 6f;
    /// <summary>How quickly it swings round behind the car, per second.</summary>
    public float RotationDamping = 3f;
    /// <summary>Height above the car's origin the camera looks at.</summary>
    public float LookHeight = 1.2f;

    private float _yaw;
    private bool _placed;

    protected override void LateUpdate()
    {
        if (!Target || !Target!.GameObject.ActiveInHierarchy) { _placed = false; return; }
        var car = Target.Transform;
        float dt = Time.DeltaTime;
        float carYaw = Angles.Yaw(car.Forward);
        _yaw = _placed ? Angles.LerpAngle(_yaw, carYaw, RotationDamping * dt) : carYaw;
        var back = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(0, _yaw, 0)) * ThirdPersonDistance;
        var wanted = car.Position - back + new Vector3(0, ThirdPersonHeight, 0);
        var focus = car.Position + new Vector3(0, LookHeight, 0);
        wanted = CameraObstruction.Clip(focus, wanted, Target.GameObject);
        Transform.Position = _placed ? Vector3.Lerp(Transform.Position, wanted, Math.Clamp(PositionDamping * dt, 0f, 1f)) : wanted;
        Transform.LookAt(focus);
        _placed = true;
    }

    /// <summary>Puts the camera straight behind its target on the next step (after a cut or a teleport).</summary>
    public void Snap() => _placed = false;
}

/// <summary>Keeps a camera out of walls: pulls the wanted point in front of the first solid thing between it and the focus.</summary>
public static class CameraObstruction
{
    /// <summary>Set by the physics layer; without it the camera is never clipped.</summary>
    public static Func<Vector3, Vector3, GameObject, Vector3?>? FirstHit;

    public static Vector3 Clip(Vector3 focus, Vector3 wanted, GameObject ignore)
    {
        if (FirstHit is null) return wanted;
        var hit = FirstHit(focus, wanted, ignore);
        if (hit is not { } p) return wanted;
        var dir = Vector3.Normalize(wanted - focus);
        return p - dir * 0.4f;
    }
}
