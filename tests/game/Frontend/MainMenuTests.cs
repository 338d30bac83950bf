/*
 * Drives the main menu from a fresh or prepared store through mode choice, level choice, paging,
 * exit and loading. The fixture owns the engine and the menu scene; a test writes the progress
 * keys first, then calls Start, then calls the menu's operations as its buttons would. Results are
 * read from the active panels, the stored settings, the log and the scene name. Modes and levels
 * count from 1, while PageIndex counts from 0 across both modes, with 0–4 for mode 1 and 5–9 for
 * mode 2.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;

namespace Gatehouse.Game.Tests.Frontend;

public sealed class MainMenuTests : IDisposable
{
    private readonly MenuFixture _f = new();
    /// <summary>
    /// This field is static and outlives a test, so a level picked by an earlier case would
    /// otherwise leak into checks that expect 0.
    /// </summary>
    public MainMenuTests() => Script_Holder_QV01.currentLevel = 0;
    public void Dispose() => _f.Dispose();

    private static bool Active(string n) => MenuFixture.Active(n);

    /// <summary>
    /// Checks the index and the objects together: exactly one of the ten pages may be active. The
    /// object names count from 1, so index 5 is LevelPage6.
    /// </summary>
    private void ShownPage(int expectedPage)
    {
        Assert.Equal(expectedPage, _f.Menu.PageIndex);
        for (int p = 0; p < 10; p++) Assert.Equal(p == expectedPage, Active("LevelPage" + (p + 1)));
    }

    [Fact]
    public void FreshStore_SeedsTheKeys_AndUnlocksOnlyLevelOneAndModeOne()
    {
        _f.Engine.Time.TimeScale = 0; // as left by a mission paused and abandoned with Home
        _f.Start();
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
        // The keys are spelled out here instead of taken from ProgressKeys, so changing a stored
        // name fails this test.
        foreach (var key in new[] { "LevelLock", "CurrentLevel", "ModeSelection", "Current_ModeSelection" })
            Assert.Equal(1, Settings.GetInt(key));
        Assert.True(MenuFixture.Unlocked("Mode1"));
        Assert.False(MenuFixture.Unlocked("Mode2"));
        Assert.True(MenuFixture.Unlocked("LevelPage1"));
        for (int n = 2; n <= 10; n++) Assert.False(MenuFixture.Unlocked("LevelPage" + n));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(7, 2)]
    [InlineData(10, 2)]
    public void StoredProgress_UnlocksThatManyPagesAndModes(int levelLock, int modes)
    {
        // Progress has to be stored before Start, which is when the locks are set from it.
        Settings.SetInt(ProgressKeys.LevelLock, levelLock);
        Settings.SetInt(ProgressKeys.ModeSelection, modes);
        _f.Start();
        for (int n = 1; n <= 10; n++) Assert.Equal(n <= levelLock, MenuFixture.Unlocked("LevelPage" + n));
        Assert.Equal(modes == 2, MenuFixture.Unlocked("Mode2"));
    }

    [Fact]
    public void LockedPicks_WriteNothing_AndChangeNoPanel()
    {
        Settings.SetInt(ProgressKeys.LevelLock, 3);
        _f.Start();
        _f.Menu.Play();
        // Mode 2 is locked because ModeSelection was not stored and is seeded as 1. The pick must
        // leave the mode panel up and the stored mode unchanged.
        _f.Menu.Modes(2);
        Assert.True(Active("ModePanel"));
        Assert.False(Active("LevelPanel2"));
        Assert.Equal(1, Settings.GetInt(ProgressKeys.CurrentModeSelection));
        _f.Menu.Modes(1);
        // Level 4 is just past the LevelLock of 3, the nearest pick that must be refused.
        _f.Menu.Levels(4);
        Assert.False(Active("LoadingPanel"));
        Assert.Equal(1, Settings.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal(0, Script_Holder_QV01.currentLevel);
        Assert.Equal(0, _f.LogCount("Select_Level"));
    }

    [Fact]
    public void DoubleTaps_OnAModeAndOnALevel_ActOnce()
    {
        Settings.SetInt(ProgressKeys.LevelLock, 10);
        Settings.SetInt(ProgressKeys.ModeSelection, 2);
        _f.Start();
        _f.Menu.Play();
        _f.Menu.Modes(2);
        _f.Menu.Modes(2);
        // After the first pick, a different mode is ignored as well as a repeat, so the log holds
        // one Select_Mode line in all.
        _f.Menu.Modes(1);
        Assert.Equal(1, _f.LogCount("level_started_Select_Mode_"));
        Assert.True(Active("LevelPanel2") && !Active("LevelPanel1"));
        Assert.Equal(1, _f.LogCount("Mode2"));
        Assert.Equal(1, _f.LogCount("value5"));
        _f.Menu.Levels(7);
        _f.Menu.Levels(7);
        // The first level pick also wins over later ones: 7 stays stored although 6 is unlocked
        // too.
        _f.Menu.Levels(6);
        Assert.Equal(7, Settings.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal(7, Script_Holder_QV01.currentLevel);
        Assert.Equal(1, _f.LogCount("level_started_Select_Level_7"));
        Assert.Equal(0, _f.LogCount("level_started_Select_Level_6"));
        _f.Frame(2);
        // Counted after two frames, so that a second loading run started by the repeated taps
        // would have had time to write its own line.
        Assert.Equal(1, _f.LogCount("Pro :"));
    }

    [Fact]
    public void LevelBack_AllowsANewModePick_ModeBack_ReturnsToTheMainMenu()
    {
        Settings.SetInt(ProgressKeys.ModeSelection, 2);
        _f.Start();
        _f.Menu.Play();
        Assert.True(Active("ModePanel") && !Active("MainMenu"));
        _f.Menu.Modes(1);
        _f.Menu.ClickRight();
        // The argument is the mode less one: 0 leaves mode 1's cards and 1 leaves mode 2's.
        // ClickRight came first so that Back has to hide a page other than the opening one.
        _f.Menu.levelSelectionBack(0);
        Assert.False(Active("LevelPanel1"));
        Assert.False(Active("LevelPage2"));
        Assert.True(Active("ModePanel"));
        _f.Menu.Modes(2);
        Assert.True(Active("LevelPanel2"));
        // Mode 2 opens on its own first page, index 5, whatever page mode 1 was left on.
        ShownPage(5);
        Assert.Equal(2, Settings.GetInt(ProgressKeys.CurrentModeSelection));
        _f.Menu.levelSelectionBack(1);
        _f.Menu.modesSelectionBack();
        Assert.True(Active("MainMenu") && !Active("ModePanel"));
        foreach (var e in new[] { "level_started_Play _", "level_started_Level_Back_", "level_started_Mode_Back_", "level_started_Select_Mode_1", "level_started_Select_Mode_2" })
            Assert.True(_f.LogCount(e) > 0, e);
    }

    [Theory]
    // mode, presses (L/R) → page shown, with the log lines each wrap writes
    [InlineData(1, "L", 4, "left4")]
    [InlineData(1, "RRRR", 4, "hi4")]
    [InlineData(1, "RRRRR", 0, "hi0")]
    [InlineData(1, "LR", 0, "hi0")]
    [InlineData(1, "RRL", 1, "left1")]
    [InlineData(2, "L", 9, "left19")]
    [InlineData(2, "RRRRR", 5, "hi5")]
    [InlineData(2, "LLLLL", 5, "left5")]
    [InlineData(2, "RL", 5, "left5")]
    public void Paging_WrapsWithinTheMode(int mode, string presses, int page, string logLine)
    {
        // Both modes are unlocked so either can be paged. Pages wrap inside their mode: in mode 1
        // "LR" goes 0, 4, 0, and in mode 2 "RRRRR" goes 5, 6, 7, 8, 9, 5.
        Settings.SetInt(ProgressKeys.ModeSelection, 2);
        _f.Start();
        _f.Menu.Modes(mode);
        foreach (char c in presses)
            if (c == 'L') _f.Menu.ClickLeft(); else _f.Menu.ClickRight();
        ShownPage(page);
        Assert.True(_f.LogCount(logLine) > 0, logLine);
    }

    [Theory]
    // campaign asked for, ModeSelection → panel shown (0 the main menu), page
    [InlineData(2, 2, 2, 5)]
    [InlineData(1, 2, 1, 0)]
    [InlineData(2, 1, 0, -1)]
    [InlineData(0, 2, 0, -1)]
    public void AStartAskedToOpenACampaign_OpensItsCards_Quietly_AndOnlyOnce(int asked, int modes, int panel, int page)
    {
        Settings.SetInt(ProgressKeys.LevelLock, 6);
        Settings.SetInt(ProgressKeys.ModeSelection, modes);
        Settings.SetInt(ProgressKeys.CurrentLevel, 3);
        // The request is static and must be set before Start, which uses it and puts it back to 0
        // so that a later menu opens normally.
        MenuEntry.Campaign = asked;
        _f.Start();
        Assert.Equal(0, MenuEntry.Campaign);
        // The main menu stays up both when nothing was asked for and when the campaign asked for
        // is still locked, as with campaign 2 and ModeSelection 1.
        Assert.Equal(panel == 0, Active("MainMenu"));
        Assert.Equal(panel == 1, Active("LevelPanel1"));
        Assert.Equal(panel == 2, Active("LevelPanel2"));
        if (page >= 0) ShownPage(page);
        if (panel != 0) Assert.Equal(panel, Settings.GetInt(ProgressKeys.CurrentModeSelection));
        Assert.Equal(0, _f.LogCount("level_started_Select_Mode_"));
        Assert.Equal(0, _f.LogCount("level_started_Play _"));
        if (panel == 0) return;
        // As after a pick: another mode is ignored until Back; Back leads to the mode panel.
        _f.Menu.Modes(3 - panel);
        Assert.True(Active("LevelPanel" + panel));
        _f.Menu.levelSelectionBack(panel - 1);
        Assert.True(Active("ModePanel"));
        // A level can still be picked, so opening the cards did not use up the single pick. For
        // campaign 2 this is level 6, just inside the LevelLock of 6, and it differs from the 3
        // stored earlier.
        _f.Menu.Levels(page + 1);
        Assert.Equal(page + 1, Settings.GetInt(ProgressKeys.CurrentLevel));
    }

    [Fact]
    public void ExitPanel_OpensAndCloses_AndYesQuits()
    {
        _f.Start();
        _f.Menu.Exit();
        Assert.True(Active("ExitPanel"));
        _f.Menu.No();
        Assert.False(Active("ExitPanel"));
        Assert.False(_f.Engine.QuitRequested);
        _f.Menu.Exit();
        _f.Menu.Yes();
        Assert.True(_f.Engine.QuitRequested);
        Assert.Equal(1, _f.LogCount("level_started_Exit_No_"));
        // Exit was pressed twice, once before No and once before Yes. Its event name has a space
        // before the underscore, which keeps it apart from the Exit_No and Exit_Yes lines.
        Assert.Equal(2, _f.LogCount("level_started_Exit _"));
        Assert.Equal(1, _f.LogCount("level_started_Exit_Yes_"));
    }

    [Fact]
    public void EveryButtonOperation_PlaysTheButtonSound()
    {
        Settings.SetInt(ProgressKeys.ModeSelection, 2);
        _f.Start();
        var audio = AudioSystem.Ensure(_f.Engine);
        // The count is taken after Start, so only sounds made by the operations below are
        // measured.
        int before = audio.OneShotCount;
        var m = _f.Menu;
        // The order follows a real walk through the menu and back, so each operation is valid when
        // it runs and should add exactly one sound.
        Action[] ops = [m.Rate, m.More, m.Play, () => m.Modes(1), m.ClickRight, m.ClickLeft, () => m.levelSelectionBack(0), m.modesSelectionBack, m.Exit, m.No];
        foreach (var op in ops) op();
        Assert.Equal(ops.Length, audio.OneShotCount - before);
        Assert.Equal("click", audio.LastOneShot!.Name);
    }

    [Fact]
    public void Loading_FillsInTenSeconds_AndActivatesOnlyWhenFull()
    {
        _f.Start();
        _f.Menu.Modes(1);
        _f.Menu.Levels(1);
        Assert.True(Active("LoadingPanel"));
        _f.Frame(2);
        var label = MenuFixture.Find("LoadingText").GetComponent<Gatehouse.Host.UI.Text>()!;
        Assert.Equal("<size=35>0%</size>", label.Content);
        _f.Frame(100); // about one second: the load itself is long ready
        // Progress waits at 0.9 while the scene is ready but not yet allowed to activate, so the
        // bar has to be filled by time and not by the load.
        Assert.Equal(0.9f, _f.Menu.Loading!.Progress);
        Assert.Equal("GUI", _f.Engine.Scenes.ActiveName);
        Assert.Equal("<size=35>10%</size>", label.Content);
        // That makes 952 frames, about nine and a half seconds, which is still short of full.
        _f.Frame(850);
        Assert.Equal("GUI", _f.Engine.Scenes.ActiveName);
        // The loop stops at the scene change but gives up after 200 frames, so a load that never
        // activates fails the next check instead of hanging.
        for (int i = 0; i < 200 && _f.Engine.Scenes.ActiveName == "GUI"; i++) _f.Frame();
        Assert.Equal("GamePlay", _f.Engine.Scenes.ActiveName);
        Assert.Equal("<size=35>100%</size>", label.Content);
        Assert.InRange(_f.Engine.Time.Time, 9.9f, 10.2f);
    }

    [Fact]
    public void Loading_StopsWhileTimeIsFrozen()
    {
        _f.Start();
        _f.Menu.Levels(1);
        // Some progress is made first, so the frozen value is one reached while the bar was
        // moving.
        _f.Frame(50);
        var slider = MenuFixture.Find("LoadingSlider").GetComponent<Gatehouse.Host.UI.Slider>()!;
        float v = slider.Value;
        // Frames go on running with a time scale of 0, so the bar must advance by scaled time and
        // not by counting frames.
        _f.Engine.Time.TimeScale = 0;
        _f.Frame(100);
        Assert.Equal(v, slider.Value);
    }
}
