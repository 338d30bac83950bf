using Gatehouse.Host.Animation;

namespace Gatehouse.Host.Figures;

/// <summary>Joint names of the humanoid figure (<see cref="FigureBuilder.Humanoid"/>).</summary>
public static class FigureJoints
{
    public const string Hips = "Hips", Spine = "Spine", Head = "Head";
    public const string ArmL = "ArmL", ForearmL = "ForearmL", ArmR = "ArmR", ForearmR = "ForearmR";
    public const string LegL = "LegL", ShinL = "ShinL", LegR = "LegR", ShinR = "ShinR";
}

/// <summary>
/// The clips and state machines of the figures. Joint keys are offsets from the standing rest pose
/// (limbs hanging straight down). A leg or arm swings forward with negative pitch; a right arm
/// rises sideways with positive roll, a left arm with negative roll; a knee bends with positive pitch.
/// </summary>
public static class FigureAnimations
{
    private static Vector3 P(float pitch) => new(pitch, 0, 0);
    private static Vector3 R(float roll) => new(0, 0, roll);
    private static Vector3 E(float pitch, float yaw, float roll) => new(pitch, yaw, roll);

    private static readonly (float, Vector3) Zero = (0f, Vector3.Zero);

    public static readonly AnimationClip Idle = new AnimationClip("Idle", 2.4f)
        .Rotate(FigureJoints.Spine, Zero, (1.2f, P(2)), (2.4f, Vector3.Zero))
        .Rotate(FigureJoints.Head, Zero, (1.2f, P(-2)), (2.4f, Vector3.Zero))
        .Rotate(FigureJoints.ArmL, (0f, R(-4)), (1.2f, R(-6)), (2.4f, R(-4)))
        .Rotate(FigureJoints.ArmR, (0f, R(4)), (1.2f, R(6)), (2.4f, R(4)))
        .Rotate(FigureJoints.ForearmL, (0f, P(-8)), (2.4f, P(-8)))
        .Rotate(FigureJoints.ForearmR, (0f, P(-8)), (2.4f, P(-8)));

    /// <summary>Waiting: weight shifts from foot to foot, the head looks around.</summary>
    public static readonly AnimationClip Idle1 = new AnimationClip("Idle1", 3f)
        .Rotate(FigureJoints.Hips, Zero, (1.5f, R(3)), (3f, Vector3.Zero))
        .Rotate(FigureJoints.Spine, Zero, (1.5f, R(-4)), (3f, Vector3.Zero))
        .Rotate(FigureJoints.Head, Zero, (0.8f, E(0, 25, 0)), (1.8f, E(4, -20, 0)), (3f, Vector3.Zero))
        .Rotate(FigureJoints.ArmL, (0f, R(-5)), (3f, R(-5)))
        .Rotate(FigureJoints.ArmR, (0f, R(5)), (3f, R(5)));

    /// <summary>Standing at ease, hands on the hips.</summary>
    public static readonly AnimationClip Idle3 = new AnimationClip("Idle3", 2f)
        .Rotate(FigureJoints.ArmL, (0f, E(10, 0, -38)), (1f, E(10, 0, -41)), (2f, E(10, 0, -38)))
        .Rotate(FigureJoints.ForearmL, (0f, E(-20, 0, 95)), (2f, E(-20, 0, 95)))
        .Rotate(FigureJoints.ArmR, (0f, E(10, 0, 38)), (1f, E(10, 0, 41)), (2f, E(10, 0, 38)))
        .Rotate(FigureJoints.ForearmR, (0f, E(-20, 0, -95)), (2f, E(-20, 0, -95)))
        .Rotate(FigureJoints.Spine, Zero, (1f, P(-2)), (2f, Vector3.Zero));

    public static readonly AnimationClip Walk = new AnimationClip("Walk", 1f)
        .Rotate(FigureJoints.LegL, (0f, P(-28)), (0.5f, P(28)), (1f, P(-28)))
        .Rotate(FigureJoints.LegR, (0f, P(28)), (0.5f, P(-28)), (1f, P(28)))
        .Rotate(FigureJoints.ShinL, (0f, P(4)), (0.5f, P(6)), (0.75f, P(50)), (1f, P(4)))
        .Rotate(FigureJoints.ShinR, (0f, P(6)), (0.25f, P(50)), (0.5f, P(4)), (1f, P(6)))
        .Rotate(FigureJoints.ArmL, (0f, E(24, 0, -4)), (0.5f, E(-24, 0, -4)), (1f, E(24, 0, -4)))
        .Rotate(FigureJoints.ArmR, (0f, E(-24, 0, 4)), (0.5f, E(24, 0, 4)), (1f, E(-24, 0, 4)))
        .Rotate(FigureJoints.ForearmL, (0f, P(-12)), (0.5f, P(-30)), (1f, P(-12)))
        .Rotate(FigureJoints.ForearmR, (0f, P(-30)), (0.5f, P(-12)), (1f, P(-30)))
        .Rotate(FigureJoints.Spine, (0f, E(4, 4, 0)), (0.5f, E(4, -4, 0)), (1f, E(4, 4, 0)))
        .Move(FigureJoints.Hips, Zero, (0.25f, new Vector3(0, 0.035f, 0)), (0.5f, Vector3.Zero), (0.75f, new Vector3(0, 0.035f, 0)), (1f, Vector3.Zero));

    private static readonly Vector3 SeatDrop = new(0, -0.45f, 0.08f);

    /// <summary>Sitting down from standing, ending on the seat (hips lowered by 0.45).</summary>
    public static readonly AnimationClip Sit = new AnimationClip("Sit", 0.8f)
        .Move(FigureJoints.Hips, Zero, (0.8f, SeatDrop))
        .Rotate(FigureJoints.Hips, Zero, (0.4f, P(12)), (0.8f, Vector3.Zero))
        .Rotate(FigureJoints.LegL, Zero, (0.8f, P(-88)))
        .Rotate(FigureJoints.LegR, Zero, (0.8f, P(-88)))
        .Rotate(FigureJoints.ShinL, Zero, (0.8f, P(88)))
        .Rotate(FigureJoints.ShinR, Zero, (0.8f, P(88)))
        .Rotate(FigureJoints.Spine, Zero, (0.4f, P(14)), (0.8f, P(-4)))
        .Rotate(FigureJoints.ArmL, Zero, (0.8f, E(-32, 0, -6)))
        .Rotate(FigureJoints.ArmR, Zero, (0.8f, E(-32, 0, 6)))
        .Rotate(FigureJoints.ForearmL, Zero, (0.8f, P(-40)))
        .Rotate(FigureJoints.ForearmR, Zero, (0.8f, P(-40)));

    /// <summary>Seated, breathing (the loop a seated figure stays in).</summary>
    public static readonly AnimationClip Sitting = SeatedBase("Sitting", 3f)
        .Rotate(FigureJoints.ArmL, (0f, E(-32, 0, -6)), (3f, E(-32, 0, -6)))
        .Rotate(FigureJoints.ArmR, (0f, E(-32, 0, 6)), (3f, E(-32, 0, 6)))
        .Rotate(FigureJoints.ForearmL, (0f, P(-40)), (3f, P(-40)))
        .Rotate(FigureJoints.ForearmR, (0f, P(-40)), (3f, P(-40)));

    /// <summary>Seated, waving the right hand over the head.</summary>
    public static readonly AnimationClip SitWave = SeatedBase("SitWave", 1f)
        .Rotate(FigureJoints.ArmL, (0f, E(-32, 0, -6)), (1f, E(-32, 0, -6)))
        .Rotate(FigureJoints.ForearmL, (0f, P(-40)), (1f, P(-40)))
        .Rotate(FigureJoints.ArmR, (0f, R(150)), (0.5f, R(160)), (1f, R(150)))
        .Rotate(FigureJoints.ForearmR, (0f, R(25)), (0.25f, R(-25)), (0.5f, R(25)), (0.75f, R(-25)), (1f, R(25)));

    /// <summary>Standing wave.</summary>
    public static readonly AnimationClip Wave = new AnimationClip("Wave", 1f)
        .Rotate(FigureJoints.ArmR, (0f, R(150)), (0.5f, R(160)), (1f, R(150)))
        .Rotate(FigureJoints.ForearmR, (0f, R(25)), (0.25f, R(-25)), (0.5f, R(25)), (0.75f, R(-25)), (1f, R(25)))
        .Rotate(FigureJoints.ArmL, (0f, R(-5)), (1f, R(-5)))
        .Rotate(FigureJoints.Head, (0f, E(-4, 10, 0)), (1f, E(-4, 10, 0)));

    /// <summary>Reaching for the handle ahead, then leaning in and pushing the door open.</summary>
    public static readonly AnimationClip OpenDoor = new AnimationClip("OpenDoor", 1.2f)
        .Rotate(FigureJoints.ArmR, Zero, (0.45f, E(-80, 0, 4)), (0.7f, E(-80, 0, 4)), (1.2f, E(-88, -10, 4)))
        .Rotate(FigureJoints.ForearmR, Zero, (0.45f, P(-25)), (0.7f, P(-25)), (1.2f, P(-4)))
        .Rotate(FigureJoints.Spine, Zero, (0.45f, P(6)), (0.7f, P(6)), (1.2f, P(14)))
        .Rotate(FigureJoints.LegR, Zero, (0.7f, Vector3.Zero), (1.2f, P(-20)))
        .Rotate(FigureJoints.ShinR, Zero, (0.7f, Vector3.Zero), (1.2f, P(14)))
        .Rotate(FigureJoints.ArmL, (0f, R(-4)), (1.2f, E(10, 0, -8)));

    /// <summary>Thrown over backwards, ending on the back.</summary>
    public static readonly AnimationClip Death = new AnimationClip("Death", 0.9f)
        .Move(FigureJoints.Hips, Zero, (0.9f, new Vector3(0, -0.8f, -0.3f)))
        .Rotate(FigureJoints.Hips, Zero, (0.35f, P(-30)), (0.9f, P(-86)))
        .Rotate(FigureJoints.Head, Zero, (0.9f, P(-20)))
        .Rotate(FigureJoints.ArmL, Zero, (0.5f, E(-40, 0, -60)), (0.9f, E(0, 0, -80)))
        .Rotate(FigureJoints.ArmR, Zero, (0.5f, E(-40, 0, 60)), (0.9f, E(0, 0, 80)))
        .Rotate(FigureJoints.LegL, Zero, (0.9f, E(-10, 0, -8)))
        .Rotate(FigureJoints.LegR, Zero, (0.9f, E(-25, 0, 8)))
        .Rotate(FigureJoints.ShinR, Zero, (0.9f, P(30)));

    public static readonly AnimationClip Jump = new AnimationClip("Jump", 0.35f)
        .Rotate(FigureJoints.LegL, Zero, (0.35f, P(-45)))
        .Rotate(FigureJoints.LegR, Zero, (0.35f, P(-15)))
        .Rotate(FigureJoints.ShinL, Zero, (0.35f, P(70)))
        .Rotate(FigureJoints.ShinR, Zero, (0.35f, P(40)))
        .Rotate(FigureJoints.ArmL, Zero, (0.35f, R(-70)))
        .Rotate(FigureJoints.ArmR, Zero, (0.35f, R(70)));

    public static readonly AnimationClip Airborne = new AnimationClip("Airborne", 0.8f)
        .Rotate(FigureJoints.LegL, (0f, P(-35)), (0.4f, P(-28)), (0.8f, P(-35)))
        .Rotate(FigureJoints.LegR, (0f, P(-10)), (0.4f, P(-16)), (0.8f, P(-10)))
        .Rotate(FigureJoints.ShinL, (0f, P(55)), (0.8f, P(55)))
        .Rotate(FigureJoints.ShinR, (0f, P(35)), (0.8f, P(35)))
        .Rotate(FigureJoints.ArmL, (0f, R(-60)), (0.4f, R(-70)), (0.8f, R(-60)))
        .Rotate(FigureJoints.ArmR, (0f, R(60)), (0.4f, R(70)), (0.8f, R(60)));

    private static AnimationClip SeatedBase(string name, float length) => new AnimationClip(name, length)
        .Move(FigureJoints.Hips, (0f, SeatDrop), (length, SeatDrop))
        .Rotate(FigureJoints.LegL, (0f, P(-88)), (length, P(-88)))
        .Rotate(FigureJoints.LegR, (0f, P(-88)), (length, P(-88)))
        .Rotate(FigureJoints.ShinL, (0f, P(88)), (length, P(88)))
        .Rotate(FigureJoints.ShinR, (0f, P(88)), (length, P(88)))
        .Rotate(FigureJoints.Spine, (0f, P(-4)), (length / 2, P(-2)), (length, P(-4)));

    /// <summary>
    /// The people of the cut scenes: "Idle" (default), "Idle1", "Idle3", "Walk", "Sit" (then
    /// "Sitting"), "Sitting", "SitWave", "Wave", "OpenDoor" (held), "Death" (held). No parameter
    /// drives it; scripts and path movers play its states by name. Each call makes a new
    /// controller, so a scene can add its own events to its figures' states.
    /// </summary>
    public static AnimatorController Humanoid(string defaultState = "Idle")
    {
        var c = new AnimatorController("Humanoid");
        c.AddState("Idle", Idle, loop: true);
        c.AddState("Idle1", Idle1, loop: true);
        c.AddState("Idle3", Idle3, loop: true);
        c.AddState("Walk", Walk, loop: true);
        c.AddState("Sit", Sit, loop: false).Then("Sitting", 0.1f);
        c.AddState("Sitting", Sitting, loop: true);
        c.AddState("SitWave", SitWave, loop: true);
        c.AddState("Wave", Wave, loop: true);
        c.AddState("OpenDoor", OpenDoor, loop: false);
        c.AddState("Death", Death, loop: false);
        c.DefaultState = defaultState;
        c.Validate();
        return c;
    }

    /// <summary>
    /// A character whose movement code sends the integer "State": 0 idle, 1 walk, 2 jump, 3 airborne.
    /// </summary>
    public static AnimatorController StateDriven()
    {
        var c = new AnimatorController("Character").AddParameter("State");
        c.AddState("Idle", Idle, loop: true);
        c.AddState("Walk", Walk, loop: true);
        c.AddState("Jump", Jump, loop: false);
        c.AddState("Airborne", Airborne, loop: true);
        c.AnyState("State", Compare.Equal, 0, "Idle")
         .AnyState("State", Compare.Equal, 1, "Walk")
         .AnyState("State", Compare.Equal, 2, "Jump", 0.08f)
         .AnyState("State", Compare.Equal, 3, "Airborne");
        c.Validate();
        return c;
    }

    /// <summary>
    /// A hinged door or lid: "Closed" (held), <paramref name="openState"/> swinging from closed to
    /// open about the hinge (held open; the default, so enabling the animator opens it) and "Close".
    /// <paramref name="swing"/> is the open pose as Euler degrees from the closed one (yaw for a door,
    /// pitch for a hatch).
    /// </summary>
    public static AnimatorController Swing(string openState, Vector3 swing, float seconds = 1.2f)
    {
        var c = new AnimatorController(openState);
        var open = new AnimationClip(openState, seconds).Rotate("", (0f, Vector3.Zero), (seconds * 0.15f, swing * 0.04f), (seconds, swing));
        var close = new AnimationClip("Close", seconds).Rotate("", (0f, swing), (seconds, Vector3.Zero));
        var closed = new AnimationClip("Closed", 1f).Rotate("", (0f, Vector3.Zero));
        c.AddState(openState, open, loop: false);
        c.AddState("Closed", closed, loop: false);
        c.AddState("Close", close, loop: false).Then("Closed");
        c.DefaultState = openState;
        c.Validate();
        return c;
    }
}
