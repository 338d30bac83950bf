/*
 * Drives MovementController and CharacterController through whole engine frames and checks the
 * resulting velocities, animation states, facing and tilt. Character builds a 2D figure above a
 * box floor, Capsule a 3D body above a ground box; a test then sets input, runs frames and reads
 * the body. VelocityProbe catches what a jump did to the body before the controller writes its
 * velocity again. Input has to be set before the frame that is meant to see it.
 */
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Physics;
using Narrate;

namespace Narrate.Tests.Demo;

/// <summary>Reads the body's velocity after the physics step and before the character's own step.</summary>
[ExecutionOrder(-100)]
public sealed class VelocityProbe : Component
{
    /// <summary>
    /// Must be set before the next frame runs, because Update dereferences it without a null check.
    /// </summary>
    public Rigidbody2D? Body;
    /// <summary>
    /// Overwritten each frame, so read it right after the frame that follows the key press.
    /// </summary>
    public Vector2 SeenBeforeCharacter;
    protected override void Update() => SeenBeforeCharacter = Body!.Velocity;
}

public sealed class MovementTests : DemoFixture
{
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("test figure");
        // Starts at -1, which is none of the states the tests expect (0 to 3), so a value the
        // controller never wrote cannot pass for a real state.
        c.AddParameter("State", -1);
        c.AddState("Any", new AnimationClip("Any", 1f), loop: true);
        return c;
    }

    /// <summary>
    /// A weightless character hovering 0.1 above a floor: its foot rays reach the floor, nothing
    /// touches it, so velocities are exactly what the controller writes.
    /// </summary>
    private (MovementController mc, Rigidbody2D body, Animator anim) Character(float height = 0.6f, bool slope = false, Vector2? left = null, Vector2? right = null)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(40, 1);
        Rigidbody2D? body = null;
        Animator? anim = null;
        MovementController? mc = null;
        Build("Player", go =>
        {
            go.Tag = "Player";
            go.Layer = Layers.IgnoreRaycast;
            body = go.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            body.FreezeRotation = true;
            anim = go.AddComponent<Animator>();
            anim.Controller = Controller();
            var l = new GameObject("L", go);
            // The default feet sit 0.5 below the centre: at height 0.6 that is y = 0.1, over a
            // floor whose top is at -0.5 + 0.5 = 0.
            l.Transform.LocalPosition = new Vector3(left ?? new Vector2(-0.25f, -0.5f), 0);
            var r = new GameObject("R", go);
            r.Transform.LocalPosition = new Vector3(right ?? new Vector2(0.25f, -0.5f), 0);
            mc = go.AddComponent<MovementController>();
            mc.leftFoot = l.Transform;
            mc.rightFoot = r.Transform;
            mc.anim = anim;
            mc.rotateToSlope = slope;
        }, new Vector3(0, height, 0));
        return (mc!, body!, anim!);
    }

    private void Axis(float x) => Engine.Input.SetAxisOverride("Horizontal", x);

    /// <summary>
    /// Full input walks at 5, so 0.5 gives 2.5 and -1 gives -5. The body enters the frame with X 7,
    /// which must be replaced, and Y 0.3, which must survive.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.5f, 1)]
    [InlineData(-1f, -5f, 1)]
    [InlineData(0f, 0f, 0)]
    public void OnTheGround_WalkSpeedFollowsInput_VerticalVelocityKept(float input, float expectedX, int state)
    {
        var (_, body, anim) = Character();
        Axis(0.3f);
        Frames(1); // walking, so stopping is a change the animation hears of
        body.Velocity = new Vector2(7f, 0.3f);
        Axis(input);
        Frames(1);
        Assert.Equal(expectedX, body.Velocity.X, 4);
        Assert.Equal(0.3f, body.Velocity.Y, 4);
        Assert.Equal(state, anim.GetInteger("State"));
    }

    [Fact]
    public void InTheAir_SlowerAndJumpDoesNothing()
    {
        // From height 5 the feet are at 4.5, out of reach of the floor. Air speed is 1.5 per unit
        // of input, so 0.5 gives 0.75.
        var (mc, body, anim) = Character(height: 5f);
        Axis(0.5f);
        Frames(2);
        Assert.False(mc.IsGrounded);
        Assert.Equal(0.75f, body.Velocity.X, 4);
        Assert.Equal(3, anim.GetInteger("State"));

        // An impulse from the key frame would show in the next frame's physics, so the probe is
        // read one frame after the press.
        var probe = mc.GameObject.AddComponent<VelocityProbe>();
        probe.Body = body;
        Engine.Input.SetKey(Key.Space, true);
        Frames(1);
        Engine.Input.SetKey(Key.Space, false);
        Frames(1);
        Assert.Equal(0f, probe.SeenBeforeCharacter.Y, 4); // no impulse reached the body
        Assert.Equal(3, anim.GetInteger("State"));
    }

    [Fact]
    public void Jump_AddsTheImpulseScaledByInput()
    {
        var (mc, body, anim) = Character();
        var probe = mc.GameObject.AddComponent<VelocityProbe>();
        probe.Body = body;
        mc.JumpForceVector = new Vector2(3f, 1f); // the default, stated
        // Input -1 turns the jump vector's X of 3 into -3, while its Y of 1 stays upward.
        Axis(-1f);
        Frames(2); // walking left at -5
        Engine.Input.SetKey(Key.Space, true);
        Frames(1);
        Assert.Equal(2, anim.GetInteger("State"));
        Engine.Input.SetKey(Key.Space, false);
        Frames(1);
        Assert.Equal(-8f, probe.SeenBeforeCharacter.X, 3); // -5 walking plus -3
        Assert.Equal(1f, probe.SeenBeforeCharacter.Y, 3);
    }

    /// <summary>
    /// The tilt is the angle of the line between the two ground points: 1 across and 1 up is 45
    /// degrees. Euler angles are compared in the 0 to 360 form, so -89.994 is expected as 270.006.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, 0.5f, 1f, 45f)]      // feet 1 apart, right ground point 1 higher
    [InlineData(0f, 0f, 0f, 1f, 89.994f)]       // same x: the 0.0001 stand-in for 0
    [InlineData(0f, 1f, 0f, 0f, 270.006f)]      // and the other way round (-89.994)
    [InlineData(-0.25f, 0f, 0.25f, 0f, 0f)]     // flat
    public void RotateToSlope_TiltsToTheGroundUnderTheFeet(float lx, float ly, float rx, float ry, float expectedZ)
    {
        // Each foot stands 0.1 above a thin plate of its own, so the ground points keep the feet's offsets.
        foreach (var (x, y) in new[] { (lx, ly), (rx, ry) })
        {
            var plate = new GameObject("Plate");
            // The plate is 0.05 high, so its top is at 5 + y - 0.125 + 0.025, which is 0.1 under
            // the foot.
            plate.Transform.Position = new Vector3(x, 5f + y - 0.125f, 0);
            plate.AddComponent<BoxCollider2D>().Size = new Vector2(0.05f, 0.05f);
        }
        var (mc, _, _) = Character(height: 5f, slope: true, left: new Vector2(lx, ly), right: new Vector2(rx, ry));
        // One frame only: the feet are children of the figure, so tilting it moves them, and a
        // later frame could measure other ground points.
        Frames(1);
        Assert.True(mc.IsGrounded);
        Assert.Equal(expectedZ, mc.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void Disable_SendsIdle_ReEnabledWhileWalkingSendsWalkAgain()
    {
        var (mc, _, anim) = Character();
        Axis(1f);
        Frames(2);
        Assert.Equal(1, anim.GetInteger("State"));
        // No frame runs before the asserts, so switching off has to send Idle within the setter.
        // LastState must follow, or walking after the re-enable could look like no change and
        // leave the animation idle.
        mc.Enabled = false;
        Assert.Equal(0, anim.GetInteger("State"));
        Assert.Equal(MovementController.AnimState.Idle, mc.LastState);
        mc.Enabled = true;
        Frames(1);
        Assert.Equal(1, anim.GetInteger("State"));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0f, 1f)] // no input keeps the way it faced
    public void FacesTheWayItMoves(float input, float expectedScaleX)
    {
        var (mc, _, _) = Character();
        // Facing right first gives the zero-input row a direction to keep and the -1 row one to
        // flip.
        Axis(1f);
        Frames(1);
        Axis(input);
        Frames(1);
        Assert.Equal(expectedScaleX, mc.Transform.LocalScale.X);
    }

    private (CharacterController cc, Rigidbody body) Capsule(Vector3 velocity)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -1.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        Rigidbody? body = null;
        CharacterController? cc = null;
        Build("Player", go =>
        {
            // The body carries its own sphere collider; on this layer default raycasts skip it, so
            // a downward ray can reach the ground, whose top is at y = -1.
            go.Layer = Layers.IgnoreRaycast;
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            go.AddComponent<SphereCollider>().Radius = 0.4f;
            cc = go.AddComponent<CharacterController>();
        });
        // The components get their first frame before the speed is set, so each test begins with
        // exactly the velocity it asked for.
        Frames(1);
        body!.Velocity = velocity;
        return (cc!, body);
    }

    /// <summary>
    /// The limit itself is excluded: at 4.9 the body still gains speed, at exactly 5 it gains none.
    /// Speeds already above the limit are left as they are, not pulled down.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    [InlineData(6f, false)]
    public void Capsule_PushesForwardOnlyBelowMaxSpeed(float speed, bool speedsUp)
    {
        var (_, body) = Capsule(new Vector3(0, 0, speed));
        Engine.Input.SetAxisOverride("Vertical", 1f);
        Frames(3);
        float after = body.Velocity.Z;
        if (speedsUp) Assert.True(after > speed + 0.01f, $"{after}");
        else Assert.Equal(speed, after, 3);
    }

    [Fact]
    public void Capsule_JumpsAtFullSpeed_AndTurnsAtItsRate()
    {
        // 6 is above the walking limit, which shows that the limit does not hold back a jump. With
        // gravity off, the upward 4 is still there two frames later.
        var (cc, body) = Capsule(new Vector3(0, 0, 6f));
        Frames(1);
        Assert.True(cc.Grounded);
        Engine.Input.SetKey(Key.Space, true);
        Frames(1);
        Engine.Input.SetKey(Key.Space, false);
        Frames(2);
        Assert.Equal(4f, body.Velocity.Y, 2);
        Assert.Equal(7f, body.Velocity.Z, 2); // jumpForce.x forward on top of the 6

        body.Velocity = Vector3.Zero;
        // Turning is a rate: full input for one second yields 70 degrees, compared to the nearest
        // whole degree.
        Engine.Input.SetAxisOverride("Horizontal", 1f);
        Seconds(1f);
        Assert.Equal(70f, cc.Transform.EulerAngles.Y, 0);
    }

    [Theory]
    [InlineData(false, 5f)]   // a switched-off controller writes nothing: the body coasts on
    [InlineData(true, 0f)]
    public void AHeldCharacter_StandsStill_OnlyWithStandStillWhileHeld(bool standStill, float expectedX)
    {
        var (mc, body, _) = Character();
        if (standStill) mc.GameObject.AddComponent<StandStillWhileHeld>().controller = mc;
        Frames(2);
        mc.Enabled = false;             // the narrator starts a line
        // The Y of -1 shows that StandStillWhileHeld clears only the horizontal part; a held
        // character in the air must keep falling.
        body.Velocity = new Vector2(5f, -1f);
        Frames(3);
        Assert.Equal(expectedX, body.Velocity.X, 3);
        Assert.True(body.Velocity.Y < 0f, "falling is left alone");

        mc.Enabled = true;              // the line ends: walking writes velocities again
        body.Velocity = new Vector2(5f, 0f);
        Engine.Input.Virtual.SetAxis("Horizontal", 1f);
        Frames(2);
        Assert.Equal(mc.WalkForce, body.Velocity.X, 3);
    }
}
