using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Narrate;

/// <summary>
/// The 3D demo character: pushes its body forward and back with a force below
/// <see cref="maxSpeed"/>, turns on the horizontal axis, and jumps while anything on the "Default"
/// layer lies within 2 units of it. A jump is applied even at full speed.
/// </summary>
public sealed class CharacterController : Component
{
    private Rigidbody? bod;
    /// <summary>Forward force per unit of input.</summary>
    public float movementSpeed = 5f;
    /// <summary>Degrees per second per unit of input.</summary>
    public float turnRate = 70f;
    /// <summary>Units per second; no forward force at or above it.</summary>
    public float maxSpeed = 5f;
    /// <summary>Jump impulse in the body's own axes: x forward, y up.</summary>
    public Vector2 jumpForce = new(1f, 4f);
    private bool grounded;

    public bool Grounded => grounded;

    protected override void Start() => bod = GetComponent<Rigidbody>();

    protected override void Update()
    {
        CheckGrounded();
        float v = Input.GetAxis("Vertical");
        float h = Input.GetAxis("Horizontal");
        if (Input.GetButtonDown("Jump") && grounded)
        {
            if (Alive(bod)) bod.AddRelativeForce(new Vector3(0f, jumpForce.Y, jumpForce.X), ForceMode.Impulse);
        }
        else if (v != 0f && Alive(bod) && bod.Velocity.Length() < maxSpeed)
        {
            bod.AddRelativeForce(Vector3.UnitZ * v * movementSpeed);
        }
        if (h != 0f)
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y + h * Time.DeltaTime * turnRate, e.Z);
        }
    }

    private void CheckGrounded() => grounded = Physics.CheckSphere(Transform.Position, 2f, Layers.GetMask("Default"));
}
