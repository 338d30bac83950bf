using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Steadies the helicopter when the pilot lets go. Without it the aircraft drifts on for tens of
/// metres and keeps spinning after the stick is centred, and a first pilot sails past the pad.
/// Airborne, while the stick is not pushed forward its ground speed bleeds away (harder while it is
/// pulled back), and while it is not pushed sideways its spin dies out. The controller's own forces
/// are left as they are: this only adds drag where the stick says "stay".
/// In forward flight it also lends the turn back what the forward input takes from it, and lets the
/// path follow the nose instead of sliding on along the old heading.
/// </summary>
public sealed class FlightAssist : Component
{
    // The controller's own dead zones of the stick, in pixels.
    private const int ForwardZone = 6, TurnZone = 13;

    public HelicopterController? heli;
    /// <summary>Share of the ground speed taken away per second while the stick is centred.</summary>
    public float HoverBrake = 2f;
    /// <summary>Share of the ground speed taken away per second while the stick is pulled back.</summary>
    public float BackBrake = 3f;
    /// <summary>Share of the spin taken away per second while the stick is not turning.</summary>
    public float YawHold = 15f;
    /// <summary>
    /// Share of the stick's direct yaw that forward input takes away, given back while turning.
    /// At full forward the controller keeps less than a quarter of its hover yaw, so a pilot at speed
    /// held the key for a second to turn five degrees.
    /// </summary>
    public float TurnHelp = 1f;
    /// <summary>Share of the sideways slide taken away per second while flying forward.</summary>
    public float SlipHold = 1.5f;
    /// <summary>
    /// Share of what the forward tilt takes from straight up (the lift leaning forward, the forward
    /// push pointing down), given back upward while the throttle is at hold: without it a pilot
    /// flying to the pad sank 1–2.6 m/s and had to find the climb key on the way.
    /// </summary>
    public float LevelHelp = 1f;

    protected override void FixedUpdate()
    {
        var c = heli;
        if (!c || c!.IsOnGround || c.HelicopterModel is not { } body || c.joy is not { } stick) return;
        float dt = Time.FixedDeltaTime;

        float brake = stick.v >= ForwardZone ? 0f : stick.v <= -ForwardZone ? BackBrake : HoverBrake;
        if (brake > 0f)
        {
            var v = body.Velocity;
            // Never more than the speed there is: the brake stops the drift, it does not push back.
            float share = MathF.Min(brake * dt, 1f);
            body.AddForce(new Vector3(-v.X, 0f, -v.Z) * share, ForceMode.VelocityChange);
        }

        if (Math.Abs(stick.h) < TurnZone)
        {
            if (YawHold > 0f)
            {
                float spin = body.AngularVelocity.Y;
                body.AddTorque(new Vector3(0f, -spin * MathF.Min(YawHold * dt, 1f), 0f), ForceMode.VelocityChange);
            }
        }
        else if (TurnHelp > 0f)
        {
            // The controller's own yaw is (turnForcePercent − |forward|) × mass; this tops it up again.
            float help = TurnHelp * MathF.Abs(c.hMove.Y) * body.Mass;
            body.AddRelativeTorque(new Vector3(0f, stick.h > 0 ? help : -help, 0f));
        }

        // Also once the stick is let go: the nose comes level and the push dies away over a second
        // or two, and without the help the aircraft dropped two metres on the way into the hover.
        if (LevelHelp > 0f && c.upSlider is { } throttle && throttle.Value >= 0.4f && throttle.Value <= 0.6f)
        {
            // The controller's lift along the tilted mast, and its forward push along the nose, which the tilt points down.
            float lost = c.Lift * (1f - body.Transform.Up.Y)
                + MathF.Max(0f, c.hMove.Y * c.ForwardForce * body.Mass) * MathF.Max(0f, -body.Transform.Forward.Y);
            if (lost > 0f) body.AddForce(new Vector3(0f, LevelHelp * lost, 0f));
        }

        if (stick.v >= ForwardZone && SlipHold > 0f)
        {
            var nose = body.Transform.Forward;
            var flat = new Vector3(nose.X, 0f, nose.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                flat = Vector3.Normalize(flat);
                var side = new Vector3(flat.Z, 0f, -flat.X);
                float slide = Vector3.Dot(body.Velocity, side);
                body.AddForce(side * (-slide * MathF.Min(SlipHold * dt, 1f)), ForceMode.VelocityChange);
            }
        }
    }
}
