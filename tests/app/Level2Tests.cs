using Gatehouse.Autoplay;
using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes;

namespace Gatehouse.App.Tests;

/// <summary>The mission scene loaded in-process at one level, stepped at a fixed frame time.</summary>
internal sealed class MissionRun : IDisposable
{
    public const float Dt = 0.02f;
    public Engine Engine { get; }

    public MissionRun(int level, int mode)
    {
        Engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(Engine);
        Engine.Settings.SetInt("CurrentLevel", level);
        Engine.Settings.SetInt("Current_ModeSelection", mode);
        Engine.Settings.SetInt("LevelLock", 10);
        Engine.Settings.SetInt("ModeSelection", 2);
        Engine.Scenes.LoadImmediately("GamePlay");
        Frames(10);
    }

    public GameManager_QV01 Manager => GameManager_QV01.instance!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(Dt);
    }

    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Runs frames until <paramref name="done"/> holds; the game seconds it took, or fails after <paramref name="limit"/>.</summary>
    public float Until(Func<bool> done, float limit, string what)
    {
        float t = 0;
        while (!done())
        {
            Assert.True(t < limit, $"{what} did not happen within {limit} s of game time");
            Engine.RunFrame(Dt);
            t += Dt;
        }
        return t;
    }

    public static GameObject Find(string name) => GameObject.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    public List<string> Errors() => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    public int Lines(string text) => Engine.Log.Lines.Count(l => l.Text == text);

    /// <summary>
    /// Drives the player's vehicle with the autoplay's route driver, through the car's own inputs,
    /// until the success or fail panel shows; the game seconds it took.
    /// </summary>
    public float DriveToTheEnd(CarController car, float limit)
    {
        var driver = new RouteDriver();
        car.ReadPlayerInput = false;
        return Until(() =>
        {
            if (GameObject.Find("SuccessPanel") is not null || GameObject.Find("FailPanel") is not null) return true;
            var (steer, throttle) = driver.Drive(car, Engine.Time.Time);
            car.SteerInput = steer;
            car.ThrottleInput = throttle;
            return false;
        }, limit, "the end of the drive");
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Levels 2 and 7: the prisoner boards at the central prison, then the drive through town.</summary>
public sealed class Level2Tests
{
    private static bool Shown(string name) => GameObject.Find(name) is not null;

    [Theory]
    [InlineData(2, 1)]
    [InlineData(7, 2)]
    public void Boarding_WalksStopsCutsSeatsAndHandsTheJeepOver(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        var jeep = gm.jeep!;
        var walker = MissionRun.Find("BoardingPrisoner");
        var door = MissionRun.Find("BoardingJeep").GetComponentInChildren<Animator>(true)!;
        Assert.Equal("RR_Door", door.Name);
        Assert.Same(walker, gm.prisoner);

        gm.playButton();
        run.Run(1);
        // The cut scene runs: no controls, no countdown, the wide camera on the walker.
        Assert.False(gm.mainCamera!.GetComponent<Camera>()!.Enabled);
        Assert.False(gm.drivingControls!.ActiveSelf);
        Assert.False(gm.timeCheck);
        Assert.True(Shown("PrisonCamera1"));
        Assert.False(Shown("PrisonCamera2"));
        Assert.True(Shown("PrisonGateShut"));
        var start = walker.Transform.Position;

        float walk = run.Until(() => run.Lines("wait") > 0, 30, "the prisoner's stop");
        Assert.InRange(walk, 6f, 20f);
        Assert.True(Vector3.Distance(start, walker.Transform.Position) > 10, "he walked from the jail");
        Assert.Equal("Idle1", walker.GetComponent<Animator>()!.CurrentStateName);
        run.Frames(2);
        Assert.True(Shown("PrisonCamera2"));
        Assert.False(Shown("PrisonCamera1"));
        Assert.NotEqual("RR-Animation 0", door.CurrentStateName);

        run.Until(() => door.CurrentStateName == "RR-Animation 0", 3, "the door opening");
        // It swings out to the right, pivoting on its front edge.
        Assert.Equal(280f, door.Transform.LocalEulerAngles.Y, 1);
        Assert.True(walker.ActiveSelf);
        Assert.False(gm.timeCheck);
        run.Until(() => !walker.ActiveSelf, 2, "the prisoner taking his seat");
        Assert.True(Shown("PrisonerSeated"));
        var seat = MissionRun.Find("BoardingJeep").Transform.Find("Body/prisonPosition")!.Position;
        Assert.True(Vector3.Distance(seat, walker.Transform.Position) < 0.01f, "he was put on the rear seat");

        run.Until(() => gm.timeCheck, 2, "the hand-over");
        Assert.True(gm.mainCamera.GetComponent<Camera>()!.Enabled);
        Assert.True(gm.drivingControls.ActiveSelf);
        Assert.False(Shown("PrisonScene"));
        Assert.False(Shown("PrisonGateShut"));
        Assert.True(Shown("PrisonerAboard"));
        // The player's jeep stands where the boarding jeep stood, facing the same way.
        var stood = MissionRun.Find("BoardingJeep").Transform;
        Assert.True(MathF.Abs(jeep.Transform.Position.X - stood.Position.X) < 0.5f && MathF.Abs(jeep.Transform.Position.Z - stood.Position.Z) < 0.5f, $"jeep at {jeep.Transform.Position}, boarding jeep at {stood.Position}");
        Assert.Equal(stood.EulerAngles.Y, jeep.Transform.EulerAngles.Y, 1);

        // Level 7 shows the other prison and its uniform, on the walker and on both seated copies.
        Assert.Equal(level == 7, gm.Level1_Prison[1].ActiveSelf);
        Assert.Equal(level != 7, gm.Level1_Prison[0].ActiveSelf);
        var look = level == 7 ? gm.Prison_Avatar[1] : FigureLooks.Prisoner;
        Assert.Same(look, walker.GetComponent<Animator>()!.Avatar);
        Assert.Same(look, MissionRun.Find("PrisonerAboard").GetComponent<Animator>()!.Avatar);
        Assert.Same(look, MissionRun.Find("PrisonerSeated").GetComponent<Animator>()!.Avatar);

        run.Run(2);
        Assert.Empty(run.Errors());
        Assert.Equal(1, run.Lines("wait"));
    }

    [Fact]
    public void Level2_AfterTheBoarding_TheRouteOutOfThePrisonAndThroughTownEndsInTheDropOffZone()
    {
        using var run = new MissionRun(2, 1);
        var gm = run.Manager;
        var car = gm.jeep!.GetComponent<CarController>()!;
        var guide = gm.jeep.GetComponent<WayPointSystem>()!;
        gm.playButton();
        run.Until(() => gm.timeCheck, 40, "the hand-over");
        Assert.Equal(6, guide.Collected);
        Assert.Same(guide.CarWaypointGroup[1], guide.ActiveWayPointGroup);

        float drive = run.DriveToTheEnd(car, 150);
        Assert.True(Shown("SuccessPanel"), "the drive ended in the fail panel");
        Assert.Equal(guide.Collected - 1, guide.currpoint);
        // Driven with care it leaves well over a quarter of the level's 180 s.
        Assert.True(drive < 0.6f * 180, $"the drive took {drive:0.0} s");
        Assert.Empty(run.Errors());
    }
}
