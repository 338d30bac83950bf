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
    private (FlightAssist assist, Rigidbody body, OnScreenStick stick) Drifting(Vector3 velocity, float spin)
    {
        var plane = new GameObject("Plane");
        plane.Transform.Position = new Vector3(0, 200, 0);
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

    [Theory]
    [InlineData(0, 0, false, 0.96f, 0.70f)]    // let go: the drift bleeds away, the spin dies out
    [InlineData(0, 5, false, 0.96f, 0.70f)]    // inside the stick's dead zone is let go too
    [InlineData(0, 6, false, 1f, 0.70f)]       // pushing forward: the flight is the controller's alone
    [InlineData(0, -6, false, 0.94f, 0.70f)]   // pulled back: a harder brake
    [InlineData(13, 0, false, 0.96f, 1f)]      // turning: the spin is the pilot's
    [InlineData(-13, -100, false, 0.94f, 1f)]
    [InlineData(0, 0, true, 1f, 1f)]           // standing on something: nothing to steady
    public void Assist_TakesAwayGroundSpeedAndSpin_OnlyWhereTheStickSaysStay(int h, int v, bool onGround, float speedLeft, float spinLeft)
    {
        var (assist, body, stick) = Drifting(new Vector3(3, -2, 4), 1f);
        stick.h = h;
        stick.v = v;
        assist.heli!.IsOnGround = onGround;
        Steps();
        var after = body.Velocity;
        Assert.Equal(3 * speedLeft, after.X, 4);
        Assert.Equal(4 * speedLeft, after.Z, 4);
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
}
