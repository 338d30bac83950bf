/*
 * Checks figures and doors by posing them through their Animator and reading the joint positions,
 * rotations and material colours that result. A test builds its object, picks a state with Play
 * and a normalized time, and looks joints up by name through a depth-first walk from the root.
 * Frames is needed only where a state must change or advance with time. The test framework makes a
 * new instance for each test, so the engine lives from the field initializer to Dispose.
 */
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Tests.Animation;

public sealed class FigureTests : IDisposable
{
    /// <summary>
    /// A sixteenth is exact in binary, so summed frame times carry no rounding: 4 frames are 0.25 s
    /// and 24 are 1.5 s.
    /// </summary>
    private const float Dt = 1f / 16f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    // Two looks of our own: the engine's figures carry no look of the game's.
    private static readonly Avatar Orange = new("Orange", (FigureParts.Skin, Colors.Rgb(0.9f, 0.7f, 0.6f)), (FigureParts.Shirt, Colors.Rgb(0.94f, 0.46f, 0.09f)));
    private static readonly Avatar Blue = new("Blue", (FigureParts.Skin, Colors.Rgb(0.5f, 0.3f, 0.2f)), (FigureParts.Shirt, Colors.Rgb(0.38f, 0.46f, 0.59f)));

    private static GameObject Figure(string name, bool helmet = false) => FigureBuilder.Humanoid(name, Orange, helmet: helmet);

    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.RunFrame(Dt); }

    /// <summary>
    /// Returns the first match with parents tried before their children, and throws instead of
    /// returning null so that a missing joint is named in the failure.
    /// </summary>
    private static Transform Find(GameObject root, string name)
    {
        foreach (var t in Walk(root.Transform)) if (t.GameObject.Name == name) return t;
        throw new Xunit.Sdk.XunitException($"no {name}");
    }

    private static IEnumerable<Transform> Walk(Transform t)
    {
        yield return t;
        foreach (var c in t.Children) foreach (var d in Walk(c)) yield return d;
    }

    [Theory]
    [InlineData("Walk", 0.25f, FigureJoints.LegL, 0.0f)]    // legs pass each other mid-stride...
    [InlineData("Walk", 0.0f, FigureJoints.LegL, -28f)]     // ...and the left leg leads at the start
    [InlineData("Sit", 1.0f, FigureJoints.LegL, -88f)]      // thighs level on the seat
    [InlineData("OpenDoor", 0.375f, FigureJoints.ArmR, -80f)] // arm out to the handle
    public void Clips_PoseTheFiguresJoints(string state, float normalizedTime, string joint, float pitch)
    {
        var fig = Figure("prisoner");
        var anim = fig.GetComponent<Animator>()!;
        anim.Play(state, 0, normalizedTime);
        var q = Find(fig, joint).LocalRotation;
        // Pitch of the limb's direction (straight down is 0, forward is negative).
        var down = Vector3.Transform(-Vector3.UnitY, q);
        // A pitch of -88 turns straight down into about (0, -0.03, 1), so Atan2(1, 0.03) gives 88
        // and the minus sign restores -88.
        float measured = -MathF.Atan2(down.Z, -down.Y) * Angles.Rad2Deg;
        // Precision 0 rounds both sides to whole degrees before comparing.
        Assert.Equal(pitch, measured, 0);
    }

    [Fact]
    public void Sitting_LowersTheHips_AndDeathLaysTheFigureDown()
    {
        var fig = Figure("soldier", helmet: true);
        var anim = fig.GetComponent<Animator>()!;
        var hips = Find(fig, FigureJoints.Hips);
        anim.Play("Sit", 0, 1);
        Assert.Equal(FigureBuilder.HipHeight - 0.45f, hips.Position.Y, 3);
        // Play already posed the hips without a frame; these frames let the finished Sit move on
        // to Sitting by itself.
        Frames(4);
        Assert.Equal("Sitting", anim.CurrentStateName);
        anim.Play("Death", 0, 1);
        var head = Find(fig, FigureJoints.Head).Position;
        Assert.True(head.Y < 0.5f, $"head at {head}");
        Assert.True(head.Z < -0.5f, "falls over backwards");
    }

    [Fact]
    public void ACopyOfASeatedFigure_KeepsTheStandingRestPose_AndItsLook()
    {
        var seated = Figure("dummy");
        var anim = seated.GetComponent<Animator>()!;
        anim.Avatar = Blue;
        anim.Play("Sitting", 0, 1);
        // The copy is taken while the hips are lowered. If it took that pose as its rest pose,
        // Idle would leave it below HipHeight.
        var copy = GameObject.Instantiate(seated);
        var copyAnim = copy.GetComponent<Animator>()!;
        Assert.Same(Blue, copyAnim.Avatar);
        copyAnim.Play("Idle", 0, 0);
        Assert.Equal(FigureBuilder.HipHeight, Find(copy, FigureJoints.Hips).Position.Y, 3);
        // X is a quaternion component, not an angle; zero means the leg has no pitch.
        Assert.Equal(0f, Find(copy, FigureJoints.LegL).LocalRotation.X, 3);
    }

    [Fact]
    public void AvatarSwap_ChangesThePartsMaterials_AndOnlyThatFigures()
    {
        var a = Figure("a");
        var b = Figure("b");
        a.GetComponent<Animator>()!.Avatar = Blue;
        Blue.TryGetColor(FigureParts.Shirt, out var blue);
        Orange.TryGetColor(FigureParts.Shirt, out var orange);
        Assert.Equal(blue, Find(a, "Torso").GameObject.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.Equal(orange, Find(b, "Torso").GameObject.GetComponent<MeshRenderer>()!.Material!.Color);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 90f)]
    [InlineData(true, 90f)]
    public void Door_OpensWhenItsAnimatorIsEnabled_AndPlayAtOneOpensAtOnce(bool playAtOne, float placedYaw)
    {
        var door = FigureBuilder.Door("RR_Door", new Vector3(1, 2, 0.1f), Colors.Rgb(0.4f, 0.3f, 0.2f), yaw: placedYaw, openState: "RR-Animation 0");
        var anim = door.GetComponent<Animator>()!;
        // The door must hold its placed yaw for 0.25 s before the test enables the animator or
        // calls Play.
        Frames(4);
        Assert.Equal(placedYaw, door.Transform.EulerAngles.Y, 2);
        if (playAtOne) anim.Play("RR-Animation 0", 0, 1);
        else { anim.Enabled = true; Frames(24); }
        // Euler angles are compared after wrapping: 0 - 100 becomes 260, and 90 - 100 becomes 350.
        Assert.Equal(Angles.Wrap360(placedYaw - 100f), door.Transform.EulerAngles.Y, 1);
    }
}
