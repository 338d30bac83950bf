using Gatehouse.Host.Physics;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Host.Tests.Vehicles;

public sealed class CarControllerTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private const float Dt = 1 / 60f;
    public void Dispose() => _engine.Dispose();

    private CarController Car(Vector3 at)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 2, 2000);
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 2, 300);
        wall.AddComponent<BoxCollider>().Size = new Vector3(50, 4, 2);

        var go = new GameObject("jeep") { Tag = "Vehicle" };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1200;
        body.AngularDrag = 1f;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.1f, 4.2f);
        var car = go.AddComponent<CarController>();
        car.ReadPlayerInput = false;
        return car;
    }

    private void Run(float seconds) { for (int i = 0; i < (int)(seconds / Dt); i++) _engine.RunFrame(Dt); }

    [Fact]
    public void Car_SettlesOnItsWheels_Level()
    {
        var car = Car(new Vector3(0, 1.5f, 0));
        Run(3);
        Assert.Equal(4, car.WheelsOnGround);
        Assert.InRange(car.Transform.Position.Y, 0.3f, 1.0f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.995f);
        Assert.InRange(MathF.Abs(car.SpeedKmh), 0f, 0.5f);
    }

    [Fact]
    public void FullThrottle_ReachesAboutEightyKmh_AndBrakingStops()
    {
        var car = Car(new Vector3(0, 1, -800));
        Run(1);
        car.ThrottleInput = 1;
        Run(20);
        Assert.InRange(car.SpeedKmh, 70f, 82f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
        car.ThrottleInput = -1; // brakes first; held on after the stop it would reverse
        Run(1.7f);
        Assert.InRange(car.SpeedKmh, -6f, 6f);
        car.ThrottleInput = 0;
        car.HandBrakeInput = true;
        Run(1);
        Assert.InRange(car.SpeedKmh, -0.5f, 0.5f);
    }

    [Fact]
    public void SteeringRight_TurnsTowardPlusX_WithoutTippingOver()
    {
        var car = Car(new Vector3(0, 1, -500));
        Run(1);
        car.ThrottleInput = 1;
        Run(3);
        car.SteerInput = 1;
        Run(1.5f);
        float yaw = car.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 20f, 180f);
        car.SteerInput = 0;
        Run(4);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f, $"up {car.Transform.Up}");
        Assert.Equal(4, car.WheelsOnGround);
    }

    [Fact]
    public void Reverse_IsSlowerThanForward()
    {
        var car = Car(new Vector3(0, 1, 0));
        Run(1);
        car.ThrottleInput = -1;
        Run(10);
        Assert.InRange(car.SpeedKmh, -26f, -15f);
    }

    [Fact]
    public void WallStopsTheCar()
    {
        var car = Car(new Vector3(0, 1, 200));
        Run(1);
        car.ThrottleInput = 1;
        Run(12);
        Assert.True(car.Transform.Position.Z < 299, $"z {car.Transform.Position.Z}");
    }

    [Fact]
    public void ChaseCamera_SitsBehindAndAbove_AtTheWrittenDistance()
    {
        var car = Car(new Vector3(0, 1, 0));
        var cam = new GameObject("cam").AddComponent<CarCamera>();
        cam.Target = car;
        cam.ThirdPersonDistance = 10;
        cam.ThirdPersonHeight = 4;
        Run(2);
        var offset = cam.Transform.Position - car.Transform.Position;
        Assert.Equal(-10f, offset.Z, 0);
        Assert.Equal(4f, offset.Y, 0);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.8f);
    }

    [Fact]
    public void ChaseCamera_CutsBehindACarThatWasPutFarAway_InsteadOfGliding()
    {
        var car = Car(new Vector3(0, 1, 0));
        var cam = new GameObject("cam").AddComponent<CarCamera>();
        cam.Target = car;
        Run(1);
        car.Transform.Position = new Vector3(400, 1, 0);
        Run(0.05f);
        Assert.True(Vector3.Distance(cam.Transform.Position, car.Transform.Position) < 20f, $"camera at {cam.Transform.Position}");
    }
}
