/*
 * Checks the helicopter's flight model, its ground and goal handling, and its rotors by running
 * the engine and comparing exact numbers. A plane test calls Heli first, which starts the level
 * and wires up the controller, then sets inputs, advances time and reads back the body and the
 * controller. Flight tests advance through Steps, one physics step at a time, while the goal and
 * rotor tests use the fixture's Frame and Run. Contacts are mostly injected through Contact, so
 * only the lift-off test needs a real pad.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Tests.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Physics;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Actors;

public sealed class HelicopterTests : IDisposable
{
    private const float Step = 0.02f; // one frame of this length runs exactly one physics step
    /// <summary>
    /// A mass other than 1 exposes a lost mass factor: a force not scaled by it would give half the
    /// expected velocity.
    /// </summary>
    private const float Mass = 2f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the engine
    /// state left by another.
    /// </summary>
    private readonly MissionFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>Level 8 with the plane flying free of gravity and drag, so each push shows as an exact velocity change.</summary>
    private HelicopterController Heli(Vector3 at, float throttle = 0.5f)
    {
        _f.StartLevel(8);
        // The fill has to start at 0, because the goal tests count frames from an empty bar.
        _f.Manager.successPoint = new GameObject("GoalFill").AddComponent<Image>();
        _f.Manager.successPoint.FillAmount = 0;
        var plane = _f.Manager.plane!;
        plane.Transform.Position = at;
        plane.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var body = plane.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.UseGravity = false;
        body.AngularDrag = 0;
        var c = plane.AddComponent<HelicopterController>();
        c.HelicopterModel = body;
        c.HelicopterSound = plane.AddComponent<AudioSource>();
        c.MainRotorController = new GameObject("MainRotor", plane).AddComponent<HeliRotorController>();
        c.SubRotorController = new GameObject("TailRotor", plane).AddComponent<HeliRotorController>();
        c.upSlider = new GameObject("Throttle").AddComponent<Slider>();
        // The default of 0.5 lies in the band where the throttle leaves the engine alone, so an
        // engine force set by a test still holds after its steps.
        c.upSlider.Value = throttle;
        c.joy = new GameObject("Stick").AddComponent<OnScreenStick>();
        // With the keyboard off, the stick's h and v stay as a test writes them.
        c.joy.UseKeyboard = false;
        return c;
    }

    private void Steps(int n = 1) { for (int i = 0; i < n; i++) _f.Engine.RunFrame(Step); }

    /// <summary>
    /// Hands the contact straight to the object's lifecycle callbacks, so no collider has to
    /// overlap. Only the other object carries information here; the remaining contact data is left
    /// at its defaults.
    /// </summary>
    private void Contact(HelicopterController c, ContactKind kind, GameObject other) =>
        _f.Engine.Lifecycle.DispatchContact(c.GameObject, kind, new Contact(other, null, default, default, default));

    /// <summary>
    /// The controller starts out grounded even in mid-air, and it ignores the stick until a
    /// collision ends, so tests of stick input must fake that ending first.
    /// </summary>
    private void TakeOff(HelicopterController c) => Contact(c, ContactKind.CollisionExit, new GameObject("Pad"));

    /// <summary>
    /// The share is 1 − height / ceiling, held between 0 and 1. At height 50 under a ceiling of 100
    /// it is 0.5, so an engine force of 10 gives 10 × 0.5 × 0.02 = 0.1 of upward speed after one
    /// step. Below ground level the share stays at 1 instead of growing.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 1f)]
    [InlineData(50f, 100f, 0.5f)]
    [InlineData(100f, 100f, 0f)]
    [InlineData(150f, 100f, 0f)]
    [InlineData(-10f, 100f, 1f)]
    [InlineData(0f, 0f, 0f)]   // a ceiling of 0: no lift at or above it, and no division by zero
    [InlineData(-5f, 0f, 1f)]
    public void Lift_FadesWithHeight_ToNothingAtTheCeiling(float height, float ceiling, float share)
    {
        var c = Heli(new Vector3(0, height, 0));
        c.EffectiveHeight = ceiling;
        c.EngineForce = 10;
        Steps();
        // force = EngineForce × share × mass, so the body gains EngineForce × share × step in one step
        Assert.Equal(10f * share * Step, c.HelicopterModel!.Velocity.Y, 4);
        // A division by zero could pass unnoticed in the velocity alone, so the log must also hold
        // nothing beyond plain information.
        Assert.DoesNotContain(_f.Engine.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(-1f)] // pulled back: no reverse thrust, only a nose-up tilt
    public void ForwardThrust_AlongTheBodysHeading_NeverBackward_WithATiltThatKeepsTheHeading(float forward)
    {
        var c = Heli(new Vector3(0, 500, 0));
        c.Transform.EulerAngles = new Vector3(0, 90, 0); // facing +X
        // The input is written directly, without TakeOff, because thrust and tilt follow hMove
        // even while the stick itself is ignored.
        c.hMove = new Vector2(0, forward);
        Steps();
        var v = c.HelicopterModel!.Velocity;
        // Half input gives 0.5 × 10 × 0.02 = 0.1 along +X, and a negative input is cut to 0 before
        // it can push backward.
        Assert.Equal(MathF.Max(0, forward) * 10f * Step, v.X, 4);
        Assert.Equal(0f, v.Z, 4);
        Assert.Equal(0.4f * forward, c.hTilt.Y, 4); // a step's share of 20 degrees per unit
        // DeltaAngle gives a signed difference, so a tilt of −0.4 compares correctly even when the
        // angle reads back as 359.6.
        Assert.Equal(0.4f * forward, Angles.DeltaAngle(0, c.Transform.LocalEulerAngles.X), 2);
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 2);
        Assert.Equal(forward < 0, c.Transform.Forward.Y > 0); // nose up only when pulled back
        // With no stick input the value moves one step toward zero: 1 becomes 0.98 and −1 becomes
        // −0.98.
        Assert.Equal(forward - Step * MathF.Sign(forward), c.hMove.Y, 4); // self-centring
    }

    /// <summary>
    /// One step from rest gives 0.18 × turn × share, where the share is 1.5 − forward, capped at 1.
    /// Half turn at full forward is therefore 0.18 × 0.5 × 0.5 = 0.045, while half forward still
    /// leaves the full share.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.18f)]
    [InlineData(-1f, 0f, -0.18f)]
    [InlineData(1f, 1f, 0.09f)]   // full forward: the turn share falls to 1.5 − 1
    [InlineData(0.5f, 1f, 0.045f)]
    [InlineData(1f, 0.5f, 0.18f)] // halfway: between 1 and 1.5 − 0.5
    [InlineData(-1f, -1f, -0.18f)] // backward input does not soften the turn
    public void Turn_SmoothsTowardTheStickTurn_AndYawsThatWay(float turnInput, float forward, float hTurn)
    {
        var c = Heli(new Vector3(0, 500, 0));
        c.hMove = new Vector2(turnInput, forward);
        Steps();
        Assert.Equal(hTurn, c.hTurn, 4);
        Assert.Equal(MathF.Sign(hTurn), MathF.Sign(c.HelicopterModel!.AngularVelocity.Y));
        Assert.Equal(0.6f * turnInput, c.hTilt.X, 4); // a step's share of 30 degrees per unit
        // The roll is opposite in sign to the turn input, so a right turn banks toward negative Z.
        Assert.Equal(-0.6f * turnInput, Angles.DeltaAngle(0, c.Transform.LocalEulerAngles.Z), 2);
    }

    /// <summary>
    /// A slider at 0.7 adds 0.15 per step, so 50 steps reach 7.5; one at 0.3 takes off 0.2 per
    /// step, so 1 falls to 0.6 in two. From 0.4 to 0.6, both ends included, nothing changes.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 50, 0f, 7.5f)] // one second held up
    [InlineData(0.6f, 10, 5f, 5f)]
    [InlineData(0.5f, 10, 5f, 5f)]
    [InlineData(0.4f, 10, 5f, 5f)]
    [InlineData(0.3f, 2, 1f, 0.6f)]
    [InlineData(0.3f, 10, 1f, 0f)]  // floors at 0, never negative
    public void Throttle_WindsTheEngineUpOrDown(float slider, int steps, float from, float expected)
    {
        var c = Heli(new Vector3(0, 500, 0), slider);
        c.EngineForce = from;
        Steps(steps);
        Assert.Equal(expected, c.EngineForce, 3);
    }

    /// <summary>
    /// The main rotor gets 80 × force and the tail 40 × force, both capped at 3000, and the pitch
    /// is force / 40, capped at 1.2. A force of 48 gives a tail speed of 1920 but would give the
    /// main rotor 3840, so only that one is capped. No step runs here: setting the force must
    /// update all three at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(7.5f, 600f, 300f, 0.1875f)]
    [InlineData(37.5f, 3000f, 1500f, 0.9375f)]
    [InlineData(48f, 3000f, 1920f, 1.2f)]
    [InlineData(100f, 3000f, 3000f, 1.2f)]
    public void EngineForce_SpinsTheRotorsAndTunesTheSound_WithinTheirLimits(float force, float main, float tail, float pitch)
    {
        var c = Heli(new Vector3(0, 500, 0));
        c.EngineForce = force;
        Assert.Equal(force, c.EngineForce);
        Assert.Equal(main, c.MainRotorController!.RotarSpeed, 3);
        Assert.Equal(tail, c.SubRotorController!.RotarSpeed, 3);
        Assert.Equal(pitch, c.HelicopterSound!.Pitch, 4);
    }

    /// <summary>
    /// The thresholds differ by axis: h must pass 12 and v must pass 5. A push adds 0.01 to x or
    /// 0.02 to y per step, whatever its size, so 0.5 becomes 0.51 and 0.52. Without an accepted
    /// push, both drop by 0.02 to 0.48.
    /// </summary>
    [Theory]
    [InlineData(0, 6, false, 0f, 0f, 0.02f, 0, 0)]
    [InlineData(0, 5, false, 0f, 0f, 0f, 0, 0)]
    [InlineData(0, -6, false, 0f, 0f, -0.02f, 0, 0)]
    [InlineData(0, 6, true, 0f, 0f, 0f, 0, 0)]       // on the ground the stick does nothing
    [InlineData(13, 0, false, 0f, 0.01f, 0f, 1, 1)]
    [InlineData(12, 0, false, 0f, 0f, 0f, 0, 0)]
    [InlineData(-13, 0, false, 0f, -0.01f, 0f, 0, -1)]
    [InlineData(13, 0, true, 0f, 0f, 0f, 1, 0)]      // ... but a right push still logs
    [InlineData(100, -100, false, 0f, 0.01f, -0.02f, 1, 1)]
    [InlineData(0, 0, false, 0.5f, 0.48f, 0.48f, 0, 1)]  // released: both fall back a step
    [InlineData(13, 6, false, 0.5f, 0.51f, 0.52f, 1, 1)] // held: the push replaces the fall-back
    [InlineData(13, 6, true, 0.5f, 0.48f, 0.48f, 1, 1)]
    public void Stick_MovesTheInputsOnlyInTheAir_PastItsDeadZone(int h, int v, bool onGround, float start, float x, float y, int forwardLines, int yaw)
    {
        var c = Heli(new Vector3(0, 500, 0));
        if (!onGround) TakeOff(c);
        c.hMove = new Vector2(start, start);
        c.joy!.h = h;
        c.joy.v = v;
        Steps();
        Assert.Equal(x, c.hMove.X, 5);
        Assert.Equal(y, c.hMove.Y, 5);
        Assert.Equal(forwardLines, _f.Engine.Log.Lines.Count(l => l.Text == "forward"));
        // Rounding to five places turns tiny residues into a zero sign, so the rows with no yaw
        // compare cleanly.
        Assert.Equal(yaw, MathF.Sign(MathF.Round(c.HelicopterModel!.AngularVelocity.Y, 5)));
    }

    [Fact]
    public void ReleasedStick_SettlesNearZero_WithinOneStepOfIt()
    {
        var c = Heli(new Vector3(0, 500, 0));
        TakeOff(c);
        c.hMove = new Vector2(0.5f, -0.3f);
        // Falling from 0.5 by 0.02 a step takes 25 steps, so 30 are enough for both axes to
        // arrive.
        Steps(30);
        for (int i = 0; i < 60; i++)
        {
            Steps();
            // The fall-back has a fixed size and may overshoot zero, so the bound is one step
            // either side, plus a little for float rounding.
            Assert.InRange(c.hMove.X, -Step - 1e-5f, Step + 1e-5f);
            Assert.InRange(c.hMove.Y, -Step - 1e-5f, Step + 1e-5f);
        }
    }

    [Fact]
    public void Throttle_LiftsOffThePad_ThenAHeldEngineHoversWhereTheFadingLiftMeetsGravity()
    {
        // The plane's box is 1 high and the pad's top is at 0, so it rests at 0.5 and starts just
        // 0.01 above that.
        var c = Heli(new Vector3(0, 0.51f, 0), throttle: 1f);
        var body = c.HelicopterModel!;
        body.UseGravity = true;
        body.Drag = 1;
        c.EffectiveHeight = 40;
        var pad = new GameObject("Pad");
        pad.Transform.Position = new Vector3(0, -0.5f, 0);
        pad.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        Steps(20);
        Assert.True(c.IsOnGround); // resting on the pad while the engine winds up
        Assert.InRange(c.Transform.Position.Y, 0.4f, 0.6f);

        // The step limit makes a plane that never climbs fail on the next assertion instead of
        // looping for ever.
        int steps = 0;
        while (c.Transform.Position.Y < 2 && steps++ < 500) Steps();
        Assert.False(c.IsOnGround); // the pad's contact ended
        c.upSlider!.Value = 0.5f;   // hold the engine where it is
        // Thirty seconds of flight let the drag damp the bobbing before the height is measured.
        Steps(50 * 30);
        float g = -Physics.Gravity.Y;
        // Hover is where EngineForce × (1 − y / 40) equals gravity, solved for y. An engine force
        // of twice gravity would hover at 20.
        float hover = 40 * (1 - g / c.EngineForce);
        Assert.Equal(hover, c.Transform.Position.Y, 0.2f);
    }

    /// <summary>
    /// The flag counts nothing: two contacts begin and one ends, yet the plane no longer reads as
    /// grounded until another contact begins.
    /// </summary>
    [Fact]
    public void Ground_IsOneFlag_AnyContactEndClearsIt()
    {
        var c = Heli(new Vector3(0, 500, 0));
        Assert.True(c.IsOnGround);
        GameObject a = new("PadA"), b = new("PadB");
        Contact(c, ContactKind.CollisionEnter, a);
        Contact(c, ContactKind.CollisionEnter, b);
        Contact(c, ContactKind.CollisionExit, a);
        Assert.False(c.IsOnGround); // still touching b
        Contact(c, ContactKind.CollisionEnter, a);
        Assert.True(c.IsOnGround);
    }

    [Fact]
    public void GoalFill_CompletesOnThe51stFrame_AndWins()
    {
        var c = Heli(new Vector3(0, 500, 0));
        var fill = _f.Manager.successPoint!;
        Contact(c, ContactKind.TriggerEnter, new GameObject("Goal") { Tag = "Level6" });
        // Fifty frames must fall short of a full bar, so both the fill and the panel are checked
        // just before the frame that wins.
        _f.Frame(50);
        Assert.True(fill.FillAmount < 1f);
        Assert.False(_f.Manager.successPannel!.ActiveSelf);
        _f.Frame();
        Assert.Equal(1f, fill.FillAmount);
        Assert.False(c.Filling);
        Assert.True(_f.Manager.successPannel.ActiveSelf);
        // Winning also stops game time.
        Assert.Equal(0f, _f.Engine.Time.TimeScale);
    }

    [Fact]
    public void LeavingTheGoal_ResetsTheFill_AndOtherZonesDoNothing()
    {
        var c = Heli(new Vector3(0, 500, 0));
        var fill = _f.Manager.successPoint!;
        var goal = new GameObject("Goal") { Tag = "Level6" };
        Contact(c, ContactKind.TriggerEnter, new GameObject("Jeep goal") { Tag = "Level1" });
        _f.Frame(60);
        Assert.Equal(0f, fill.FillAmount);

        Contact(c, ContactKind.TriggerEnter, goal);
        _f.Frame(50);
        // Leaving is matched by tag as well, so an exit from a zone of another tag must not
        // interrupt the fill.
        Contact(c, ContactKind.TriggerExit, new GameObject("Jeep goal") { Tag = "Level1" });
        Assert.True(c.Filling);
        Contact(c, ContactKind.TriggerExit, goal);
        Assert.Equal(0f, fill.FillAmount);
        // Had the earlier 50 frames been kept, the win would come on the first frame after
        // re-entry; it has to take the full 51 again.
        Contact(c, ContactKind.TriggerEnter, goal);
        _f.Frame(50);
        Assert.False(_f.Manager.successPannel!.ActiveSelf);
        _f.Frame();
        Assert.True(_f.Manager.successPannel.ActiveSelf);
    }

    /// <summary>
    /// The angle is speed × seconds, wrapped at 360, with the speed held between 0 and 3000. For
    /// 5000 over half a second that is 3000 × 0.5 = 1500, less four full turns, which leaves 60.
    /// </summary>
    [Theory]
    [InlineData(HeliRotorController.Axis.Y, 45f, 1f, 45f)]
    [InlineData(HeliRotorController.Axis.X, 30f, 1f, 30f)]
    [InlineData(HeliRotorController.Axis.Z, 3000f, 1f, 120f)] // wraps past 360
    [InlineData(HeliRotorController.Axis.Y, 5000f, 0.5f, 60f)] // held at 3000 degrees per second
    [InlineData(HeliRotorController.Axis.Y, -10f, 1f, 0f)]
    public void Rotor_TurnsAboutItsAxis_KeepingTheOtherAngles(HeliRotorController.Axis axis, float speed, float seconds, float angle)
    {
        _f.StartLevel(8);
        var go = new GameObject("Rotor");
        go.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        var rotor = go.AddComponent<HeliRotorController>();
        rotor.RotateAxis = axis;
        _f.Frame(); // the rotor records its angles before it turns
        rotor.RotarSpeed = speed;
        _f.Run(seconds);

        Assert.Equal(angle, rotor.Angle, 2);
        var expected = new Vector3(10, 20, 30);
        // The turned angle replaces the starting one on its axis and is not added to it: a Y rotor
        // at 45 ends at 45, not 65.
        float turned = rotor.Angle;
        if (axis == HeliRotorController.Axis.X) expected.X = turned;
        else if (axis == HeliRotorController.Axis.Y) expected.Y = turned;
        else expected.Z = turned;
        // A quaternion and its negative are the same rotation, and Euler angles can read back in
        // another form, so the absolute dot product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(Angles.FromEuler(expected), go.Transform.LocalRotation)) > 0.99999f);
    }
}
