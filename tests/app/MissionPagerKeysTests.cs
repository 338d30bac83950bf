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
        Assert.Null(GameObject.Find("LevelPage2"));
        Tap(Key.Left);
        Assert.Equal("LevelPage2", Focused());

        Tap(Key.Enter);
        Assert.Equal(2, engine.Settings.GetInt(ProgressKeys.CurrentLevel));
    }
}
