using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Physics;

namespace Gatehouse.Game.Tests.Actors;

public sealed class FlightAssistTests : IDisposable
{
    private const float Step = 0.02f; // one frame of this length runs exactly one physics step

    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private void Steps(int n = 1) { for (int i = 0; i < n; i++) _engine.RunFrame(Step); }

    /// <summary>
    /// A body drifting and spinning free of gravity and drag, with the controller switched off so only
    /// the assist acts on it; the controller still carries the stick and the ground flag.
    /// </summary>
    private (FlightAssist assist, Rigidbody body, OnScreenStick stick) Drifting(Vector3 velocity, float spin, float x = 0)
    {
        var plane = new GameObject("Plane");
        plane.Transform.Position = new Vector3(x, 200, 0);
        plane.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var body = plane.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDrag = 0;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var heli = plane.AddComponent<HelicopterController>();
        heli.Enabled = false;
        heli.HelicopterModel = body;
        heli.joy = new GameObject("Stick").AddComponent<OnScreenStick>();
        heli.joy.UseKeyboard = false;
        heli.IsOnGround = false;
        var assist = plane.AddComponent<FlightAssist>();
        assist.heli = heli;
        assist.HoverBrake = 2;
        assist.BackBrake = 3;
        assist.YawHold = 15;
        assist.Enabled = false;
        body.Velocity = velocity;
        body.AngularVelocity = new Vector3(0, spin, 0);
        Steps();
        assist.Enabled = true;
        return (assist, body, heli.joy);
    }

    // The nose points along +Z, so X is the sideways slide and Z the way it flies.
    [Theory]
    [InlineData(0, 0, false, 0.96f, 0.96f, 0.70f)]    // let go: the drift bleeds away, the spin dies out
    [InlineData(0, 5, false, 0.96f, 0.96f, 0.70f)]    // inside the stick's dead zone is let go too
    [InlineData(0, 6, false, 0.97f, 1f, 0.70f)]       // pushing forward: only the slide goes, the path follows the nose
    [InlineData(0, -6, false, 0.94f, 0.94f, 0.70f)]   // pulled back: a harder brake
    [InlineData(13, 0, false, 0.96f, 0.96f, 1f)]      // turning: the spin is the pilot's
    [InlineData(-13, -100, false, 0.94f, 0.94f, 1f)]
    [InlineData(0, 0, true, 1f, 1f, 1f)]              // standing on something: nothing to steady
    [InlineData(0, 6, true, 1f, 1f, 1f)]
    public void Assist_TakesAwayGroundSpeedAndSpin_OnlyWhereTheStickSaysStay(int h, int v, bool onGround, float sideLeft, float alongLeft, float spinLeft)
    {
        var (assist, body, stick) = Drifting(new Vector3(3, -2, 4), 1f);
        stick.h = h;
        stick.v = v;
        assist.heli!.IsOnGround = onGround;
        Steps();
        var after = body.Velocity;
        // Two places: the spin has turned the nose a hundredth of a radian by the time the step runs.
        Assert.Equal(3 * sideLeft, after.X, 2);
        Assert.Equal(4 * alongLeft, after.Z, 2);
        Assert.Equal(-2f, after.Y, 4); // climbs and sinks are the throttle's
        Assert.Equal(spinLeft, body.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Assist_BringsADriftToRest_WithoutPushingItBack()
    {
        var (assist, body, _) = Drifting(new Vector3(0, 0, 12), 0.8f);
        assist.HoverBrake = 80; // more than the whole speed in one step
        assist.YawHold = 80;
        Steps();
        Assert.Equal(0f, body.Velocity.Z, 4);
        Assert.Equal(0f, body.AngularVelocity.Y, 4);
        Steps(10);
        Assert.Equal(0f, body.Velocity.Z, 4);
    }

    // Forward input takes its share from the controller's direct yaw; the assist gives that share back.
    [Theory]
    [InlineData(13, 1f, false, 1f)]
    [InlineData(13, 0.5f, false, 0.5f)]
    [InlineData(-40, 1f, false, -1f)]
    [InlineData(13, 0f, false, 0f)]     // hovering: the controller's turn is whole already
    [InlineData(12, 1f, false, 0f)]     // inside the dead zone nothing turns
    [InlineData(13, 1f, true, 0f)]      // on the ground the stick does nothing
    public void Turning_WithForwardInput_GetsBackTheYawTheForwardInputTakes(int h, float forward, bool onGround, float share)
    {
        var (full, fullBody, fullStick) = Drifting(Vector3.Zero, 0f, -20);
        var (assist, body, stick) = Drifting(Vector3.Zero, 0f, 20);
        full.heli!.hMove.Y = 1f;
        fullStick.h = 13;
        assist.heli!.hMove.Y = forward;
        assist.heli.IsOnGround = onGround;
        stick.h = h;
        Steps();
        float reference = fullBody.AngularVelocity.Y;
        Assert.True(reference > 0.01f, $"the full help turned only {reference} rad/s");
        Assert.Equal(share * reference, body.AngularVelocity.Y, 4);
    }
}
