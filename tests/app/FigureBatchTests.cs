/*
 * Renders small probe scenes in a real window, captures frames as PNG files and compares them
 * pixel by pixel. Shot and WalkIn each build an engine, load their scene, open a window, flip one
 * switch on the renderer's Figures and step frames. Each test calls its helper once per switch
 * setting, so that switch is the only thing that differs between the two runs. A capture has to be
 * requested before the Frame call that is to be captured.
 */
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Rendering;
using Raylib_cs;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;
using Image = Raylib_cs.Image;

namespace Gatehouse.App.Tests;

/// <summary>Jointed figures drawn as one mesh each look as when drawn part by part.</summary>
[Collection(ProcessCollection.Name)]
public sealed class FigureBatchTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own TempFolder. The
    /// two runs within one case share it and need different file names.
    /// </summary>
    private readonly TempFolder _dir = new("figures");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Three walking people close to the camera, one stretched, one recoloured after the first
    /// frames, one wearing a textured shirt (which keeps its own draw) with a glossier face (a group of its own).
    /// </summary>
    private Image Shot(bool merged, out RenderStats stats)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        // Filled in by the scene builder when i is 1, so the scene must be loaded before the
        // avatar is swapped below.
        GameObject recoloured = null!;
        engine.Scenes.Register("FigureProbe", 93, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(40, 20, 0); // from behind the camera: the people face it
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1.2f, -4);
            var look = new Avatar("look", (FigureParts.Shirt, Colors.Rgb(0.2f, 0.4f, 0.9f)), (FigureParts.Trousers, Colors.Rgb(0.3f, 0.25f, 0.2f)),
                (FigureParts.Skin, Colors.Rgb(0.9f, 0.7f, 0.55f)));
            for (int i = 0; i < 3; i++)
            {
                // The people stand at x -1.4, 0 and 1.4, turned 160, 180 and 200 degrees, and
                // start their walk at 0, 0.3 and 0.6, so no two share a place, heading or pose.
                var f = FigureBuilder.Humanoid($"Person{i}", look, new Vector3(-1.4f + i * 1.4f, 0, 0), 160 + i * 20);
                f.GetComponent<Animator>()!.Play("Walk", 0, 0.3f * i);
                if (i == 0) f.Transform.LocalScale = new Vector3(1.1f, 0.9f, 1);
                if (i == 1) recoloured = f;
                if (i == 2)
                {
                    var pieces = new List<MeshRenderer>();
                    f.GetComponentsInChildren(pieces);
                    // First throws if no part has this name, so a renamed part breaks the test
                    // instead of quietly dropping the textured case.
                    pieces.First(r => r.GameObject.Name == "Torso").Material =
                        new Material("Check", Vector4.One, TextureGen.Checker(Colors.Rgb(1, 1, 1), Colors.Rgb(0.2f, 0.8f, 0.2f), 4, 32));
                    pieces.First(r => r.GameObject.Name == "Face").Material = new Material("Glossy skin", Colors.Rgb(0.9f, 0.7f, 0.55f)) { Smoothness = 0.8f };
                }
            }
        });
        engine.Scenes.LoadImmediately("FigureProbe");
        string path = _dir.File(merged ? "merged.png" : "parts.png");
        // The fixed frame time moves the walk on by the same amount per frame in both runs. With
        // real time the poses would drift apart and the images could not be compared.
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 240, VSync = false, RenderScale = 1, FixedFrameTime = 1 / 60f })!)
        {
            window.Renderer.Figures.Enabled = merged;
            for (int i = 0; i < 10; i++) window.Frame();
            // Swapped after ten frames, so the new colour has to reach a figure that has already
            // been drawn with its old look.
            recoloured.GetComponent<Animator>()!.Avatar = new Avatar("red", (FigureParts.Shirt, Colors.Rgb(0.9f, 0.1f, 0.1f)));
            for (int i = 0; i < 10; i++) window.Frame();
            RenderWorld.Of(engine).RequestCapture(path);
            window.Frame();
            // Read while the window is still open, right after the captured frame, so the counts
            // belong to the frame in the picture.
            stats = window.Stats;
        }
        return Raylib.LoadImage(path);
    }

    [WindowFact]
    public void MergedFigures_LookAsWhenDrawnPartByPart_InFewerDraws()
    {
        var parts = Shot(false, out var partStats);
        var merged = Shot(true, out var mergedStats);
        var c = ShotCompare.Of(merged, parts, m => m.R > 120 && m.G < 50 && m.B < 50, farOver: 24);
        // Integer division: a 320 by 240 shot has 76800 pixels, so fewer than 153 may be far off.
        Assert.True(c.Far < c.Pixels / 500, $"{c.Far} of {c.Pixels} pixels differ ({c.Mean:F2} on average)");
        Assert.True(c.Marked > 50, $"the recoloured shirt shows in {c.Marked} red pixels only");
        // Fourteen parts a person, drawn and cast: merged, a few draws a person.
        Assert.True(mergedStats.DrawCalls <= partStats.DrawCalls - 30, $"{mergedStats.DrawCalls} draws merged against {partStats.DrawCalls} part by part");
    }

    /// <summary>
    /// A person walking in from beside the view and one far behind the camera: only what a pass
    /// draws is placed, and the walker looks the same at each step as when every figure is placed.
    /// </summary>
    private List<Image> WalkIn(bool eager, int shadowMap, out bool farPlaced, out bool walkerPlaced)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        GameObject walker = null!;
        engine.Scenes.Register("WalkInProbe", 95, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(40, 20, 0);
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1.4f, -6);
            var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
            ground.Mesh = new MeshBuilder().Plane(40, 40).Build("Ground");
            ground.Material = new Material("Ground", Colors.Rgb(0.6f, 0.65f, 0.55f));
            ground.Static = true;
            var look = new Avatar("look", (FigureParts.Shirt, Colors.Rgb(0.8f, 0.3f, 0.2f)), (FigureParts.Skin, Colors.Rgb(0.9f, 0.7f, 0.55f)));
            walker = FigureBuilder.Humanoid("Walker", look, new Vector3(-6.5f, 0, 0), 90);
            walker.GetComponent<Animator>()!.Play("Walk", 0, 0);
            // At z -400 it stands 394 m behind the camera, which is at z -6 and looks along +Z.
            FigureBuilder.Humanoid("FarAway", look, new Vector3(0, 0, -400), 0).GetComponent<Animator>()!.Play("Walk", 0, 0.5f);
        });
        engine.Scenes.LoadImmediately("WalkInProbe");
        var paths = new List<string>();
        // Keeps the eager and lazy shots apart in the shared folder, as in walk-lazy-1024-10.png.
        string tag = $"{(eager ? "eager" : "lazy")}-{shadowMap}";
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 240, VSync = false, RenderScale = 1, FixedFrameTime = 1 / 60f, ShadowMapSize = shadowMap })!)
        {
            window.Renderer.Figures.EagerPlacement = eager;
            // x runs from -6.5 to -3.56 in steps of 0.06 over frames 0 to 49, then from -2 to -0.2
            // in steps of 0.2 over frames 50 to 59.
            for (int i = 0; i < 60; i++)
            {
                // Over the view's left edge in short steps, a shot of each, then well inside it.
                walker.Transform.Position = new Vector3(i < 50 ? -6.5f + i * 0.06f : -2 + (i - 50) * 0.2f, 0, 0);
                // Takes frame 0 and frames 10 to 59, which makes 51 shots.
                if (i >= 10 || i == 0)
                {
                    paths.Add(_dir.File($"walk-{tag}-{i}.png"));
                    RenderWorld.Of(engine).RequestCapture(paths[^1]);
                }
                window.Frame();
            }
            // Both start false so that a figure missing from Items reads as not placed; one placed
            // item with the right root is enough to set its flag.
            farPlaced = walkerPlaced = false;
            foreach (var f in window.Renderer.Figures.Items)
            {
                if (f.Root?.Name == "FarAway") farPlaced |= f.Placed;
                if (f.Root?.Name == "Walker") walkerPlaced |= f.Placed;
            }
        }
        // ToList loads the images here, once; a bare Select would load them again at each
        // enumeration.
        return paths.Select(Raylib.LoadImage).ToList();
    }

    // Without shadows only the view decides; with them the shadow pass meets the walker first.
    [WindowTheory]
    [InlineData(0)]
    [InlineData(1024)]
    public void FiguresNoPassDraws_AreNotPlaced_AndOnesWalkingIn_LookAsWhenAllArePlaced(int shadowMap)
    {
        var eager = WalkIn(true, shadowMap, out bool eagerFar, out _);
        var lazy = WalkIn(false, shadowMap, out bool lazyFar, out bool lazyWalker);
        // Zip stops at the shorter list, so unequal counts would leave shots uncompared.
        Assert.Equal(eager.Count, lazy.Count);
        // Picks out the walker's shirt: unshaded it is about 204, 77, 51, while the skin, at about
        // 230, 179, 140, has too much green.
        var shots = eager.Zip(lazy, (a, b) => ShotCompare.Of(a, b, c => c.R > 120 && c.G < 90 && c.B < 80)).ToList();
        // The control for the next check: it shows that the far figure is listed and can report
        // being placed.
        Assert.True(eagerFar, "placed eagerly, the far figure must be placed too");
        Assert.False(lazyFar, "the figure 400 m behind the camera was placed though no pass draws it");
        Assert.True(lazyWalker, "the walker in view was not placed");
        int edge = 0;
        for (int k = 0; k < shots.Count; k++)
        {
            int shirt = shots[k].Marked;
            // Only the last five shots, frames 55 to 59 with x from -1 to -0.2, must show the
            // shirt; earlier ones may catch the walker outside the view.
            Assert.True(k < shots.Count - 5 || shirt > 20, $"shot {k}: the walker shows in {shirt} pixels only");
            Assert.True(shots[k].Differ == 0, $"shot {k}: {shots[k].Differ} pixels differ");
            // Counts shots with 1 to 199 shirt pixels as the walker being partly in view. Without
            // some of these, equal images would prove nothing about the moment of entering.
            if (shirt is > 0 and < 200) edge++;
        }
        Assert.True(edge > 2, $"only {edge} shots caught the walker part in view: the probe misses the edge");
    }
}
