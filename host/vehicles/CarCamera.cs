using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Vehicles;

using Physics = Gatehouse.Host.Physics.Physics;

/// <summary>
/// The chase camera: after every frame's updates it glides to a point behind and above its target
/// vehicle and looks a little above it, pulling in when a wall would come between. Mission code
/// writes the target and the third-person distance and height; the rest is tuning.
/// </summary>
[ExecutionOrder(100)]
public sealed class CarCamera : Component
{
    public CarController? Target;
    public float ThirdPersonDistance = 13.5f;
    public float ThirdPersonHeight = 4.5f;
    /// <summary>How quickly the camera closes on its wanted position, per second.</summary>
    public float PositionDamping = 8f;
    /// <summary>How quickly it swings round behind the car, per second.</summary>
    public float RotationDamping = 3f;
    /// <summary>Height above the car's origin the camera looks at.</summary>
    public float LookHeight = 1.2f;
    /// <summary>What the camera keeps out of (walls, buildings); vehicles and triggers never block it.</summary>
    public int ObstacleMask = ~(1 << CarController.VehicleLayer) & Layers.DefaultRaycastLayers;

    /// <summary>A jump of the target farther than this in one frame is a teleport: the camera cuts instead of gliding.</summary>
    public float TeleportDistance = 25f;

    private Vector3 _lastCarPosition;
    private float _yaw;
    private bool _placed;
    private CarController? _lastTarget;

    protected override void LateUpdate()
    {
        if (!Target || !Target!.GameObject.ActiveInHierarchy) { _placed = false; return; }
        if (Target != _lastTarget) { _placed = false; _lastTarget = Target; }
        var car = Target.Transform;
        // A car put somewhere else (a hand-over, a restart) gets the camera behind it at once, not a long glide.
        if (_placed && Vector3.DistanceSquared(car.Position, _lastCarPosition) > TeleportDistance * TeleportDistance) _placed = false;
        _lastCarPosition = car.Position;
        float dt = Time.UnscaledDeltaTime > 0 ? Time.DeltaTime : 0;
        float carYaw = Angles.Yaw(car.Forward);
        _yaw = _placed ? Angles.LerpAngle(_yaw, carYaw, RotationDamping * dt) : carYaw;
        float reach = ChaseView.DistanceScaleOf(Engine.Current);
        var back = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(0, _yaw, 0)) * ThirdPersonDistance * reach;
        var focus = car.Position + new Vector3(0, LookHeight, 0);
        var wanted = car.Position - back + new Vector3(0, ThirdPersonHeight * reach, 0);
        var toWanted = wanted - focus;
        float length = toWanted.Length();
        if (length > 0.01f && Physics.Raycast(focus, toWanted / length, out var hit, length, ObstacleMask, QueryTriggerInteraction.Ignore))
            wanted = focus + toWanted / length * Math.Max(1.5f, hit.Distance - 0.4f);
        Transform.Position = _placed ? Vector3.Lerp(Transform.Position, wanted, Math.Clamp(PositionDamping * dt, 0f, 1f)) : wanted;
        Transform.LookAt(focus);
        _placed = true;
    }

    /// <summary>Puts the camera straight behind its target on the next step (after a cut or a teleport).</summary>
    public void Snap() => _placed = false;
}

/// <summary>The player's chase-camera reach, one per engine: every chase camera's distance and height are multiplied by it.</summary>
public sealed class ChaseView : EngineSystem
{
    public float DistanceScale = 1f;
    public static ChaseView Of(Engine engine) => engine.GetSystem<ChaseView>() ?? engine.AddSystem(new ChaseView());
    public static float DistanceScaleOf(Engine engine) => engine.GetSystem<ChaseView>()?.DistanceScale ?? 1f;
}
