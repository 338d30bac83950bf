using Gatehouse.Host;

namespace Gatehouse.Autoplay;

/// <summary>What the pilot does with the controls this frame.</summary>
/// <param name="Throttle">Where to hold the throttle slider, 0 (down) … 1 (up); the middle holds the engine as it is.</param>
/// <param name="Turn">−1 left, 0 none, 1 right on the stick.</param>
/// <param name="Forward">Push the stick forward.</param>
public readonly record struct FlightControls(float Throttle, int Turn, bool Forward);

/// <summary>
/// Turns what a pilot can see (where the aircraft is, how it moves, where the goal's beacons stand)
/// into throttle and stick: climb clear of the ground, turn to the beacons, fly at them, slow down
/// short of them, then come down between them and stay there.
/// </summary>
public sealed class FlightDriver
{
    /// <summary>Height over the goal to cruise at.</summary>
    public float CruiseAbove = 20f;
    /// <summary>Height over the goal's foot to hold while it fills.</summary>
    public float HoldAbove = 1.5f;

    private float _lastYaw = float.NaN;
    private float _yawRate;

    /// <summary>Degrees per second the aircraft turns, as seen over the last frames.</summary>
    public float YawRate => _yawRate;

    public FlightControls Decide(Transform aircraft, Vector3 velocity, Vector3 goal, float dt)
    {
        var pos = aircraft.Position;
        float yaw = Angles.Yaw(aircraft.Forward);
        if (!float.IsNaN(_lastYaw) && dt > 0)
            _yawRate = Lerp(_yawRate, Angles.DeltaAngle(_lastYaw, yaw) / dt, 0.3f);
        _lastYaw = yaw;

        var to = goal - pos;
        to.Y = 0;
        float dist = to.Length();
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        float speed = flat.Length();

        // Height: aim a little ahead of where it is going, so the engine's slow wind-up does not overshoot.
        float wanted = dist > 30 ? goal.Y + CruiseAbove : goal.Y + HoldAbove;
        float predicted = pos.Y + velocity.Y * 1.5f;
        float throttle = predicted < wanted - 1 ? 1f : predicted > wanted + 1 ? 0f : 0.5f;

        // Heading: turn by the stick's side, letting go early enough for the spin to die down.
        float yawError = Angles.DeltaAngle(yaw, Angles.Yaw(to));
        float ahead = yawError - _yawRate * 0.6f;
        int turn = dist < 6 ? 0 : ahead > 3 ? 1 : ahead < -3 ? -1 : 0;

        // Forward only when high enough, pointing at the goal and not about to overshoot it.
        bool clear = pos.Y > MathF.Min(wanted - 6, 30);
        bool forward = clear && MathF.Abs(yawError) < 20 && dist > 8 + speed * 2.2f;
        return new FlightControls(throttle, turn, forward);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
