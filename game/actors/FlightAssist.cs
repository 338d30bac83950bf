using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Steadies the helicopter when the pilot lets go. Without it the aircraft drifts on for tens of
/// metres and keeps spinning after the stick is centred, and a first pilot sails past the pad.
/// Airborne, while the stick is not pushed forward its ground speed bleeds away (harder while it is
/// pulled back), and while it is not pushed sideways its spin dies out. The controller's own forces
/// are left as they are: this only adds drag where the stick says "stay".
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

        if (Math.Abs(stick.h) < TurnZone && YawHold > 0f)
        {
            float spin = body.AngularVelocity.Y;
            body.AddTorque(new Vector3(0f, -spin * MathF.Min(YawHold * dt, 1f), 0f), ForceMode.VelocityChange);
        }
    }
}
