/*
 * Loads scenes into a fresh engine, steps a fixed number of frames, then asserts on the objects
 * and log lines that result. SceneNames feeds the catalogue to a theory, so a newly registered
 * scene is checked without touching this class. Where a test makes its own engine the order
 * matters: RegisterAll comes first, because LoadImmediately picks a scene by its registered name.
 * The mission tests go through MissionRun instead and look objects up while that run is still
 * undisposed.
 */
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Scenes;

namespace Gatehouse.App.Tests;

/// <summary>Every registered scene builds headless, runs a second of frames without errors, and binds every name it calls by.</summary>
public sealed class SceneCheckTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in SceneCatalog.All) data.Add(s.Name);
        return data;
    }

    [Fact]
    public void TheGamesScenesAreRegistered_AtTheirBuildIndices()
    {
        // ToDictionary throws on a repeated key, so two scenes sharing a build index fail here
        // before the asserts run.
        var byIndex = SceneCatalog.All.ToDictionary(s => s.BuildIndex, s => s.Name);
        Assert.True(byIndex.ContainsKey(0));
        Assert.Equal("GUI", byIndex[1]);
        Assert.Equal("GamePlay", byIndex[2]);
        Assert.Contains("NarrationDemo", byIndex.Values);
        Assert.Contains("Showcase", byIndex.Values);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_BuildsAndRuns_WithoutErrors_AndItsNamesBind(string name)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadImmediately(name);
        // 60 steps of 1/60 s make the one second of game time; errors are read afterwards, so
        // those from loading count too.
        for (int i = 0; i < 60; i++) engine.RunFrame(1 / 60f);
        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        foreach (var go in engine.Lifecycle.Objects)
        {
            // Dead objects still in the list and objects without an animator are skipped; the
            // pattern binds anim only when it is not null.
            if (!go.IsAlive || go.GetComponent<Animator>() is not { } anim) continue;
            var unbound = anim.UnboundEvents();
            Assert.True(unbound.Count == 0, $"{go.Name}: animation events with no method: {string.Join(", ", unbound)}");
        }
    }

    [Fact]
    public void TheMenu_ShowsTheProjectsVersion()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadImmediately("GUI");
        engine.RunFrame(1 / 60f);
        // Single throws unless exactly one living object is called "Version", so a duplicate label
        // fails as well as a missing one.
        var label = engine.Lifecycle.Objects.Single(g => g.IsAlive && g.Name == "Version").GetComponent<Gatehouse.Host.UI.Text>()!;
        // The trailing space closes the number: with version 1.2.3 a label starting "v1.2.30"
        // would not pass.
        Assert.StartsWith("v" + BuildVersion.Text + " ", label.Content);
        Assert.Matches(@"^\d+\.\d+\.\d+$", BuildVersion.Text);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 2)]
    public void MissionScene_SetsUpTheJeepLevels_InBothModes(int level, int mode)
    {
        using var run = new MissionRun(level, mode, dt: 1 / 60f);
        run.Frames(20);
        Assert.Empty(run.Errors());
        Assert.NotNull(GameObject.Find("jeep"));
        Assert.NotNull(GameObject.Find("StatementPanel"));
        Assert.True(run.Lines(mode == 1 ? "MS1" : "MS2") > 0, "the level manager names the mode it dresses");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void Briefing_LeavesTheJeepInView_AboveTheCard(int level)
    {
        using var run = new MissionRun(level, dt: 1 / 60f);
        run.Frames(20);
        var ui = run.Engine.GetSystem<Gatehouse.Host.UI.UiSystem>()!;
        var card = GameObject.Find("StatementPanel")!.Transform.Find("Card")!.GameObject;
        Assert.True(card.ActiveInHierarchy);
        var rect = ui.GetScreenRect(card.GetComponent<Gatehouse.Host.UI.RectTransform>()!);
        var cam = run.Manager.mainCamera!.GetComponent<Gatehouse.Host.Rendering.Camera>()!;
        Assert.True(cam.Enabled);
        var jeep = GameObject.Find("jeep")!.Transform.Position;
        // The cast keeps this from being an integer division, which would drop the fraction of the
        // ratio.
        float aspect = ui.ScreenWidth / (float)ui.ScreenHeight;
        // Its wheels and its roof: the whole body shows between the top of the screen and the card.
        foreach (var y in new[] { 0f, 1.6f })
        {
            var v = cam.WorldToViewportPoint(jeep + new Vector3(0, y, 0), aspect);
            // Viewport height counts up from the bottom and screen height down from the top, hence
            // 1 - v.Y: 0.75 on a 400-pixel-high screen lands 100 pixels below the top edge.
            var p = new Vector2(v.X * ui.ScreenWidth, (1 - v.Y) * ui.ScreenHeight);
            // A point behind the camera can still project to plausible X and Y, so depth must be
            // positive too.
            Assert.True(v.Z > 0 && p.X > 0 && p.X < ui.ScreenWidth && p.Y > 0, $"level {level}: jeep off screen at {p}");
            Assert.False(rect.Contains(p), $"level {level}: the briefing card {rect} covers the jeep at {p}");
        }
    }
}
