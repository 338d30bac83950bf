using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Vehicles;

using Physics = Gatehouse.Host.Physics.Physics;

/// <summary>
/// Moves each of the car's wheel visuals up and down with its spring, so the tyre rests on the
/// ground it stands on (and drops into a dip, rises over a kerb) instead of staying at the hub
/// point. It casts the same rays as the <see cref="CarController"/> beside it and only sets the
/// wheels' local positions; their spin and steer stay the controller's.
/// </summary>
[ExecutionOrder(10)]
public sealed class WheelTravel : Component
{
    /// <summary>How fast a wheel follows its spring, per second (smooths the physics steps).</summary>
    public float Follow = 30f;

    private CarController? _car;
    private float[] _drop = [];

    protected override void Awake() => _car = GetComponent<CarController>();

    protected override void LateUpdate()
    {
        _car ??= GetComponent<CarController>();
        if (!_car) return;
        var car = _car!;
        var points = car.WheelPoints;
        var wheels = car.WheelVisuals;
        if (_drop.Length != points.Length) _drop = new float[points.Length];
        var t = Transform;
        var up = t.Up;
        float reach = car.SuspensionLength + car.WheelRadius;
        float k = Math.Clamp(Follow * Time.DeltaTime, 0f, 1f);
        for (int i = 0; i < points.Length && i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w) continue;
            // Hanging free the wheel drops to the end of its travel; on the ground it sits on the hit.
            var top = t.TransformPoint(points[i] + new Vector3(0, car.SuspensionLength * 0.5f, 0));
            float distance = Physics.Raycast(top, -up, out var hit, reach, car.GroundMask, QueryTriggerInteraction.Ignore) ? hit.Distance : reach;
            float drop = distance - car.WheelRadius - car.SuspensionLength * 0.5f;
            _drop[i] += (drop - _drop[i]) * k;
            w!.LocalPosition = points[i] - new Vector3(0, _drop[i], 0);
        }
    }
}
