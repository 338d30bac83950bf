/*
 * Starts a rehearsal of the mission scene while another engine is showing the menu, then checks
 * that the live engine is untouched. Progress is set to distinct values and the scene, counts,
 * settings and log are recorded before the await, so a leak into any of them shows up afterwards.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Scenes;

namespace Gatehouse.App.Tests;

public class SceneRehearsalTests
{
    [Fact]
    public async Task TheMissionIsBuiltAsideAndThePlayedEngineIsLeftAsItWas()
    {
        using var live = new Engine(new EngineOptions { LogToConsole = false });
        AudioSystem.Ensure(live);
        SceneCatalog.RegisterAll(live);
        live.Settings.SetInt(ProgressKeys.LevelLock, 10);
        live.Settings.SetInt(ProgressKeys.ModeSelection, 2);
        live.Settings.SetInt(ProgressKeys.CurrentModeSelection, 2);
        live.Settings.SetInt(ProgressKeys.CurrentLevel, 8);
        live.Scenes.LoadImmediately("GUI");
        live.RunFrame(1f / 60f);
        int objects = live.Lifecycle.Objects.Count, loads = live.Scenes.LoadCount;
        // Copied into a new dictionary, so a write during the rehearsal cannot alter the expected
        // side as well.
        var settings = new Dictionary<string, int>(live.Settings.Values);
        string log = string.Join("\n", live.Log.Lines);

        int made = await SceneRehearsal.Start(live, GamePlayScene.SceneName);

        Assert.True(made > 100, $"the rehearsal made {made} objects");
        Assert.Same(live, Engine.Current);
        Assert.Equal("GUI", live.Scenes.ActiveName);
        Assert.Equal(loads, live.Scenes.LoadCount);
        Assert.Equal(objects, live.Lifecycle.Objects.Count);
        Assert.Equal(settings, live.Settings.Values);
        Assert.Equal(log, string.Join("\n", live.Log.Lines));
    }
}
