using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Vehicles;

using Physics = Gatehouse.Host.Physics.Physics;

/// <summary>
/// The chase camera: after every frame's updates it hangs on a boom behind and above its target
/// vehicle and looks a little ahead of it, farther ahead the faster it goes. Mission code writes
/// the target and the third-person distance and height; the rest is tuning.
///
/// The boom swings round behind the car at <see cref="RotationDamping"/>, led into a turn by the
/// car's yaw rate so it sits square behind it while the car turns instead of trailing the heading
/// (a trailing view hides how far the car has turned, and drivers steering from it overshoot). It is probed every frame
/// along its real direction, so neither a swing nor a reversing car takes the camera into a wall:
/// it pulls in quickly when something comes between (a wall, or a tree crown or lamp post that would
/// hide the car, see <see cref="SightLayer"/>), eases back out slowly, and where pulling in
/// would bring it closer than <see cref="MinDistance"/> it lifts over the obstacle instead. A
/// distance longer than <see cref="MaxDistance"/> is shortened to it with the height scaled alike,
/// so the angle the mission asked for stays and the vehicle stays in frame. It follows the car as
/// drawn (between physics steps), so the car sits still on screen at any frame rate.
/// </summary>
[ExecutionOrder(100)]
public sealed class CarCamera : Component
{
    public CarController? Target;
    public float ThirdPersonDistance = 13.5f;
    public float ThirdPersonHeight = 4.5f;
    /// <summary>How quickly it swings round behind the car, per second.</summary>
    public float RotationDamping = 8f;
    /// <summary>
    /// Seconds of the car's yaw rate added ahead of its heading: about 1 / <see cref="RotationDamping"/> cancels
    /// the lag of a steady turn; a little less keeps a hint of the car turning on screen.
    /// </summary>
    public float TurnLead = 0.1f;
    /// <summary>Most the lead may put the boom ahead of the heading, degrees (a spin on a crash must not swing the view).</summary>
    public float MaxTurnLead = 15f;
    /// <summary>How far the look point leans into a turn, degrees per degree of lead: the driver sees where the turn goes.</summary>
    public float LookIntoTurn = 0.6f;
    /// <summary>Height above the car's origin the boom hangs from and the camera looks at.</summary>
    public float LookHeight = 1.2f;
    /// <summary>How far ahead of the car the camera looks at top speed, metres (none standing still).</summary>
    public float LookAhead = 7f;
    /// <summary>Longest boom, metres; a longer written distance is shortened to it.</summary>
    public float MaxDistance = 38f;
    /// <summary>Shortest boom before the camera lifts over what is behind instead of pushing in against the car.</summary>
    public float MinDistance = 4.5f;
    /// <summary>How fast the boom shortens when something comes between (per second) and lengthens again once clear.</summary>
    public float PullInRate = 12f, EaseOutRate = 1.8f;
    /// <summary>Room kept between the camera and what it keeps out of, metres.</summary>
    public float ClearRadius = 0.4f;
    /// <summary>What the camera keeps out of (walls, buildings); vehicles and triggers never block it.</summary>
    public int ObstacleMask = ~(1 << CarController.VehicleLayer) & Layers.DefaultRaycastLayers;
    /// <summary>
    /// Layer of scenery the camera may pass through but must not sit behind: tree crowns, lamp posts.
    /// Scenes mark it with trigger volumes on this layer, which nothing else reacts to.
    /// </summary>
    public const int SightLayer = 9;
    /// <summary>What the camera pulls in to keep the car in sight of (see <see cref="SightLayer"/>).</summary>
    public int SightMask = 1 << SightLayer;

    /// <summary>A jump of the target farther than this in one frame is a teleport: the camera cuts instead of gliding.</summary>
    public float TeleportDistance = 25f;

    private const float MaxLift = 70f, LiftStep = 10f;
    private Vector3 _lastCarPosition;
    private float _yaw, _length, _lift, _ahead, _pivotY, _carYaw, _yawRate;
    private bool _placed;
    private CarController? _lastTarget;

    /// <summary>The boom's length now, metres (shorter than asked while something is in the way).</summary>
    public float BoomLength => _length;
    /// <summary>Degrees the boom is lifted above the asked angle to clear an obstacle.</summary>
    public float BoomLift => _lift;

    protected override void LateUpdate()
    {
        if (!Target || !Target!.GameObject.ActiveInHierarchy) { _placed = false; return; }
        if (Target != _lastTarget) { _placed = false; _lastTarget = Target; }
        var car = Target.Transform;
        var carPos = car.DrawnPosition;
        var carFwd = Vector3.Transform(Vector3.UnitZ, car.DrawnRotation);
        // A car put somewhere else (a hand-over, a restart) gets the camera behind it at once, not a long glide.
        if (_placed && Vector3.DistanceSquared(carPos, _lastCarPosition) > TeleportDistance * TeleportDistance) _placed = false;
        _lastCarPosition = carPos;
        float dt = Time.UnscaledDeltaTime > 0 ? Time.DeltaTime : 0;

        float carYaw = Angles.Yaw(carFwd);
        // The yaw rate, smoothed so a kerb's jolt does not reach the view; a heading that jumps in one frame
        // (put back on the road, turned by a script) is a cut, not a turn.
        float turned = _placed ? Angles.DeltaAngle(_carYaw, carYaw) : 0;
        if (_placed && MathF.Abs(turned) > 30f) _placed = false;
        _carYaw = carYaw;
        if (!_placed) _yawRate = 0;
        else if (dt > 0) _yawRate += (Math.Clamp(turned / dt, -240f, 240f) - _yawRate) * Math.Clamp(12f * dt, 0f, 1f);
        float lead = Math.Clamp(_yawRate * TurnLead, -MaxTurnLead, MaxTurnLead);
        _yaw = _placed ? Angles.LerpAngle(_yaw, carYaw + lead, RotationDamping * dt) : carYaw;

        // The player's reach (near, normal, far) stretches distance and height alike.
        float reach = ChaseView.DistanceScaleOf(Engine.Current);
        float distance = MathF.Max(0.5f, ThirdPersonDistance) * reach;
        float scale = distance > MaxDistance ? MaxDistance / distance : 1f;
        distance *= scale;
        float rise = ThirdPersonHeight * reach * scale - LookHeight;
        float length = MathF.Sqrt(distance * distance + rise * rise);
        float pitch = MathF.Atan2(rise, distance) * Angles.Rad2Deg;

        // Bumps and kerbs reach the camera softened.
        _pivotY = _placed ? _pivotY + (carPos.Y - _pivotY) * Math.Clamp(10f * dt, 0f, 1f) : carPos.Y;
        var pivot = new Vector3(carPos.X, _pivotY + LookHeight, carPos.Z);
        float minimum = MathF.Min(MinDistance, length);
        // The boom as asked, else lifted in steps until it clears at least the minimum.
        float wantLift = 0, clear = Clearance(pivot, Boom(_yaw, pitch), length, sight: true);
        if (clear < minimum)
        {
            float bestClear = clear;
            for (float lift = LiftStep; pitch + lift <= MaxLift + 0.01f; lift += LiftStep)
            {
                float c = Clearance(pivot, Boom(_yaw, pitch + lift), length, sight: true);
                if (c > bestClear) { bestClear = c; wantLift = lift; }
                if (c >= minimum) break;
            }
            clear = bestClear;
        }
        float wantLength = MathF.Max(1.5f, clear);

        if (!_placed) { _length = wantLength; _lift = wantLift; _ahead = 0; }
        else
        {
            float k = Math.Clamp((wantLength < _length ? PullInRate : EaseOutRate) * dt, 0f, 1f);
            _length += (wantLength - _length) * k;
            _lift += (wantLift - _lift) * Math.Clamp((wantLift > _lift ? PullInRate * 0.6f : EaseOutRate) * dt, 0f, 1f);
        }
        var dir = Boom(_yaw, pitch + _lift);
        // Whatever the smoothing, never behind a surface: that is what shows the inside of a wall.
        // A crown or a post only hides the car, so the camera glides in front of it instead of jumping.
        float hard = Clearance(pivot, dir, _length, sight: false);
        if (hard < _length) _length = MathF.Max(1.5f, hard);
        Transform.Position = pivot + dir * _length;

        // Look ahead along the way the car goes, more the faster it goes.
        float speed = MathF.Max(0, Target.SpeedKmh) / MathF.Max(1f, Target.MaxSpeedKmh);
        float ahead = LookAhead * Math.Clamp(speed, 0f, 1f);
        _ahead += (ahead - _ahead) * Math.Clamp(2f * dt, 0f, 1f);
        float lookYaw = (carYaw + lead * LookIntoTurn) * Angles.Deg2Rad;
        var flat = new Vector3(MathF.Sin(lookYaw), 0, MathF.Cos(lookYaw));
        Transform.LookAt(pivot + flat * _ahead);
        _placed = true;
    }

    /// <summary>Puts the camera straight behind its target on the next step (after a cut or a teleport).</summary>
    public void Snap() => _placed = false;

    /// <summary>Unit vector from the pivot up and back along the heading <paramref name="yaw"/>, raised by <paramref name="pitch"/> degrees.</summary>
    private static Vector3 Boom(float yaw, float pitch)
    {
        float y = yaw * Angles.Deg2Rad, p = pitch * Angles.Deg2Rad;
        return new Vector3(-MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
    }

    /// <summary>
    /// How far along the boom the camera can sit with <see cref="ClearRadius"/> to spare: a ray down the middle and four round it;
    /// with <paramref name="sight"/>, also short of what would hide the car.
    /// </summary>
    private float Clearance(Vector3 pivot, Vector3 dir, float length, bool sight)
    {
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var up = Vector3.Cross(dir, side);
        float best = length + ClearRadius;
        Probe(pivot, dir, ref best, sight);
        Probe(pivot + side * ClearRadius, dir, ref best, sight);
        Probe(pivot - side * ClearRadius, dir, ref best, sight);
        Probe(pivot + up * ClearRadius, dir, ref best, sight);
        Probe(pivot - up * ClearRadius, dir, ref best, sight);
        return MathF.Min(length, best - ClearRadius);
    }

    private void Probe(Vector3 from, Vector3 dir, ref float best, bool sight)
    {
        // A ray that starts inside a wall the car stands against says nothing about the way back.
        if (Physics.Raycast(from, dir, out var hit, best, ObstacleMask, QueryTriggerInteraction.Ignore) && hit.Distance > 0.05f) best = MathF.Min(best, hit.Distance);
        if (sight && SightMask != 0 && Physics.Raycast(from, dir, out hit, best, SightMask, QueryTriggerInteraction.Collide) && hit.Distance > 0.05f) best = MathF.Min(best, hit.Distance);
    }
}

/// <summary>The player's chase-camera reach, one per engine: every chase camera's distance and height are multiplied by it.</summary>
public sealed class ChaseView : EngineSystem
{
    public float DistanceScale = 1f;
    public static ChaseView Of(Engine engine) => engine.GetSystem<ChaseView>() ?? engine.AddSystem(new ChaseView());
    public static float DistanceScaleOf(Engine engine) => engine.GetSystem<ChaseView>()?.DistanceScale ?? 1f;
}
