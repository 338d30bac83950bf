using Gatehouse.App;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Scenes;

namespace Gatehouse.App.Tests;

/// <summary>
/// The front end played through the real UI: the app runs a script headless against a fresh data
/// folder, clicking widgets by name as a player would.
/// </summary>
public sealed class FrontEndEndToEndTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();

    /// <summary>Runs a script to its end (capped in frames, so a stuck script fails instead of hanging).</summary>
    private (int code, string output) RunScript(string name, params string[] more) =>
        _app.Run(["--fixed-dt", "0.02", "--frames", "6000", "--script", AppRun.Script(name), .. more]);

    [Fact]
    public void FreshStart_ConsentsAndPlaysIntoMissionOne_ThroughTheMenu_AndGoesHome()
    {
        var (code, output) = RunScript("menu_to_mission.txt");
        Assert.True(code == 0 && output.Contains("script passed: menu_to_mission.txt"), output);
        // With consent the events were kept on this machine, one JSON line each.
        var lines = File.ReadAllLines(Path.Combine(_app.DataDir, "analytics.jsonl"));
        Assert.Contains(lines, l => l.Contains("\"level_started_Select_Level_1\""));
        Assert.Contains(lines, l => l.Contains("\"level_started_GP_Pause_Home_\""));
    }

    [Theory]
    [InlineData("keyboard_menu_to_mission.txt")]
    [InlineData("pad_menu_to_mission.txt")]
    public void KeysAlone_OrAPadAlone_GoFromAFreshStartIntoMissionOne_AndPauseAndResume(string script)
    {
        var (code, output) = RunScript(script);
        Assert.True(code == 0 && output.Contains("script passed: " + script), output);
    }

    [Fact]
    public void ThePracticeButton_OpensTheCheckpointCourse()
    {
        var (code, output) = RunScript("menu_to_practice.txt");
        Assert.True(code == 0 && output.Contains("script passed: menu_to_practice.txt"), output);
    }

    [Fact]
    public void HomeFromAPausedMission_LeavesTheMenuRunning_AndRecordsNothingWithoutConsent()
    {
        var (code, output) = RunScript("pause_home_menu_runs.txt");
        Assert.True(code == 0 && output.Contains("script passed: pause_home_menu_runs.txt"), output);
        Assert.False(File.Exists(Path.Combine(_app.DataDir, "analytics.jsonl")));
        // Nor does the log keep the events; the game's own flow lines stay.
        Assert.DoesNotContain(_app.LogLines(), l => l.Contains("level_started_"));
        Assert.Contains("consent analytics no", _app.LogLines());
    }
}

public sealed class PrivacySwitchTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();

    [Fact]
    public void ThePrivacyPanelsSwitch_ChangesTheStoredAnswer_BothWays()
    {
        var (code, output) = _app.Run("--fixed-dt", "0.02", "--frames", "3000", "--scene", "GUI", "--script", AppRun.Script("privacy_switch.txt"));
        Assert.True(code == 0 && output.Contains("script passed: privacy_switch.txt"), output);
        Assert.Contains("\"QuillonAnalyticsConsent\": 2", _app.ReadData("settings.json"));
    }
}

/// <summary>The mission scene as built for the game: every level sets up and starts without an error.</summary>
public sealed class GamePlaySceneTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void EveryLevel_SetsUp_TypesItsStatement_AndStarts(int level)
    {
        using var run = new MissionRun(level);
        run.Frames(20);
        var m = run.Manager;
        Assert.Equal(level, m.Levels);
        Assert.Equal(level % 10, TimeController.instance!.TableIndex);
        Assert.True(m.statementPannel!.ActiveSelf);
        Assert.StartsWith(m.missionStatements[level - 1][..3], m.mission!.missionTextMesh!.Content);
        // mode 2 dresses the shared materials with the winter set
        var expectedGround = level > 5 ? m.envirnomentTextures_MS2[0] : m.envirnomentTextures_MS1[0];
        Assert.Same(expectedGround, m.Mission2[0].MainTexture);
        m.playButton();
        run.Frames(30);
        Assert.False(m.statementPannel.ActiveSelf);
        Assert.DoesNotContain(run.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void EveryButtonShortcut_HasAKeyOfItsOwn_ThatNoDrivingOrPanelKeyUses()
    {
        using var run = new MissionRun(3, 1);
        Key[] taken = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.LeftShift, Key.Enter, Key.Escape,
            Key.GamepadA, Key.GamepadB, Key.GamepadX, Key.GamepadStart, Key.GamepadDpadUp, Key.GamepadDpadDown, Key.GamepadDpadLeft, Key.GamepadDpadRight];
        var keys = run.Engine.Lifecycle.Objects.Where(o => o.IsAlive).Select(o => o.GetComponent<Gatehouse.Host.UI.KeyShortcut>()).OfType<Gatehouse.Host.UI.KeyShortcut>()
            .SelectMany(k => k.Keys.Select(key => (key, k.Name))).ToList();
        Assert.Contains(keys, k => k.Name == "RiseButton");
        Assert.Contains(keys, k => k.Name == "HornButton");
        Assert.All(keys, k => Assert.DoesNotContain(k.key, taken));
        Assert.Equal(keys.Count, keys.Select(k => k.key).Distinct().Count());
        // The success panel's text is wired to the panel's own labels.
        var success = GameManager_QV01.instance!.successPannel!.GetComponent<SuccessPanelText>()!;
        Assert.Same(GameObject.FindIncludingInactive("NextButton")!.GetComponentInChildren<Gatehouse.Host.UI.Text>(includeInactive: true), success.nextLabel);
        Assert.Equal("SuccessNote", success.note!.Name);
        // The submarine's hint names its rise and dive keys.
        Assert.Contains("R  rise", KeyHints.ForLevel(3));
        Assert.Contains("F  dive", KeyHints.ForLevel(3));
        // R is taken by the rise: the boat's way back onto its route has its own key.
        Assert.Contains("T  back on the route", KeyHints.ForLevel(3));
        Assert.DoesNotContain("back on the road", KeyHints.ForLevel(3));
        Assert.DoesNotContain("hand brake", KeyHints.ForLevel(3));
        Assert.Contains("hand brake", KeyHints.ForLevel(1));
    }

    [Fact]
    public void TheSkeleton_SetsEveryReferenceOfTheManagerAndTheCountdown()
    {
        using var run = new MissionRun(1);
        var m = run.Manager;
        foreach (var f in typeof(GameManager_QV01).GetFields())
        {
            if (f.IsStatic) continue;
            var v = f.GetValue(m);
            Assert.True(v is not null, $"{f.Name} is not set");
            if (v is Array a) Assert.All(a.Cast<object?>(), e => Assert.True(e is not null, $"an entry of {f.Name} is not set"));
        }
        // A summer level holds the summer set only; the winter one is made when a winter level loads.
        Assert.Equal((12, 11, 0, 8, 6, 4), (m.Mission2.Length, m.envirnomentTextures_MS1.Length, m.envirnomentTextures_MS2.Length, m.level.Length, m.Target.Length, m.Arrow.Length));
        Assert.Equal(10, m.missionStatements.Length);
        Assert.All(m.missionStatements, s => Assert.InRange(s.Length, 40, 200));
        var clock = TimeController.instance!;
        Assert.Equal(10, clock.timeToCompleteLevels.Length);
        Assert.All(clock.timeToCompleteLevels, t => Assert.InRange(t, 120, 400));
        Assert.Equal("TimeUpPanel", clock.TimeUptext!.Transform.Parent!.GameObject.Name);
        // every material is dressed from the set that is shown
        for (int i = 0; i < m.Mission2.Length; i++) Assert.Contains(m.Mission2[i].MainTexture, m.envirnomentTextures_MS1);
        Assert.Equal(Script_Holder_QV01.MissionScene, GamePlayScene.SceneName);
    }
}

/// <summary>The object names the end-to-end scripts and autoplay click or check, one of each per scene.</summary>
public sealed class FrontEndSceneNamesTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });

    public FrontEndSceneNamesTests()
    {
        AudioSystem.Ensure(_engine);
        SceneCatalog.RegisterAll(_engine);
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("Splash", "ConsentYes ConsentNo ConsentPanel SplashPanel")]
    [InlineData("GUI", "MainMenu PlayButton RateButton MoreButton ExitButton ExitPanel ExitYes ExitNo PrivacyButton PrivacyScroll PrivacyClose " +
        "ModePanel Mode1 Mode2 ModeBack LevelPanel1 LevelPanel2 LevelLeft1 LevelRight1 LevelBack1 LevelLeft2 LevelRight2 LevelBack2 " +
        "LevelPage1 LevelPage2 LevelPage3 LevelPage4 LevelPage5 LevelPage6 LevelPage7 LevelPage8 LevelPage9 LevelPage10 LoadingPanel LoadingText")]
    [InlineData("GamePlay", "StatementPanel StatementText PlayStatement PauseButton PausePanel ResumeButton RestartButton HomeButton " +
        "SuccessPanel NextButton FailPanel FailNote CountdownText TimeUpPanel KeyHintsPanel PauseKeys HornButton RiseButton DiveButton")]
    public void EveryNamedObject_IsThere_Once(string scene, string names)
    {
        _engine.Scenes.LoadImmediately(scene);
        foreach (var name in names.Split(' '))
            Assert.True(_engine.Lifecycle.Objects.Count(o => o.IsAlive && o.Name == name) == 1, $"{scene}: \"{name}\" should be there exactly once");
        if (scene == "GUI")
            foreach (var lockable in new[] { "Mode1", "Mode2", "LevelPage1", "LevelPage10" })
                Assert.Equal("Lock", GameObject.FindIncludingInactive(lockable)!.Transform.GetChild(1).GameObject.Name);
    }
}
