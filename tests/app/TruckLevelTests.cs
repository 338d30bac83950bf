using Gatehouse.Autoplay;
using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes;

namespace Gatehouse.App.Tests;

/// <summary>
/// The truck levels in the mission scene, headless: the boarding at the depot hands the truck over,
/// the truck driven through its own controls reaches the prison, and the unloading ends the level.
/// </summary>
public sealed class TruckLevelTests
{
    private const float Dt = 1 / 60f;

    private static Engine Load(int level)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Settings.SetInt("CurrentLevel", level);
        engine.Settings.SetInt("Current_ModeSelection", level > 5 ? 2 : 1);
        engine.Scenes.LoadImmediately("GamePlay");
        for (int i = 0; i < 10; i++) engine.RunFrame(Dt);
        return engine;
    }

    private static bool RunUntil(Engine engine, Func<bool> done, float seconds, Action? everyFrame = null)
    {
        for (int i = 0; i < seconds / Dt; i++)
        {
            everyFrame?.Invoke();
            engine.RunFrame(Dt);
            if (done()) return true;
        }
        return false;
    }

    private static bool Active(string name) => GameObject.Find(name) is not null;

    private static GameObject Named(string name) => GameObject.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named {name}");
    private static bool AnimatorOn(string name) => Named(name).GetComponent<Animator>()!.Enabled;

    /// <summary>Drives the truck through its controls toward what a driver sees (the shown gate, then the zone).</summary>
    private static Action Driver(CarController car)
    {
        car.ReadPlayerInput = false;
        var route = new RouteDriver();
        return () =>
        {
            if (!car.GameObject.ActiveInHierarchy) return;
            (car.SteerInput, car.ThrottleInput) = route.Decide(car);
        };
    }

    [Fact]
    public void Level5_SoldiersBoard_TruckIsHandedOver_DrivenToThePrison_AndTheUnloadingWins()
    {
        using var engine = Load(5);
        var gm = GameManager_QV01.instance!;
        var truck = gm.truck!;
        var mainCam = gm.mainCamera!.GetComponent<Camera>()!;
        Assert.True(truck.ActiveInHierarchy); // shown by the level's set-up, behind the statement
        var standYaw = truck.Transform.EulerAngles.Y;

        gm.playButton();
        engine.RunFrame(Dt);
        // The boarding: the player's truck is off the road, the cut-scene camera watches, no clock.
        Assert.False(truck.ActiveInHierarchy);
        Assert.False(mainCam.Enabled);
        Assert.False(gm.drivingControls!.ActiveSelf);
        Assert.True(Active("DepotCamera"));

        Assert.True(RunUntil(engine, () => !Active("Soldier2"), 20), "the second soldier never reached his seat");
        Assert.True(Named("SoldierDummy1").ActiveSelf);
        Assert.False(gm.timeCheck);
        Assert.True(RunUntil(engine, () => !Active("Soldier1"), 20), "the first soldier never reached the cab");
        Assert.True(Named("SoldierDummy").ActiveSelf);
        Assert.True(AnimatorOn("CabDoor") && AnimatorOn("DepotTailgate"));
        Assert.False(gm.timeCheck); // two seconds pass before the hand-over

        Assert.True(RunUntil(engine, () => gm.timeCheck, 3), "no hand-over after the soldiers sat");
        Assert.True(truck.ActiveInHierarchy);
        Assert.Equal(Named("truckPosition").Transform.Position, truck.Transform.Position);
        Assert.Equal(standYaw, truck.Transform.EulerAngles.Y, 3);
        Assert.True(mainCam.Enabled && gm.drivingControls.ActiveSelf);
        Assert.False(Active("TruckBoarding"));
        Assert.Same(truck.GetComponent<CarController>(), gm.mainCamera.GetComponent<CarCamera>()!.Target);
        Assert.Equal("Waypoint1", truck.GetComponent<WayPointSystem>()!.waypoints[0]!.Name);

        var car = truck.GetComponent<CarController>()!;
        float handOver = engine.Time.Time;
        Assert.True(RunUntil(engine, () => Active("TruckUnloading"), 150, Driver(car)), $"the truck did not arrive; it is at {truck.Transform.Position}");
        float drive = engine.Time.Time - handOver;
        Assert.True(drive < TimeController.instance!.timeToCompleteLevels[5] * 0.75f, $"the drive took {drive:0} s");
        // Arrival: the truck and the controls give way to the unloading, the clock stops.
        Assert.False(truck.ActiveInHierarchy);
        Assert.False(gm.timeCheck || mainCam.Enabled || gm.drivingControls.ActiveSelf);
        Assert.False(Active("TruckCheckSuccess"));
        Assert.True(Active("PrisonYardCamera"));

        Assert.True(RunUntil(engine, () => Active("SuccessPanel"), 40), "the unloading never ended");
        Assert.False(Active("FailPanel"));
        // Each prisoner became his dummy in his cell: one seated, two standing behind shut doors.
        Assert.True(Active("PrisonerSeated1") && Active("PrisonerStanding2") && Active("PrisonerStanding3"));
        Assert.False(Active("Prisoner1") || Active("Prisoner2") || Active("Prisoner3"));
        Assert.True(AnimatorOn("CellDoor2") && AnimatorOn("CellDoor3"));
        Assert.False(AnimatorOn("CellDoor1"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Level5_TheTruckRunningDownSomeone_FailsTheLevelFiveSecondsLater()
    {
        using var engine = Load(5);
        var gm = GameManager_QV01.instance!;
        gm.playButton();
        Assert.True(RunUntil(engine, () => gm.timeCheck, 30));
        // Someone strays onto the depot road in front of the truck.
        var walker = Named("Pedestrian 106");
        var path = walker.GetComponent<PathMover>()!.Path!;
        path.GetChild(0).Position = new Vector3(262, 0, -1);
        path.GetChild(1).Position = new Vector3(262, 0, 1);
        walker.Transform.Position = new Vector3(262, 0, 0);
        var car = gm.truck!.GetComponent<CarController>()!;
        car.ReadPlayerInput = false;
        car.ThrottleInput = 1;
        Assert.True(RunUntil(engine, () => walker.GetComponent<Animator>()!.IsInState("Death"), 25), $"no hit; the truck is at {car.Transform.Position}");
        float hit = engine.Time.Time;
        Assert.True(RunUntil(engine, () => Active("FailPanel"), 6));
        Assert.InRange(engine.Time.Time - hit, 4.9f, 5.2f);
        Assert.False(Active("SuccessPanel"));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(10, true)]
    public void Level10_DressesTheCellsOtherwise_AndGivesAllFourPrisonersTheSecondOutfit(int level, bool second)
    {
        using var engine = Load(level);
        var gm = GameManager_QV01.instance!;
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(second == (i % 2 == 1), gm.Level5_Prison[i].ActiveSelf);
            Assert.NotEmpty(gm.Level5_Prison[i].Transform.Children);
        }
        var outfit = gm.Prison_Avatar[1].Colors["shirt"];
        Assert.Equal(4, gm.prisoner_Level5.Length);
        foreach (var holder in gm.prisoner_Level5)
        {
            var shirts = new List<FigurePart>();
            holder.GetComponentsInChildren(shirts, includeInactive: true);
            shirts.RemoveAll(p => p.Role != "shirt");
            Assert.NotEmpty(shirts);
            // The walker and his dummies alike, and still so once they have woken in the unloading.
            Assert.All(shirts, p => Assert.Equal(second, p.Color == outfit));
        }
        Named("TruckUnloading").SetActive(true);
        engine.RunFrame(Dt);
        foreach (var holder in gm.prisoner_Level5)
        {
            var parts = new List<FigurePart>();
            holder.GetComponentsInChildren(parts, includeInactive: true);
            Assert.All(parts.Where(p => p.Role == "shirt"), p => Assert.Equal(second, p.Color == outfit));
        }
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void Autoplay_WinsTheTruckLevel(int level)
    {
        using var app = new AppRun();
        var (code, output) = app.Run("--autoplay", "--level", level.ToString(), "--unlock", "--timeout", "400");
        Assert.True(code == 0, output);
        Assert.Matches($@"autoplay: level {level} success in \d+\.\d s game time", output);
        Assert.Contains("this", app.ReadData("gatehouse.log")); // the truck entered its zone
    }
}
