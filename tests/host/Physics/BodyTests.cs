/*
 * Tests how rigid bodies answer forces, torques, inertia scaling, gravity, drag, constraints,
 * kinematic moves, teleports and time scale. The inherited helpers make boxes, add bodies to them
 * and advance the simulation in steps of 0.02 s. A test sets up a body, queues a push or writes a
 * transform, calls Steps, and compares velocity or position with a value worked out by hand.
 * Pushes take effect in the following step, so they have to come before the Steps call that is to
 * show them.
 */
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    /// <summary>A push added in FixedUpdate, as vehicle and character code do.</summary>
    private sealed class Pusher : Component
    {
        /// <summary>
        /// The push repeated in each fixed update: newtons for a force, or a torque when Torque is
        /// set. Relative selects the body's own axes.
        /// </summary>
        public Vector3 Force;
        public bool Relative, Torque;
        public Rigidbody? Body;
        protected override void FixedUpdate()
        {
            // The component is added first and given its body afterwards, so until then it has
            // nothing to push.
            if (Body is null) return;
            if (Torque) { if (Relative) Body.AddRelativeTorque(Force); else Body.AddTorque(Force); }
            else if (Relative) Body.AddRelativeForce(Force);
            else Body.AddForce(Force);
        }
    }

    /// <summary>
    /// A unit box without gravity or angular drag, so a change in its velocity or spin comes from
    /// the test's push alone.
    /// </summary>
    private Rigidbody FloatingBody(float mass, Vector3 position = default, float yaw = 0)
    {
        var go = Box("Body", position, Vector3.One);
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var rb = Body(go, mass, gravity: false);
        rb.AngularDrag = 0;
        return rb;
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void ForceModes_ChangeVelocityInTheNextStep(ForceMode mode, float amount, float expectedDv)
    {
        // Force and impulse are divided by the mass, the other two modes are not; force and
        // acceleration are also multiplied by the 0.02 s step. So 10 gives 10 / 2 = 5 as an
        // impulse and 10 * 0.02 = 0.2 as an acceleration.
        var rb = FloatingBody(mass: 2);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Steps();
        Assert.Equal(expectedDv, rb.Velocity.X, 4);
        // The position already uses the new velocity in the same step: an impulse giving 5 moves
        // the body 5 * 0.02 = 0.1.
        Assert.Equal(expectedDv * Dt, rb.Transform.Position.X, 4);
        Steps();
        Assert.Equal(expectedDv, rb.Velocity.X, 4); // applied once, not kept
    }

    [Fact]
    public void ContinuousForce_AddedEveryFixedUpdate_Accelerates()
    {
        var rb = FloatingBody(mass: 1);
        var p = rb.GameObject.AddComponent<Pusher>();
        p.Body = rb; p.Force = new Vector3(0, 0, 5);
        // 50 steps of 5 N on 1 kg add 0.1 each, 5 in total. Linear drag on the body would lower
        // the result.
        Steps(50); // one second
        Assert.Equal(5f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void RelativeForce_UsesTheBodysOwnAxes()
    {
        var rb = FloatingBody(mass: 1, yaw: 90); // forward is +X
        // The local +Z push must arrive on world +X. Were the body's rotation ignored, the 3 would
        // show up on Z instead.
        rb.AddRelativeForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Steps();
        Assert.Equal(3f, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Torque_TurnsTheBody_AboutItsAxis(bool relative)
    {
        var rb = FloatingBody(mass: 1, yaw: relative ? 90 : 0);
        var p = rb.GameObject.AddComponent<Pusher>();
        // World torque about +Y; relative torque about the body's +X, which is world −Z after the yaw.
        p.Body = rb; p.Torque = true; p.Relative = relative; p.Force = relative ? new Vector3(1, 0, 0) : new Vector3(0, 1, 0);
        Steps(10);
        // Only the axis and the sign are checked, with a floor of 0.1, so the test does not depend
        // on the exact inertia of the box.
        var w = rb.AngularVelocity;
        if (relative) Assert.True(w.Z < -0.1f && MathF.Abs(w.Y) < 1e-3f, $"angular velocity {w}");
        else Assert.True(w.Y > 0.1f && MathF.Abs(w.X) < 1e-3f && MathF.Abs(w.Z) < 1e-3f, $"angular velocity {w}");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]            // half the inertia: the same torque turns it twice as fast
    [InlineData(4f, 0.25f)]
    [InlineData(0f, 1f)]              // not positive or not finite: the colliders' inertia stands
    [InlineData(float.NaN, 1f)]
    public void InertiaScale_DividesTheSpinATorqueGives(float scale, float ratio)
    {
        // Returns the spin one impulse gives at scale s. Both bodies live in the same world, so x
        // keeps them 10 apart and out of contact.
        float Spin(float s, float x)
        {
            var rb = FloatingBody(mass: 2, position: new Vector3(x, 0, 0));
            rb.InertiaScale = s;
            // One step runs between setting the scale and pushing, so this test covers a settled
            // scale; the next one changes it on a moving body.
            Steps();
            rb.AddTorque(new Vector3(0, 3, 0), ForceMode.Impulse);
            Steps();
            return rb.AngularVelocity.Y;
        }
        float plain = Spin(1f, 0), scaled = Spin(scale, 10);
        Assert.True(plain > 0.1f, $"the plain body spun only {plain}");
        // The quotient cancels the box's own inertia: scale 4 leaves a quarter of the plain spin,
        // and 0 or NaN leave it unchanged.
        Assert.Equal(ratio, scaled / plain, 3);
    }

    [Fact]
    public void InertiaScale_SetOnALiveBody_TakesHoldAtTheNextStep()
    {
        var rb = FloatingBody(mass: 2);
        rb.AddTorque(new Vector3(0, 3, 0), ForceMode.Impulse);
        Steps();
        float before = rb.AngularVelocity.Y;
        rb.InertiaScale = 0.5f;
        rb.AddTorque(new Vector3(0, 3, 0), ForceMode.Impulse);
        Steps();
        Assert.Equal(before * 3, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Gravity_Drag_AndFrozenAxes()
    {
        // The boxes stand 5 apart along X, so none disturbs another's fall.
        var falling = Body(Box("Falling", new Vector3(0, 10, 0), Vector3.One));
        var dragged = Body(Box("Dragged", new Vector3(5, 10, 0), Vector3.One));
        dragged.Drag = 5;
        var pinned = Body(Box("Pinned", new Vector3(10, 10, 0), Vector3.One));
        pinned.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        Steps(50);
        Assert.InRange(falling.Velocity.Y, -9.82f, -9.6f); // a second of gravity (the engine folds it in one step late)
        Assert.InRange(dragged.Velocity.Y, -2.5f, -1.5f); // terminal speed g / drag ≈ 1.96
        Assert.Equal(10f, pinned.Transform.Position.Y, 4);
    }

    [Fact]
    public void Kinematic_FollowsItsTransform_ThenSwitchedToDynamic_IsPushedAndFalls()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var walker = Box("Pedestrian", new Vector3(0, 3, 0), Vector3.One);
        var rb = Body(walker, kinematic: true);
        // The transform is moved before each step, so the step sees a shift of 0.05 in 0.02 s and
        // reports 2.5 as the velocity. Y stays at 3 because gravity does not act on a kinematic
        // body.
        for (int i = 0; i < 10; i++) { walker.Transform.Position += new Vector3(0, 0, 0.05f); Steps(); }
        Assert.Equal(0.5f, walker.Transform.Position.Z, 4);
        Assert.Equal(3f, walker.Transform.Position.Y, 4);
        Assert.Equal(2.5f, rb.Velocity.Z, 3); // kinematic velocity follows the walk

        // The 2.5 from walking must not carry over: 1000 N for 0.02 s gives -20 on the 1 kg body,
        // and -17.5 would mean the old velocity was kept.
        rb.IsKinematic = false;
        rb.AddForce(new Vector3(0, 0, -1000), ForceMode.Force);
        Steps();
        Assert.Equal(-20f, rb.Velocity.Z, 2); // started from rest, then 1000 N for one step
        Steps(60);
        Assert.True(walker.Transform.Position.Y < 1f, $"dynamic now, it fell: {walker.Transform.Position}");
    }

    [Fact]
    public void KinematicJumpingFar_IsATeleport_ThatFlingsNothing()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Body(crate);
        var figure = Box("Figure", new Vector3(-10, 0.5f, 0), Vector3.One);
        Body(figure, kinematic: true);
        Steps(20);
        // The jump covers 11.2 units in one step. Read as motion that would be 560 units a second
        // and would hit the crate hard; its face ends 0.2 from the crate's, so they do not overlap
        // either.
        figure.Transform.Position = new Vector3(1.2f, 0.5f, 0); // lands right beside the crate
        Steps(10);
        Assert.True(rb.Velocity.Length() < 0.5f, $"crate was flung: {rb.Velocity}");
        Assert.Equal(1.2f, figure.Transform.Position.X);
    }

    [Fact]
    public void KinematicPlatform_CarriesADynamicBoxUp()
    {
        var lift = Box("Lift", Vector3.Zero, new Vector3(4, 0.5f, 4));
        Body(lift, kinematic: true);
        var crate = Box("Crate", new Vector3(0, 0.75f, 0), Vector3.One);
        Body(crate);
        Steps(20);
        // 100 moves of 0.02 raise the lift by 2. Its top is then at 2.25 and the crate's centre
        // half a unit higher, at 2.75.
        for (int i = 0; i < 100; i++) { lift.Transform.Position += new Vector3(0, 0.02f, 0); Steps(); }
        Assert.InRange(crate.Transform.Position.Y, 2.72f, 2.78f); // resting on the lift's top at 2.25
    }

    [Fact]
    public void NothingMoves_WhileTheTimeScaleIsZero()
    {
        var rb = Body(Box("Falling", new Vector3(0, 10, 0), Vector3.One));
        rb.Velocity = new Vector3(3, 0, 0);
        Engine.Time.TimeScale = 0;
        // Queued while time stands still. It must neither act nor be dropped, so the first step
        // after the scale returns to 1 gives nearly 100 upward.
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        Steps(30);
        Assert.Equal(new Vector3(0, 10, 0), rb.Transform.Position);
        Engine.Time.TimeScale = 1;
        Steps();
        Assert.True(rb.Velocity.Y > 90, "the impulse waited for the next step");
    }

    [Fact]
    public void TeleportingADynamicBody_MovesItInTheSimulation()
    {
        var rb = Body(Box("Jeep", Vector3.Zero, Vector3.One), gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        Steps();
        rb.Transform.Position = new Vector3(50, 0, 0);
        Steps();
        // The body continues from its new place with its velocity intact: 50 + 1 * 0.02.
        Assert.Equal(50.02f, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void SameSceneTwice_GivesTheSamePositions()
    {
        // A static local function cannot use the fixture's engine, so a run depends only on what
        // it builds. Its own engine is disposed before the second run starts.
        static List<Vector3> Run()
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                // Offsets, yaw and mass follow from the index, with no random numbers, so both
                // runs start from identical input.
                var go = Box($"Crate{i}", new Vector3((i % 3) * 0.6f, 1 + i * 1.1f, (i % 2) * 0.3f), Vector3.One);
                go.Transform.EulerAngles = new Vector3(0, i * 17, 0);
                var rb = Body(go, mass: 1 + i % 3);
                rb.AddTorque(new Vector3(0.5f, 0, i * 0.1f), ForceMode.Impulse);
                bodies.Add(rb);
            }
            for (int i = 0; i < 200; i++) engine.RunFrame(Dt);
            // ToList reads the positions while the engine is still alive; a lazy query would be
            // evaluated after the using has disposed it.
            return bodies.Select(b => b.Transform.Position).ToList();
        }
        var first = Run();
        var second = Run();
        // Compares floats without tolerance, since the claim is repeatability and not closeness.
        Assert.Equal(first, second);
        Assert.Contains(first, p => MathF.Abs(p.X) > 0.7f || MathF.Abs(p.Z) > 0.4f); // the stack did topple: not a trivial run
    }
}
