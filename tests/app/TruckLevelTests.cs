using Gatehouse.Autoplay;
using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes;
using static Gatehouse.App.Tests.MissionRun;

namespace Gatehouse.App.Tests;

/// <summary>
/// The truck levels in the mission scene, headless: the boarding at the depot hands the truck over,
/// the truck driven through its own controls reaches the prison, and the unloading ends the level.
/// </summary>
public sealed class TruckLevelTests
{
    private const float Dt = 1 / 60f;
    /// <summary>The line of the cell fronts in the prison yard (their doorways face north).</summary>
    private const float GamePlayLevel5CellsFront = 268f;

    private static MissionRun Load(int level) => new(level, dt: Dt);

    private static bool AnimatorOn(MissionRun run, string name) => run.Find(name).GetComponent<Animator>()!.Enabled;

    /// <summary>Degrees a hinge stands turned away from how it was built (shut).</summary>
    private sealed class Hinge(GameObject go)
    {
        private readonly Quaternion _shut = go.Transform.LocalRotation;
        public GameObject Object => go;
        public float Opened
        {
            get
            {
                float dot = MathF.Min(1, MathF.Abs(Quaternion.Dot(_shut, go.Transform.LocalRotation)));
                return 2 * MathF.Acos(dot) * 180 / MathF.PI;
            }
        }
    }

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
        using var run = Load(5);
        var gm = run.Manager;
        var truck = gm.truck!;
        var mainCam = gm.mainCamera!.GetComponent<Camera>()!;
        Assert.True(truck.ActiveInHierarchy); // shown by the level's set-up, behind the statement
        var standYaw = truck.Transform.EulerAngles.Y;

        gm.playButton();
        run.Frames(1);
        // The boarding: the player's truck is off the road, the cut-scene camera watches, no clock.
        Assert.False(truck.ActiveInHierarchy);
        Assert.False(mainCam.Enabled);
        Assert.False(gm.drivingControls!.ActiveSelf);
        Assert.True(Shown("DepotCamera"));

        // The truck stands shut; each door opens as its soldier comes up to it and shuts once he is in.
        var cab = new Hinge(run.Find("CabDoor"));
        var tail = new Hinge(run.Find("DepotTailgate"));
        Assert.True(cab.Opened < 1 && tail.Opened < 1);
        float tailWhenIn = 0, cabWhenIn = 0;
        run.Until(() => !Shown("Soldier2"), 20, "the second soldier reaching his seat");
        tailWhenIn = tail.Opened;
        Assert.True(run.Find("SoldierDummy1").ActiveSelf);
        Assert.False(gm.timeCheck);
        run.Until(() => !Shown("Soldier1"), 20, "the first soldier reaching the cab");
        cabWhenIn = cab.Opened;
        Assert.True(run.Find("SoldierDummy").ActiveSelf);
        Assert.True(tailWhenIn > 90 && cabWhenIn > 85, $"the doors stood {tailWhenIn:0}° and {cabWhenIn:0}° open as the soldiers got in");
        Assert.False(gm.timeCheck); // two seconds pass before the hand-over

        run.Until(() => gm.timeCheck, 3, "the hand-over after the soldiers sat");
        Assert.True(cab.Opened < 1 && tail.Opened < 1, $"the doors were left {cab.Opened:0}° and {tail.Opened:0}° open");
        Assert.True(truck.ActiveInHierarchy);
        Assert.Equal(run.Find("truckPosition").Transform.Position, truck.Transform.Position);
        Assert.Equal(standYaw, truck.Transform.EulerAngles.Y, 3);
        Assert.True(mainCam.Enabled && gm.drivingControls.ActiveSelf);
        Assert.False(Shown("TruckBoarding"));
        Assert.Same(truck.GetComponent<CarController>(), gm.mainCamera.GetComponent<CarCamera>()!.Target);
        Assert.Equal("Waypoint1", truck.GetComponent<WayPointSystem>()!.waypoints[0]!.Name);

        var car = truck.GetComponent<CarController>()!;
        var drive = Driver(car);
        float took = run.Until(() => { drive(); return Shown("TruckUnloading"); }, 150, "the truck's arrival", () => $"the truck is at {truck.Transform.Position}");
        Assert.True(took < TimeController.instance!.timeToCompleteLevels[5] * 0.75f, $"the drive took {took:0} s");
        // Arrival: the truck and the controls give way to the unloading, the clock stops.
        Assert.False(truck.ActiveInHierarchy);
        Assert.False(gm.timeCheck || mainCam.Enabled || gm.drivingControls.ActiveSelf);
        Assert.False(Shown("TruckCheckSuccess"));
        Assert.True(Shown("PrisonYardCamera"));

        // Every cell door is shut when its prisoner comes up, stands open as he crosses the doorway, and is shut behind him.
        var doors = Enumerable.Range(1, 4).Select(k => new Hinge(run.Find($"CellDoor{k}"))).ToArray();
        var walkers = Enumerable.Range(1, 4).Select(k => run.Find($"Prisoner{k}")).ToArray();
        var openAtThreshold = new float[4];
        Array.Fill(openAtThreshold, -1);
        Assert.All(doors, d => Assert.True(d.Opened < 1));
        // The yard camera turns to keep the last man in (the one who wins it) in the middle of the picture.
        var yardCam = run.Find("PrisonYardCamera");
        var lastIn = yardCam.GetComponent<FollowTarget1>()!.Target!;
        var up = lastIn;
        while (up is not null && up != walkers[1].Transform) up = up.Parent;
        Assert.NotNull(up);
        float worstAim = 0;
        bool settled = false; // the camera has had its first frame
        run.Until(() =>
        {
            if (settled && walkers[1].ActiveSelf)
            {
                var to = Vector3.Normalize(lastIn.Position - yardCam.Transform.Position);
                worstAim = MathF.Max(worstAim, MathF.Acos(Math.Clamp(Vector3.Dot(to, yardCam.Transform.Forward), -1, 1)) * 180 / MathF.PI);
            }
            settled = true;
            for (int k = 0; k < 4; k++)
                if (openAtThreshold[k] < 0 && walkers[k].ActiveSelf && walkers[k].Transform.Position.Z < GamePlayLevel5CellsFront) openAtThreshold[k] = doors[k].Opened;
            return Shown("SuccessPanel");
        }, 40, "the end of the unloading");
        Assert.False(Shown("FailPanel"));
        Assert.True(worstAim < 1, $"the yard camera looked {worstAim:0.0}° off the last prisoner");
        Assert.All(openAtThreshold, a => Assert.True(a > 80, $"doors stood {string.Join(", ", openAtThreshold.Select(x => x.ToString("0")))}° open as their prisoners crossed"));
        Assert.All(doors, d => Assert.True(d.Opened < 2, $"{d.Object.Name} was left {d.Opened:0}° open"));
        // Each prisoner became his dummy in his cell: one seated, two standing behind shut doors.
        Assert.True(Shown("PrisonerSeated1") && Shown("PrisonerStanding2") && Shown("PrisonerStanding3"));
        Assert.False(Shown("Prisoner1") || Shown("Prisoner2") || Shown("Prisoner3"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.DoesNotContain(run.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Level5_TheTruckRunningDownSomeone_FailsTheLevelFiveSecondsLater()
    {
        using var run = Load(5);
        var gm = run.Manager;
        run.PlayToHandOver(30);
        // Someone strays onto the depot road in front of the truck.
        var walker = run.Find("Pedestrian 106");
        var path = walker.GetComponent<PathMover>()!.Path!;
        path.GetChild(0).Position = new Vector3(262, 0, -1);
        path.GetChild(1).Position = new Vector3(262, 0, 1);
        walker.Transform.Position = new Vector3(262, 0, 0);
        var car = gm.truck!.GetComponent<CarController>()!;
        car.ReadPlayerInput = false;
        car.ThrottleInput = 1;
        run.Until(() => walker.GetComponent<Animator>()!.IsInState("Death"), 25, "the hit", () => $"the truck is at {car.Transform.Position}");
        float toFail = run.Until(() => Shown("FailPanel"), 6, "the fail panel");
        Assert.InRange(toFail, 4.9f, 5.2f);
        Assert.False(Shown("SuccessPanel"));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(10, true)]
    public void Level10_DressesTheCellsOtherwise_AndGivesAllFourPrisonersTheSecondOutfit(int level, bool second)
    {
        using var run = Load(level);
        var gm = run.Manager;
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
        run.Find("TruckUnloading").SetActive(true);
        run.Frames(1);
        foreach (var holder in gm.prisoner_Level5)
        {
            var parts = new List<FigurePart>();
            holder.GetComponentsInChildren(parts, includeInactive: true);
            Assert.All(parts.Where(p => p.Role == "shirt"), p => Assert.Equal(second, p.Color == outfit));
        }
        Assert.DoesNotContain(run.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
