using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Vehicles;

using Physics = Gatehouse.Host.Physics.Physics;

/// <summary>
/// An arcade car on a rigid body: ray-cast wheels on springs, drive and brake along the ground,
/// sideways grip, steering that narrows with speed and a self-righting torque so it does not tip on
/// flat ground. The same component with other tuning drives the truck and the submarine.
/// It reads the player's controls only while enabled; disabled (or inactive) the body coasts.
/// </summary>
[ExecutionOrder(-10)]
public sealed class CarController : Component
{
    /// <summary>Layer of vehicle bodies; wheel rays and the chase camera look through it.</summary>
    public const int VehicleLayer = 8;

    static CarController()
    {
        if (Layers.NameToLayer("Vehicle") < 0) Layers.Define(VehicleLayer, "Vehicle");
    }

    // Tuning, scene-set.
    public float MaxSpeedKmh = 80f;
    public float MaxReverseKmh = 25f;
    /// <summary>Forward acceleration at full throttle, m/s² (it tapers toward top speed).</summary>
    public float Acceleration = 7f;
    /// <summary>Deceleration when braking against the motion, m/s²: 8.5 stops the jeep from 80 km/h in about 29 m.</summary>
    public float BrakeDeceleration = 8.5f;
    /// <summary>Deceleration with the hand brake on (the rear wheels locked), m/s².</summary>
    public float HandBrakeDeceleration = 6f;
    /// <summary>How long reverse held at a standstill waits before the car backs up, seconds: a held brake stops the car and keeps it there first.</summary>
    public float ReverseDelay = 0.35f;
    /// <summary>Deceleration when coasting at a crawl, m/s².</summary>
    public float RollingDeceleration = 2.5f;
    /// <summary>
    /// Engine braking with the throttle let go: more coasting deceleration per m/s of speed, per second.
    /// With the rolling part the jeep comes down from 57 km/h in about 36 m and from 30 km/h in about
    /// 11 m, so letting go short of a goal stops in it rather than past it.
    /// </summary>
    public float EngineBraking = 0.1f;
    /// <summary>Steering lock at walking pace, degrees; it narrows with speed.</summary>
    public float MaxSteerAngle = 32f;
    /// <summary>Steering lock left at top speed, as a fraction of <see cref="MaxSteerAngle"/>.</summary>
    public float SteerAtTopSpeed = 0.3f;
    /// <summary>
    /// How the lock narrows toward top speed: 1 evenly, higher keeps more of it at town speeds and takes
    /// it off on the open road, so a corner taken at 40-45 km/h stays inside the junction.
    /// </summary>
    public float SteerFalloff = 2f;
    /// <summary>How fast the wheels follow the steering input, degrees per second.</summary>
    public float SteerSpeed = 500f;
    /// <summary>Seconds a held steering key takes to reach full lock; a keyboard is all or nothing, the wheel is not.</summary>
    public float SteerRampTime = 0.3f;
    /// <summary>Seconds the wheel takes to come back to straight once the key is let go: short, so the car stops turning when the driver does.</summary>
    public float SteerReturnTime = 0.06f;
    public float WheelBase = 2.6f;
    /// <summary>Wheel hubs in the car's own frame (x right, y up, z forward).</summary>
    public Vector3[] WheelPoints = [new(-0.85f, -0.15f, 1.3f), new(0.85f, -0.15f, 1.3f), new(-0.85f, -0.15f, -1.3f), new(0.85f, -0.15f, -1.3f)];
    public float WheelRadius = 0.42f;
    /// <summary>Spring length from the hub's top position to full extension, metres.</summary>
    public float SuspensionLength = 0.45f;
    /// <summary>Natural frequency of the springs, hertz (higher is stiffer).</summary>
    public float SuspensionFrequency = 1.6f;
    /// <summary>Fraction of critical damping of the springs.</summary>
    public float SuspensionDamping = 0.75f;
    /// <summary>How much sideways slip the tyres remove each physics step, 0 (ice) … 1 (rails).</summary>
    public float Grip = 0.35f;
    /// <summary>Layers the wheels stand on.</summary>
    public int GroundMask = ~(1 << VehicleLayer) & Layers.DefaultRaycastLayers;
    /// <summary>Wheel objects turned with speed and steering (optional, in the order of <see cref="WheelPoints"/>; the first two steer).</summary>
    public Transform?[] WheelVisuals = [];
    /// <summary>When false the controls come from <see cref="ThrottleInput"/> and the rest, written by code.</summary>
    public bool ReadPlayerInput = true;
    /// <summary>Engine hum whose pitch follows the speed (optional).</summary>
    public AudioSource? EngineSound;

    /// <summary>Steering lock at <paramref name="speed"/> metres a second, degrees.</summary>
    public float LockAt(float speed)
    {
        float pace = MathF.Pow(Math.Clamp(MathF.Abs(speed) / (MaxSpeedKmh / 3.6f), 0f, 1f), MathF.Max(0.1f, SteerFalloff));
        return MaxSteerAngle * (1 - (1 - SteerAtTopSpeed) * pace);
    }

    /// <summary>
    /// Radius of the circle the car drives on full lock at <paramref name="speed"/> metres a second, from
    /// the lock and the wheel base: the tyres' slip adds a few per cent to it.
    /// </summary>
    public float TurnRadiusAt(float speed) => WheelBase / MathF.Tan(MathF.Max(0.5f, LockAt(speed)) * Angles.Deg2Rad);

    /// <summary>This frame's controls, -1 … 1.</summary>
    public float ThrottleInput, SteerInput;
    public bool HandBrakeInput;

    /// <summary>Forward speed in km/h (negative in reverse).</summary>
    public float SpeedKmh { get; private set; }
    public int WheelsOnGround { get; private set; }
    /// <summary>Current front-wheel angle in degrees (positive right).</summary>
    public float SteerAngle { get; private set; }

    private Rigidbody? _body;
    private float _wheelSpin;
    private float _steerCommand;
    private float _stoppedReversing;

    protected override void Awake()
    {
        PhysicsSystem.Ensure(Engine.Current);
        GameObject.Layer = VehicleLayer;
        _body = GetComponent<Rigidbody>();
    }

    protected override void OnEnable() { if (_body) _body!.WakeUp(); }

    protected override void Update()
    {
        if (ReadPlayerInput)
        {
            ThrottleInput = VehicleInput.Throttle;
            SteerInput = VehicleInput.Steer;
            HandBrakeInput = VehicleInput.HandBrake;
        }
        AnimateWheels();
        if (EngineSound)
        {
            float k = Math.Clamp(MathF.Abs(SpeedKmh) / MaxSpeedKmh, 0f, 1f);
            EngineSound!.Pitch = 0.7f + 1.1f * k + 0.15f * MathF.Abs(ThrottleInput);
            EngineSound.Volume = 0.35f + 0.35f * MathF.Abs(ThrottleInput);
        }
    }

    protected override void FixedUpdate()
    {
        _body ??= GetComponent<Rigidbody>();
        if (!_body || _body!.IsKinematic) return;
        var body = _body;
        float dt = Time.FixedDeltaTime;
        var t = Transform;
        var up = t.Up;
        var forward = t.Forward;
        var right = t.Right;
        var v = body.Velocity;

        // Springs: each wheel holds its share of the weight.
        float wheelMass = body.Mass / Math.Max(1, WheelPoints.Length);
        float omega = MathF.Tau * SuspensionFrequency;
        float k = wheelMass * omega * omega;
        float c = 2 * SuspensionDamping * wheelMass * omega;
        int grounded = 0;
        var groundNormal = Vector3.Zero;
        foreach (var local in WheelPoints)
        {
            var top = t.TransformPoint(local + new Vector3(0, SuspensionLength * 0.5f, 0));
            float reach = SuspensionLength + WheelRadius;
            if (!Physics.Raycast(top, -up, out var hit, reach, GroundMask, QueryTriggerInteraction.Ignore)) continue;
            grounded++;
            groundNormal += hit.Normal;
            float compression = reach - hit.Distance;
            float along = Vector3.Dot(body.GetPointVelocity(top), up);
            float f = Math.Max(0f, k * compression - c * along);
            body.AddForceAtPosition(up * f, top);
        }
        WheelsOnGround = grounded;

        float vf = Vector3.Dot(v, forward);
        SpeedKmh = vf * 3.6f;
        float vmax = MaxSpeedKmh / 3.6f;

        // Steering: the command ramps toward the input (out faster than in), the lock narrows with speed,
        // and the wheels follow at a finite rate.
        float input = Math.Clamp(SteerInput, -1f, 1f);
        bool easing = MathF.Abs(input) > MathF.Abs(_steerCommand) && input * _steerCommand >= 0;
        float rate = 1f / MathF.Max(0.01f, easing ? SteerRampTime : SteerReturnTime);
        _steerCommand += Math.Clamp(input - _steerCommand, -rate * dt, rate * dt);
        float wanted = _steerCommand * LockAt(vf);
        SteerAngle += Math.Clamp(wanted - SteerAngle, -SteerSpeed * dt, SteerSpeed * dt);

        if (grounded > 0)
        {
            var n = Vector3.Normalize(groundNormal);
            var fwdGround = Vector3.Normalize(forward - n * Vector3.Dot(forward, n));
            float throttle = Math.Clamp(ThrottleInput, -1f, 1f);
            float accel;
            if (throttle < -0.01f && vf <= 0.5f) _stoppedReversing += dt; else _stoppedReversing = 0;
            if (HandBrakeInput) accel = -Math.Sign(vf) * Math.Min(HandBrakeDeceleration, MathF.Abs(vf) / dt);
            else if (throttle > 0.01f)
                accel = vf < -0.5f ? BrakeDeceleration * throttle : Acceleration * throttle * Math.Clamp(1 - vf / vmax, 0f, 1f);
            else if (throttle < -0.01f && vf > 0.5f) accel = BrakeDeceleration * throttle;
            else if (throttle < -0.01f && _stoppedReversing < ReverseDelay) accel = -Math.Sign(vf) * Math.Min(BrakeDeceleration, MathF.Abs(vf) / dt);
            else if (throttle < -0.01f) accel = -Acceleration * 0.6f * -throttle * Math.Clamp(1 + vf / (MaxReverseKmh / 3.6f), 0f, 1f);
            else accel = -Math.Sign(vf) * Math.Min(RollingDeceleration + EngineBraking * MathF.Abs(vf), MathF.Abs(vf) / dt);
            body.AddForce(fwdGround * accel, ForceMode.Acceleration);

            // Sideways grip: take out part of the slip every step. The hand brake locks the rear, so
            // the tail lets go: less grip and more turn than the wheels alone would give.
            float slip = Vector3.Dot(v, right);
            body.AddForce(-right * slip * (HandBrakeInput ? Grip * 0.3f : Grip), ForceMode.VelocityChange);

            // Yaw from the bicycle model, driven straight onto the angular velocity.
            float yawRate = vf * MathF.Tan(SteerAngle * Angles.Deg2Rad) / WheelBase * (HandBrakeInput ? 1.6f : 1f);
            var av = body.AngularVelocity;
            float currentYaw = Vector3.Dot(av, up);
            body.AddTorque(up * (yawRate - currentYaw) * 0.5f, ForceMode.VelocityChange);
        }

        // Self-righting: lean back toward world up, damped, so the car settles instead of rolling over.
        var tilt = Vector3.Cross(up, Vector3.UnitY);
        var avNow = body.AngularVelocity;
        var avTilt = avNow - up * Vector3.Dot(avNow, up);
        body.AddTorque(tilt * 25f - avTilt * 4f, ForceMode.Acceleration);
    }

    private void AnimateWheels()
    {
        if (WheelVisuals.Length == 0) return;
        _wheelSpin = (_wheelSpin + SpeedKmh / 3.6f / MathF.Max(0.1f, WheelRadius) * Angles.Rad2Deg * Time.DeltaTime) % 360f;
        for (int i = 0; i < WheelVisuals.Length; i++)
        {
            var w = WheelVisuals[i];
            if (!w) continue;
            float steer = i < 2 ? SteerAngle : 0;
            w!.LocalRotation = Angles.FromEuler(_wheelSpin, steer, 0);
        }
    }
}
