using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Physics;

namespace Narrate;

/// <summary>
/// The side-view demo character: walks, jumps from the ground, moves slower in the air, faces the
/// way it moves, tilts with the ground under its feet when <see cref="rotateToSlope"/> is on, and
/// tells its animation one of four states through the integer parameter "State". The ground test
/// runs first every frame, so just after a jump, while a foot ray still reaches the ground, the
/// character walks again; it is airborne from the first frame both rays miss. Disabled (the
/// narration manager does so while it narrates) it drops the animation to idle.
/// </summary>
public sealed class MovementController : Component
{
    /// <summary>What the animation is told, as "State": Walk 1, Jump 2, Airborne 3, Idle 0.</summary>
    public enum AnimState { Walk, Jump, Airborne, Idle }

    private Rigidbody2D? bod;
    private bool isGrounded;
    public bool rotateToSlope;
    public Transform? leftFoot, rightFoot;
    /// <summary>Horizontal speed while walking, per unit of input.</summary>
    public float WalkForce = 5f;
    /// <summary>Horizontal speed in the air, per unit of input.</summary>
    public float AirVelocity = 1.5f;
    /// <summary>Jump impulse: x scaled by the horizontal input, y upward.</summary>
    public Vector2 JumpForceVector = new(3f, 1f);
    /// <summary>Length of each foot ray.</summary>
    public float groundedBuffer = 0.2f;
    public Animator? anim;
    private AnimState lastState;
    private AnimState nextState;

    /// <summary>Whether a foot ray hit something at the last check.</summary>
    public bool IsGrounded => isGrounded;
    /// <summary>The state last sent to the animation.</summary>
    public AnimState LastState => lastState;

    protected override void Start()
    {
        bod = GetComponent<Rigidbody2D>();
        isGrounded = true;
        lastState = AnimState.Idle;
        nextState = AnimState.Idle;
    }

    protected override void Update()
    {
        CheckGrounded();
        float x = Input.GetAxis("Horizontal");
        DirectionFacer(x);
        if (!isGrounded) AirMovement(x);
        else if (Input.GetButtonDown("Jump")) JumpMovement(x);
        else if (x == 0f) Idle();
        else WalkMovement(x);
        if (lastState != nextState) TriggerAnimation();
    }

    protected override void OnDisable()
    {
        if (Alive(anim)) anim.SetInteger("State", 0);
        lastState = AnimState.Idle;
    }

    /// <summary>For scene-bound events: tell the animation the current state again.</summary>
    public void ResendAnimCommand() => TriggerAnimation();

    private void CheckGrounded()
    {
        var left = Ray(leftFoot);
        var right = Ray(rightFoot);
        if (rotateToSlope && (lastState == AnimState.Idle || lastState == AnimState.Walk))
        {
            var l = Foot(leftFoot) - new Vector2(0f, left.Distance);
            var r = Foot(rightFoot) - new Vector2(0f, right.Distance);
            var d = r - l;
            if (d.X == 0f) d.X = 0.0001f;
            float angle = MathF.Atan(d.Y / d.X) * 57.29578f;
            Transform.EulerAngles = new Vector3(0f, 0f, angle);
        }
        isGrounded = left.Collider is not null || right.Collider is not null;
    }

    private RaycastHit2D Ray(Transform? foot)
        => Alive(foot) ? Physics2D.Raycast(Foot(foot), -Vector2.UnitY, groundedBuffer) : default;

    private static Vector2 Foot(Transform? foot)
    {
        if (!Alive(foot)) return Vector2.Zero;
        var p = foot.Position;
        return new Vector2(p.X, p.Y);
    }

    private void DirectionFacer(float x)
    {
        var s = Transform.LocalScale;
        if ((x > 0f && s.X < 0f) || (x < 0f && s.X > 0f)) Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    private void WalkMovement(float x)
    {
        if (Alive(bod)) bod.Velocity = new Vector2(WalkForce * x, bod.Velocity.Y);
        nextState = AnimState.Walk;
    }

    private void Idle()
    {
        if (Alive(bod)) bod.Velocity = new Vector2(0f, bod.Velocity.Y);
        nextState = AnimState.Idle;
    }

    private void JumpMovement(float x)
    {
        Transform.EulerAngles = Vector3.Zero;
        if (Alive(bod)) bod.AddForce(new Vector2(JumpForceVector.X * x, JumpForceVector.Y), ForceMode2D.Impulse);
        nextState = AnimState.Jump;
    }

    private void AirMovement(float x)
    {
        if (Alive(bod)) bod.Velocity = new Vector2(AirVelocity * x, bod.Velocity.Y);
        Transform.EulerAngles = Vector3.Zero;
        nextState = AnimState.Airborne;
    }

    private void TriggerAnimation()
    {
        int? state = nextState switch
        {
            AnimState.Walk => 1,
            AnimState.Jump => 2,
            AnimState.Airborne => 3,
            AnimState.Idle => 0,
            _ => null,
        };
        if (state is { } v && Alive(anim)) anim.SetInteger("State", v);
        lastState = nextState;
    }

    /// <summary>+1 facing right, -1 facing left.</summary>
    private float CurrentlyFacing()
    {
        float x = Transform.LocalScale.X;
        return x / MathF.Abs(x);
    }
}
