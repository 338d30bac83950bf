/*
 * Tests the mission manager from level set-up through play, pause and failure to success and the
 * next level. StartLevel on the shared fixture loads the gameplay scene with a chosen level and
 * mode; the tests then call the manager's button handlers and read the scene objects, time scale,
 * stored progress and log. Scene loads take effect on a following frame, so a test runs a frame
 * before it looks at the new scene or manager. The stored level and the static
 * Script_Holder_QV01.currentLevel are separate values: the first drives the set-up, the second is
 * written into event names.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Vehicles;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Game.Tests.Flow;

public sealed class GameManagerTests : IDisposable
{
    private readonly MissionFixture _f = new();

    /// <summary>
    /// currentLevel is static and outlives a test, so it is put back to 0 here. Tests that look for
    /// a level number in an event name set it themselves, since StartLevel's argument does not
    /// reach those names.
    /// </summary>
    public GameManagerTests() => Script_Holder_QV01.currentLevel = 0;
    public void Dispose() => _f.Dispose();

    private static bool Active(string name) => MissionFixture.Find(name).ActiveSelf;

    /// <summary>
    /// Eleven textures dress twelve materials: materials 1 and 2 share texture 1, so from material
    /// 2 onward the texture index is one behind the material index, ending with texture 10 on
    /// material 11. Only materials 3 and 11 also receive a detail texture.
    /// </summary>
    [Theory]
    [InlineData(1, "MS1")]
    [InlineData(2, "MS2")]
    public void StartUp_DressesTheTwelveMaterials_WithTheModesSet(int mode, string logLine)
    {
        _f.StartLevel(3, mode);
        var t = mode == 1 ? _f.Set1 : _f.Set2;
        var m = _f.Materials;
        // main texture of each material, then its emission and detail slots (null: untouched)
        var expected = new (Texture main, Texture? emission, Texture? detail)[]
        {
            (t[0], null, null), (t[1], null, null), (t[1], null, null), (t[2], t[2], t[2]),
            (t[3], t[3], null), (t[4], t[4], null), (t[5], t[5], null), (t[6], t[6], null),
            (t[7], t[7], null), (t[8], t[8], null), (t[9], t[9], null), (t[10], t[10], t[10]),
        };
        // Comparing whole tuples also checks the null entries, so a texture put in a slot that
        // should stay untouched fails the test.
        for (int i = 0; i < 12; i++)
            Assert.Equal(expected[i], (m[i].MainTexture!, m[i].GetTexture("_EmissionMap"), m[i].GetTexture("_DetailAlbedoMap")));
        // Material 0 has both keywords enabled even though its emission and detail slots stay
        // empty.
        Assert.True(m[0].IsKeywordEnabled("_EmissionMap") && m[0].IsKeywordEnabled("_DetailAlbedoMap"));
        Assert.Equal(1, _f.LogCount(logLine));
        // mode 2 with level 3 still gets the submarine set-up
        Assert.Equal(2, _f.Manager.changeTarget);
        Assert.Equal(1, _f.Manager.ArrowInUse);
    }

    /// <summary>
    /// Mode 3 has no texture set. The mode is still stored in modeSelection, and the clock stays
    /// off as play has not been pressed.
    /// </summary>
    [Fact]
    public void UnknownMode_LeavesTheMaterialsAlone_AndLogsNothing()
    {
        _f.StartLevel(1, 3);
        Assert.All(_f.Materials, m => Assert.Null(m.MainTexture));
        Assert.Equal(0, _f.LogCount("MS"));
        Assert.True(_f.Manager.timeCheck == false && _f.Manager.modeSelection == 3);
    }

    /// <summary>
    /// Levels 6, 7, 9 and 10 aim like levels 1, 2, 4 and 5; level 8 has a plane target of its own
    /// instead of repeating the submarine. The arrow index goes with the map centre: 0 for the
    /// jeep, 1 for the submarine, 2 for the truck and 3 for the plane. The driving overlay is
    /// hidden until play.
    /// </summary>
    [Theory]
    // level, minimap centre, changeTarget, arrow, statement typed
    [InlineData(1, "jeepMap", 0, 0)]
    [InlineData(2, "jeepMap", 1, 0)]
    [InlineData(3, "submarinChild", 2, 1)]
    [InlineData(4, "jeepMap", 3, 0)]
    [InlineData(5, "truck", 4, 2)]
    [InlineData(6, "jeepMap", 0, 0)]
    [InlineData(7, "jeepMap", 1, 0)]
    [InlineData(8, "plane", 5, 3)]
    [InlineData(9, "jeepMap", 3, 0)]
    [InlineData(10, "truck", 4, 2)]
    public void LevelSetUp_AimsTheMapAndArrow_HidesTheOverlay_AndTypesItsStatement(int level, string mapCentre, int target, int arrow)
    {
        _f.StartLevel(level);
        var m = _f.Manager;
        Assert.Equal(level, m.Levels);
        Assert.Equal(mapCentre, m.Targets!.Target!.GameObject.Name);
        Assert.Equal((target, arrow), (m.changeTarget, m.ArrowInUse));
        Assert.False(Active("DrivingControls"));
        Assert.True(Active("StatementPanel"));
        // The statement is typed out over time, so half a second is run before the whole text is
        // expected.
        _f.Run(0.5f);
        Assert.Equal("Go " + level, MissionFixture.Find("StatementText").GetComponent<Gatehouse.Host.UI.Text>()!.Content);
        // the arrow in use turns toward its target every frame
        var a = m.Arrow[arrow].Transform;
        // Both vectors have length 1, so their dot product is the cosine of the angle between
        // them; above 0.999 means the arrow points within about 2.6 degrees of its target.
        var toTarget = Vector3.Normalize(m.Target[target].Position - a.Position);
        Assert.True(Vector3.Dot(a.Forward, toTarget) > 0.999f);
    }

    /// <summary>
    /// Levels 4 and 9 show the jeep and the submarine together, so the submarine's CarController is
    /// disabled there and only the jeep answers to driving. Level 8 uses none of the three vehicles
    /// and hides the gameplay buttons too.
    /// </summary>
    [Theory]
    // level: jeep, samarin, truck, gameplay buttons, submarine driving enabled
    [InlineData(1, true, false, false, true, true)]
    [InlineData(3, false, true, false, true, true)]
    [InlineData(4, true, true, false, true, false)]
    [InlineData(5, false, false, true, true, true)]
    [InlineData(8, false, false, false, false, true)]
    [InlineData(9, true, true, false, true, false)]
    public void LevelSetUp_SwitchesTheVehicles(int level, bool jeep, bool samarin, bool truck, bool buttons, bool subDriving)
    {
        _f.StartLevel(level);
        Assert.Equal((jeep, samarin, truck, buttons), (Active("jeep"), Active("samarin"), Active("truck"), Active("GamePlayButtons")));
        Assert.Equal(subDriving, _f.Manager.submarinChild!.GetComponent<CarController>()!.Enabled);
    }

    /// <summary>
    /// Level 6 shares level 1's target index 0 but moves the jeep to a start position of its own.
    /// </summary>
    [Fact]
    public void Level6_PutsTheJeepAtPositionZero()
    {
        _f.StartLevel(6, 2);
        Assert.Equal(new Vector3(-40, 1, 25), _f.Manager.jeep!.Transform.Position);
        Assert.Equal(1, _f.LogCount("level6"));
        Assert.Equal(0, _f.Manager.changeTarget);
    }

    /// <summary>
    /// Level 7 swaps one pair of prisons. Level 10 swaps four pairs numbered in sequence, the even
    /// one hidden and the odd one shown: k = 3 hides Prison5_6 and shows Prison5_7. The second
    /// StartLevel sets up level 10 within the same test.
    /// </summary>
    [Fact]
    public void Level7And10_ShowTheSecondPrisonVariants_AndGiveTheSecondAvatar()
    {
        _f.StartLevel(7, 2);
        Assert.False(Active("Prison1a"));
        Assert.True(Active("Prison1b"));
        Assert.Same(_f.Avatars[1], MissionFixture.Find("Prisoner").GetComponent<Animator>()!.Avatar);

        _f.StartLevel(10, 2);
        for (int k = 0; k < 4; k++)
        {
            Assert.Same(_f.Avatars[1], MissionFixture.Find($"Prisoner5_{k}").GetComponent<Animator>()!.Avatar);
            Assert.False(Active($"Prison5_{2 * k}"));
            Assert.True(Active($"Prison5_{2 * k + 1}"));
        }
    }

    /// <summary>
    /// Values just below and just above 1 to 10. The statement panel still opens but stays empty,
    /// and the driving overlay remains visible because hiding it belongs to the skipped set-up.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void LevelOutsideTheRange_DoesNoSetUp_AndTypesNothing(int level)
    {
        _f.StartLevel(level);
        _f.Run(1f);
        Assert.True(Active("StatementPanel"));
        Assert.Equal("", MissionFixture.Find("StatementText").GetComponent<Gatehouse.Host.UI.Text>()!.Content);
        Assert.True(Active("DrivingControls"));
    }

    /// <summary>
    /// Of the levels listed, 1 and 6 start driving at once, with clock, overlay and main camera on.
    /// The others open with the main camera off and the clock stopped. Levels 4 and 9 share group 3
    /// and add one of their own, 6 or 7.
    /// </summary>
    [Theory]
    // level, timeCheck after play, overlay shown, main camera on, groups shown
    [InlineData(1, true, true, true, new[] { 0 })]
    [InlineData(6, true, true, true, new[] { 0 })]
    [InlineData(2, false, false, false, new[] { 1 })]
    [InlineData(4, false, false, false, new[] { 3, 6 })]
    [InlineData(8, false, false, false, new[] { 5 })]
    [InlineData(9, false, false, false, new[] { 3, 7 })]
    [InlineData(10, false, false, false, new[] { 4 })]
    public void PlayButton_StartsTheLevel(int level, bool timeCheck, bool overlay, bool cameraOn, int[] groups)
    {
        // Play writes this value into its event name, so it has to match the level for the last
        // assertion to find the event.
        Script_Holder_QV01.currentLevel = level;
        _f.StartLevel(level);
        _f.Engine.Time.TimeScale = 0; // play also unfreezes
        _f.Manager.playButton();
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
        Assert.False(Active("StatementPanel"));
        Assert.Equal((timeCheck, overlay, cameraOn), (_f.Manager.timeCheck, Active("DrivingControls"), _f.Manager.mainCamera!.GetComponent<Camera>()!.Enabled));
        // Goes through the eight groups, not just the expected ones, so a group left on by mistake
        // is caught as well.
        for (int g = 0; g < 8; g++) Assert.Equal(groups.Contains(g), Active($"level{g}"));
        Assert.Equal(1, _f.LogCount($"level_started_Level_Started_{level}"));
    }

    /// <summary>
    /// Home is pressed while paused, so the scale is still 0 when the menu scene becomes active.
    /// The frame after Home lets that load happen.
    /// </summary>
    [Fact]
    public void PauseResumeAndHome_SetTheTimeScale_AndSendTheirEvents()
    {
        Script_Holder_QV01.currentLevel = 2;
        _f.StartLevel(2);
        _f.Manager.Pause();
        Assert.True(Active("PausePanel"));
        Assert.Equal(0f, _f.Engine.Time.TimeScale);
        _f.Manager.Resume();
        Assert.False(Active("PausePanel"));
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
        _f.Manager.Pause();
        _f.Manager.Home();
        _f.Frame();
        Assert.Equal("GUI", _f.Engine.Scenes.ActiveName);
        Assert.Equal(0f, _f.Engine.Time.TimeScale); // the menu puts it back, not Home
        string[] events = ["level_started_GP_Pause_2", "level_started_GP_Resume_", "level_started_GP_Pause_Home_"];
        Assert.All(events, e => Assert.True(_f.LogCount(e) > 0, e));
    }

    /// <summary>
    /// LoadCount is already 1 after StartLevel, so the two restarts bring it to 2 and 3. Restart
    /// puts the paused scale back to 1, while gameRestart leaves the 0 set just before it. Two
    /// frames are run after Restart because gameRestart is then called on the newly loaded manager.
    /// </summary>
    [Fact]
    public void Restart_UnfreezesAndReloads_GameRestartOnlyReloads()
    {
        _f.StartLevel(2);
        _f.Manager.Pause();
        _f.Manager.Restart();
        _f.Frame(2); // the reload, then the new manager's Start
        Assert.Equal(2, _f.Engine.Scenes.LoadCount);
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
        Assert.Equal(1, _f.LogCount("level_started_GP_Pause_Restart_"));
        _f.Engine.Time.TimeScale = 0;
        _f.Manager.gameRestart();
        _f.Frame();
        Assert.Equal(3, _f.Engine.Scenes.LoadCount);
        Assert.Equal(0f, _f.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Requests are neither merged nor replaced. The first, made at 0 s, fires at 5 s and the
    /// second, made at 1 s, fires at 6 s; the checks at 5.5 s and 6.5 s therefore count one event
    /// and then two.
    /// </summary>
    [Fact]
    public void TwoFailRequests_RunFailTwice_AndThePanelStays()
    {
        Script_Holder_QV01.currentLevel = 1;
        _f.StartLevel(1);
        _f.Manager.OnFailAfter(5);
        _f.Run(1f);
        _f.Manager.OnFailAfter(5);
        _f.Run(4.5f);
        Assert.True(Active("FailPanel"));
        Assert.False(Active("AdIcon"));
        Assert.Equal(1, _f.LogCount("level_started_GP_Fail_1"));
        _f.Run(1f);
        Assert.Equal(2, _f.LogCount("level_started_GP_Fail_1"));
        Assert.True(Active("FailPanel"));
        Assert.Equal(1f, _f.Engine.Time.TimeScale); // the scene keeps running behind the fail panel
    }

    /// <summary>
    /// The fail delay runs in game time. Success at 2 s stops that time with 3 s still to go, so 20
    /// s of frames bring no fail panel. Next lets time run again, and the last 10 s show that the
    /// pending fail does not follow into the next scene. Success also raises the unlock level from
    /// 1 to 2.
    /// </summary>
    [Fact]
    public void SuccessWithinFiveSecondsOfAFail_FreezesTime_SoTheFailNeverShows()
    {
        Settings.SetInt(ProgressKeys.LevelLock, 1);
        _f.StartLevel(1);
        _f.Manager.OnFailAfter(5);
        _f.Run(2f);
        _f.Manager.Success();
        Assert.True(Active("SuccessPanel"));
        Assert.Equal(0f, _f.Engine.Time.TimeScale);
        _f.Run(20f);
        Assert.False(Active("FailPanel"));
        Assert.Equal(2, Settings.GetInt(ProgressKeys.LevelLock));
        _f.Manager.Next();
        _f.Frame();
        _f.Run(10f);
        Assert.Equal(0, _f.LogCount("GP_Fail"));
    }

    /// <summary>
    /// Within a mode Next stores the following level and reloads the gameplay scene. Level 5 ends
    /// mode 1: the menu opens with level 6 and mode 2 stored. Level 10 is the last, so the menu
    /// opens and the stored level stays 10.
    /// </summary>
    [Theory]
    // CurrentLevel when Next is pressed → scene loaded, CurrentLevel and Current_ModeSelection after
    [InlineData(3, 1, "GamePlay", 4, 1)]
    [InlineData(5, 1, "GUI", 6, 2)]
    [InlineData(9, 2, "GamePlay", 10, 2)]
    [InlineData(10, 2, "GUI", 10, 2)]
    public void Next_FollowsTheNextLevelRule(int level, int mode, string scene, int levelAfter, int modeAfter)
    {
        Settings.SetInt(ProgressKeys.LevelLock, 1); // Next does not look at the unlock level
        _f.StartLevel(level, mode);
        _f.Manager.Success();
        _f.Manager.Next();
        // The scale is read before the frame runs, which shows that Next itself unfreezes time and
        // not the scene it loads.
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
        _f.Frame();
        Assert.Equal(scene, _f.Engine.Scenes.ActiveName);
        Assert.Equal((levelAfter, modeAfter), (Settings.GetInt(ProgressKeys.CurrentLevel), Settings.GetInt(ProgressKeys.CurrentModeSelection)));
        Assert.Equal(1, _f.LogCount("CurrentLevel " + level));
        Assert.Equal(level == 10 ? 1 : 0, _f.LogCount("level 10"));
        Assert.Equal(1, _f.LogCount("level_started_GP_Success_Next_"));
        // Only the way into the winter campaign asks the menu to open on its cards.
        Assert.Equal(level == 5 ? 2 : 0, MenuEntry.Campaign);
    }

    /// <summary>
    /// Next advances the stored level, so the new manager sets up level 4, but currentLevel keeps
    /// the 3 from the menu and the event names use that. Play and success happen once before Next
    /// and once after it, giving two events each; pause and fail happen only afterwards, giving one
    /// each. Code that needs the level being played must read Levels, not the event number.
    /// </summary>
    [Fact]
    public void AfterNext_TheEventsStillCarryTheLevelPickedInTheMenu()
    {
        Script_Holder_QV01.currentLevel = 3;
        Settings.SetInt(ProgressKeys.LevelLock, 3);
        _f.StartLevel(3);
        _f.Manager.playButton();
        _f.Manager.Success();
        _f.Manager.Next();
        _f.Frame(2);
        Assert.Equal(4, _f.Manager.Levels);
        _f.Manager.playButton();
        _f.Manager.Pause();
        _f.Manager.Resume();
        _f.Manager.OnFailAfter(0);
        _f.Frame(2);
        _f.Manager.Success();
        Assert.Equal(2, _f.LogCount("level_started_Level_Started_3"));
        Assert.Equal(1, _f.LogCount("level_started_GP_Pause_3"));
        Assert.Equal(1, _f.LogCount("level_started_GP_Fail_3"));
        Assert.Equal(2, _f.LogCount("level_started_GP_Success_3"));
        Assert.Equal(0, _f.LogCount("_4"));
    }
}
