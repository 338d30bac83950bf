using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Narrate;

/// <summary>
/// While <see cref="controller"/> is switched off (the narrator holds the character), the body on
/// this object keeps no way across the ground: the controllers only stop writing velocities when
/// they are off, and the figure would coast on for metres past what it was walking to. Rising and
/// falling are left alone.
/// </summary>
public sealed class StandStillWhileHeld : Component
{
    public Component? controller;
    private Rigidbody2D? _body2D;
    private Rigidbody? _body;

    protected override void Awake()
    {
        _body2D = GetComponent<Rigidbody2D>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (!Alive(controller) || controller.Enabled) return;
        if (Alive(_body2D)) _body2D.Velocity = new Vector2(0, _body2D.Velocity.Y);
        if (Alive(_body) && !_body.IsKinematic) _body.Velocity = new Vector3(0, _body.Velocity.Y, 0);
    }
}
