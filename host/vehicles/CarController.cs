using Gatehouse.Host;

namespace Gatehouse.Host.Vehicles;

/// <summary>
/// An arcade car on a rigid body: ray-cast wheels with springs, drive and brake forces along the
/// ground, sideways grip, speed-sensitive steering and a self-righting torque so it does not tip on
/// flat ground. The same component with other tuning drives the truck and the submarine.
/// Disabling it (or deactivating its object) lets the body coast; it reads the player's input only
/// while enabled.
/// </summary>
public sealed class CarController : Component
{
    // Tuning, scene-set.
    public float MaxSpeedKmh = 80f;
    public float MaxReverseKmh = 25f;
    /// <summary>Forward acceleration at full throttle, m/s².</summary>
    public float Acceleration = 7f;
    /// <summary>Deceleration when braking against the motion, m/s².</summary>
    public float BrakeDeceleration = 14f;
    /// <summary>Steering lock at walking pace, degrees; it narrows with speed.</summary>
    public float MaxSteerAngle = 35f;
    /// <summary>Steering lock left at top speed, as a fraction of <see cref="MaxSteerAngle"/>.</summary>
    public float SteerAtTopSpeed = 0.35f;
    public float WheelBase = 2.6f;
    /// <summary>Wheel points in the car's own frame (x right, y up, z forward), at the hub.</summary>
    public Vector3[] WheelPoints = [new(-0.85f, 0.45f, 1.3f), new(0.85f, 0.45f, 1.3f), new(-0.85f, 0.45f, -1.3f), new(0.85f, 0.45f, -1.3f)];
    public float WheelRadius = 0.45f;
    /// <summary>Spring travel from full extension to the rest position under the car's weight, metres.</summary>
    public float SuspensionTravel = 0.35f;
    /// <summary>How firmly the tyres hold sideways, 0 (ice) … 1 (rails).</summary>
    public float Grip = 0.85f;
    /// <summary>Layers the wheels stand on.</summary>
    public int GroundMask = ~0;
    /// <summary>Visual wheel objects turned with speed and steering (optional, same order as <see cref="WheelPoints"/>).</summary>
    public Transform?[] WheelVisuals = [];
    /// <summary>When false the car ignores the player's controls (autoplay and cut scenes write <see cref="ThrottleInput"/> directly).</summary>
    public bool ReadPlayerInput = true;

    /// <summary>This frame's controls, -1 … 1.</summary>
    public float ThrottleInput, SteerInput;
    public bool HandBrakeInput;

    /// <summary>Forward speed in km/h (negative in reverse).</summary>
    public float SpeedKmh { get; internal set; }
    public int WheelsOnGround { get; internal set; }
    public float SteerAngle { get; internal set; }

    protected override void Update()
    {
        if (!ReadPlayerInput) return;
        ThrottleInput = VehicleInput.Throttle;
        SteerInput = VehicleInput.Steer;
        HandBrakeInput = VehicleInput.HandBrake;
    }
}
