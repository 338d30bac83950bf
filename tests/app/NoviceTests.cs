using Gatehouse.Autoplay;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.App.Tests;

/// <summary>
/// The novice's eyes see a person only in the camera's view and not behind a building; its
/// driver stops for someone heading into its lane and drives on past people who are not.
/// </summary>
public sealed class NoviceTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly GameObject _car;

    public NoviceTests()
    {
        _engine.MakeCurrent();
        // A building to the right of the road, 30 m ahead.
        var wall = new GameObject("Building");
        wall.Transform.Position = new Vector3(10, 2, 30);
        wall.AddComponent<BoxCollider>().Size = new Vector3(8, 4, 1);
        var cam = new GameObject("mainCamera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 3, -6);
        cam.AddComponent<Camera>().FieldOfView = 55;
        _car = new GameObject("car");
        _engine.RunFrame(1 / 60f);
    }

    public void Dispose() => _engine.Dispose();

    private static GameObject Person(Vector3 at)
    {
        var p = new GameObject("Pedestrian 1");
        p.Transform.Position = at;
        return p;
    }

    [Theory]
    [InlineData(0, 20, true)]    // on the road ahead
    [InlineData(10, 25, true)]   // in front of the building
    [InlineData(10, 40, false)]  // behind it
    [InlineData(0, -10, false)]  // behind the camera
    [InlineData(40, 10, false)]  // off to the side, out of the view
    public void Eyes_SeeAPerson_OnlyInViewAndNotBehindABuilding(float x, float z, bool seen)
    {
        Person(new Vector3(x, 0, z));
        var sight = new NoviceEyes().Look(_engine, _car.Transform, 0, 80);
        Assert.Equal(seen, sight.People.Count == 1);
        // The building stands 30 m ahead to the right, out of the vehicle's own track.
        Assert.All(sight.Clear, c => Assert.True(c > 20));
    }

    // At 40 km/h, someone 15 m ahead: it yields (brakes to stop short) for someone in or heading
    // into its lane, brakes to pass slowly someone standing at the kerb, and drives on otherwise.
    [Theory]
    [InlineData(5, 0, -1.3f, false, true, true)]     // steps off the kerb toward the lane
    [InlineData(-1, 0, 0, false, true, true)]        // stands in the lane
    [InlineData(5, 0, 0, false, true, false)]        // waits at the kerb
    [InlineData(8.5f, 1.3f, 0, true, false, false)]  // walks along the far sidewalk
    [InlineData(9, 0, 1.3f, true, false, false)]     // walks away from the road
    public void Driver_YieldsToSomeoneHeadingIntoItsLane_PassesTheKerbSlowly_AndDrivesOnOtherwise(
        float side, float alongSpeed, float sideSpeed, bool up, bool down, bool yielding)
    {
        var who = Person(new Vector3(side, 0, 15));
        var driver = new NoviceDriver();
        Sight Glance(float t) => new()
        {
            Time = t,
            Position = Vector3.Zero,
            SpeedKmh = 40,
            ArrowYaw = 0,
            Clear = NoviceEyes.FanAngles.Select(_ => NoviceEyes.FanReach).ToArray(),
            People = { new Seen(who, new Vector3(side + sideSpeed * t, 0, 15 + alongSpeed * t)) },
        };
        driver.Decide(Glance(0), NoviceDriver.Reaction);
        var keys = driver.Decide(Glance(0.3f), 0.3f + NoviceDriver.Reaction);
        Assert.True((up, down, yielding) == (keys.Up, keys.Down, driver.Yielding), $"{keys}, yielding {driver.Yielding}, wanted {driver.Wanted:0}");
    }

    // The town levels in both seasons, and the truck's.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]
    public void InTown_TheNoviceStaysUnderThreeQuartersOfTopSpeed_AndEndsInTheGoal(int level)
    {
        using var run = new MissionRun(level);
        var gm = run.Manager;
        run.PlayToHandOver(40);
        var novice = new NoviceAtTheControls(run.Engine, NoviceHands.Keyboard);
        float fastest = 0;
        CarController? car = null;
        run.Until(() =>
        {
            if (MissionRun.Shown("SuccessPanel") || MissionRun.Shown("FailPanel")) return true;
            novice.Tick();
            Assert.Null(novice.Stuck);
            car ??= MissionAutoplay.FindCar();
            if (car is not null) fastest = Math.Max(fastest, car.SpeedKmh / car.MaxSpeedKmh);
            return false;
        }, 200, "the end of the drive");
        Assert.NotNull(car);
        Assert.True(MissionRun.Shown("SuccessPanel"), $"the drive ended in the fail panel at {car.Transform.Position} after {run.Engine.Time.Time:0.0} s: {string.Join(" | ", run.Engine.Log.Lines.TakeLast(8).Select(l => l.Text))}");
        Assert.InRange(fastest, 0.5f, 0.75f);
    }
}
