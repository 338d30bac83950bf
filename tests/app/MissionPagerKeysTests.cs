/*
 * Drives the menu scene in-process with virtual keys and pointer, checking which mission card is
 * shown, which object holds the focus and which level Enter stores. The progress settings are
 * written before a scene is loaded, then input alternates with stretches of 1/60 s frames. Cards
 * are told apart by object name, and a null from GameObject.Find means no active object has that
 * name. The winter test starts from a win in mission 5 and reaches the menu through the result
 * panel's button.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Gatehouse.Scenes;

namespace Gatehouse.App.Tests;

/// <summary>The mission cards by keyboard: left and right turn the page, Enter plays the card shown.</summary>
public sealed class MissionPagerKeysTests
{
    [Fact]
    public void RightAndLeft_TurnTheCards_TheFocusStaysOnTheCard_AndEnterPlaysIt()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Settings.SetInt(ProgressKeys.LevelLock, 10);
        engine.Settings.SetInt(ProgressKeys.ModeSelection, 1);
        engine.Scenes.LoadImmediately("GUI");
        void Run(float seconds) { for (int i = 0; i < seconds * 60; i++) engine.RunFrame(1 / 60f); }
        // The key is held for one frame so that the engine sees it down, then 0.4 s pass for the
        // page or panel to settle before the next check.
        void Tap(Key k) { engine.Input.Virtual.Press(k); engine.RunFrame(1 / 60f); engine.Input.Virtual.Release(k); Run(0.4f); }
        string? Focused() => UiSystem.Ensure(engine).Focused?.GameObject.Name;
        Run(2);
        Tap(Key.Enter);          // PLAY
        Run(1);
        Tap(Key.Enter);          // the summer campaign
        Run(1);
        Assert.Equal("LevelPage1", Focused());

        Tap(Key.Right);
        Assert.Equal("LevelPage2", Focused());
        Tap(Key.Right);
        Assert.Equal("LevelPage3", Focused());
        Assert.True(GameObject.Find("LevelPage3")!.ActiveInHierarchy);
        // Page 2 must have gone inactive, not merely lost the focus.
        Assert.Null(GameObject.Find("LevelPage2"));
        Tap(Key.Left);
        Assert.Equal("LevelPage2", Focused());

        Tap(Key.Enter);
        // The test never sets CurrentLevel itself, so the 2 can only come from Enter playing the
        // second card.
        Assert.Equal(2, engine.Settings.GetInt(ProgressKeys.CurrentLevel));
    }
}

/// <summary>Where the focus goes when a page is turned by the mouse, and where the winter campaign's button leads.</summary>
public sealed class MissionCardsOpeningTests
{
    private static string? Focused(Engine engine) => UiSystem.Ensure(engine).Focused?.GameObject.Name;

    private static void Run(Engine engine, float seconds) { for (int i = 0; i < seconds * 60; i++) engine.RunFrame(1 / 60f); }

    private static void Tap(Engine engine, Key k) { engine.Input.Virtual.Press(k); engine.RunFrame(1 / 60f); engine.Input.Virtual.Release(k); Run(engine, 0.4f); }

    private static void Click(Engine engine, string name)
    {
        var ui = UiSystem.Ensure(engine);
        // The click point is worked out from the button's own rectangle; if none can be had, the
        // reason becomes the failure message.
        Assert.True(ui.TryGetClickPoint(GameObject.Find(name)!.GetComponent<RectTransform>()!, out var point, out var why), why);
        engine.Input.Virtual.PointerDown(point);
        engine.RunFrame(1 / 60f);
        engine.Input.Virtual.PointerUp(point);
        Run(engine, 0.4f);
    }

    /// <summary>
    /// The caller owns the returned engine and must dispose it. The two seconds of frames let the
    /// menu settle before the first key.
    /// </summary>
    private static Engine Menu(int levelLock, int current, int modes = 2)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Settings.SetInt(ProgressKeys.LevelLock, levelLock);
        engine.Settings.SetInt(ProgressKeys.ModeSelection, modes);
        engine.Settings.SetInt(ProgressKeys.CurrentLevel, current);
        engine.Scenes.LoadImmediately("GUI");
        Run(engine, 2);
        return engine;
    }

    [Theory]
    // LevelLock → after a mouse click on ">", the focus; Enter then plays that card or turns on
    [InlineData(10, "LevelPage2")]
    [InlineData(1, "LevelRight1")]
    public void AMouseClickOnThePageButton_HandsTheFocusToTheCardShown(int levelLock, string focused)
    {
        using var engine = Menu(levelLock, 1, modes: 1);
        Tap(engine, Key.Enter);
        Run(engine, 1);
        Tap(engine, Key.Enter);
        Run(engine, 1);
        Click(engine, "LevelRight1");
        Assert.NotNull(GameObject.Find("LevelPage2"));
        Assert.Equal(focused, Focused(engine));

        Tap(engine, Key.Enter);
        // With LevelLock 10 card 2 is open, so Enter plays it. With LevelLock 1 it is locked: the
        // focus stayed on the page button, and Enter turns on to page 3.
        if (levelLock >= 2)
        {
            Assert.Equal(2, engine.Settings.GetInt(ProgressKeys.CurrentLevel));
            return;
        }
        Assert.NotNull(GameObject.Find("LevelPage3"));
        Click(engine, "LevelLeft1");
        Assert.NotNull(GameObject.Find("LevelPage2"));
        // Back on page 2, still locked, the focus rests on the button just clicked, now the left
        // one.
        Assert.Equal("LevelLeft1", Focused(engine));
    }

    [Fact]
    public void WinterCampaign_AfterMissionFive_OpensOnTheWinterCards_OnceOnly()
    {
        // A first win of mission 5: the win itself opens the winter campaign.
        using var run = new MissionRun(5, dt: 1 / 60f, before: e =>
        {
            // This callback runs after MissionRun has stored its own LevelLock 10 and
            // ModeSelection 2 and before the mission loads, so these values replace them and
            // winter starts out locked.
            e.Settings.SetInt(ProgressKeys.LevelLock, 5);
            e.Settings.SetInt(ProgressKeys.ModeSelection, 1);
        });
        var engine = run.Engine;
        run.Manager.Success();
        run.Frames(2);
        Assert.Equal("Winter campaign", run.Find("NextButton").GetComponentInChildren<Text>()!.Content);
        Click(engine, "NextButton");
        run.Until(() => engine.Scenes.ActiveName == "GUI", 5, "the menu");
        Run(engine, 1);
        // The menu has skipped its main panel and gone straight to the winter cards.
        Assert.Null(GameObject.Find("MainMenu"));
        Assert.NotNull(GameObject.Find("LevelPanel2"));
        Assert.NotNull(GameObject.Find("LevelPage6"));
        Assert.Equal("LevelPage6", Focused(engine));
        Assert.Equal((6, 2), (engine.Settings.GetInt(ProgressKeys.CurrentLevel), engine.Settings.GetInt(ProgressKeys.CurrentModeSelection)));

        // Back goes where it always does; the next visit to the menu opens on PLAY again.
        Tap(engine, Key.Escape);
        Assert.NotNull(GameObject.Find("ModePanel"));
        Tap(engine, Key.Escape);
        Assert.NotNull(GameObject.Find("MainMenu"));
        // Loading the menu again in the same engine shows that the jump to the winter cards was
        // used up by the first visit, though the stored level and mode were not reset here.
        engine.Scenes.LoadImmediately("GUI");
        Run(engine, 2);
        Assert.NotNull(GameObject.Find("MainMenu"));
        Assert.Null(GameObject.Find("LevelPanel2"));
    }
}
