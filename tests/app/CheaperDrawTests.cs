/*
 * Renders small probe scenes in a real window with one of the renderer's shortcuts on or off, and
 * compares the pictures pixel by pixel. Casters and Looks each build their own engine, register
 * and load a scene, run a few frames and return the last one as an image read back from a PNG. A
 * renderer switch set to true asks for the full work and false for the shortcut; it is set after
 * the window opens and before the first frame. The tests pass pairs of images to ShotCompare, and
 * also check that the picture holds something the shortcut could have spoiled.
 */
using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;
using Raylib_cs;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;
using Image = Raylib_cs.Image;

namespace Gatehouse.App.Tests;

/// <summary>
/// Moving shadows left out when they cannot fall into view, and looks worked out without a texture
/// read or the corners' colour where they change nothing, draw as before.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class CheaperDrawTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share a folder.
    /// Within one case the file names carry both flags, which keeps the pictures being compared
    /// apart.
    /// </summary>
    private readonly TempFolder _dir = new("cheaper-draws");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The sun low on the left: a crate in view, one behind the camera whose shadow
    /// falls away from the view, and one past the view's right edge whose shadow reaches into it.
    /// </summary>
    private Image Casters(bool allCasters, bool sideCasts, out RenderStats stats)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        engine.Scenes.Register("CasterProbe", 97, _ =>
        {
            // The sun stands 12 degrees up, so a crate top at 2 m throws a shadow about 2 / tan
            // 12° = 9.4 m long, nearly all of it along X at yaw 80. That brings the shadow of the
            // crate at X -13 well into the scene. The crate at Z -12 gains only about 1.6 m in Z,
            // so its shadow ends near -9.4, still behind the camera at Z -6.
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(12, 80, 0);
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 2, -6);
            cam.Transform.LookAt(new Vector3(0, 0.5f, 4));
            var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
            ground.Mesh = new MeshBuilder().Plane(80, 80, 8, 8).Build("Ground");
            ground.Material = new Material("Ground", Colors.Rgb(0.6f, 0.65f, 0.55f));
            ground.Static = true;
            var look = new Material("Crate", Colors.Rgb(0.7f, 0.5f, 0.3f));
            foreach (var (name, at) in new[] { ("InView", new Vector3(0, 1, 4)), ("Behind", new Vector3(0, 1, -12)), ("Beside", new Vector3(-13, 1, 3)) })
            {
                // The crates are not marked Static as the ground is, so their shadows are the
                // moving ones this probe is about.
                var r = new GameObject(name).AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.CreateBox(2);
                r.Material = look;
                r.Transform.Position = at;
                // Only the shadow is switched off, and the crate itself stays where it is, out of
                // view. Any pixel that differs between the two settings therefore comes from its
                // shadow.
                if (name == "Beside") r.CastShadows = sideCasts;
            }
        });
        engine.Scenes.LoadImmediately("CasterProbe");
        string path = _dir.File($"casters-{allCasters}-{sideCasts}.png");
        // The fixed frame time, size and render scale keep two runs alike, so a differing pixel
        // can be put down to the switches.
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 240, VSync = false, RenderScale = 1, FixedFrameTime = 1 / 60f })!)
        {
            window.Renderer.CastersOutOfView = allCasters;
            for (int i = 0; i < 6; i++)
            {
                // The capture is requested ahead of the sixth and last frame, so that this frame
                // writes the file loaded below.
                if (i == 5) RenderWorld.Of(engine).RequestCapture(path);
                window.Frame();
            }
            stats = window.Stats;
        }
        // A Raylib image lives in ordinary memory, so it stays usable after the window and the
        // engine are disposed.
        return Raylib.LoadImage(path);
    }

    /// <summary>
    /// Equal pictures alone would prove little: they would also match if nothing were left out, or
    /// if no shadow from outside reached the view. Hence the check for strictly fewer shadow draws,
    /// and a third comparison in which the side crate stops casting. The marking function returns
    /// false for every pixel because only the count of differing ones is used here.
    /// </summary>
    [WindowFact]
    public void CastersWhoseShadowCannotBeSeen_AreLeftOut_AndTheRestStillShow()
    {
        var all = Casters(true, true, out var allStats);
        var culled = Casters(false, true, out var culledStats);
        var c = ShotCompare.Of(culled, all, _ => false);
        Assert.Equal(0, c.Differ);
        Assert.True(culledStats.ShadowDrawCalls < allStats.ShadowDrawCalls, $"{culledStats.ShadowDrawCalls} shadow draws left out of view against {allStats.ShadowDrawCalls}");
        // The crate beside the view must still cast: its shadow is in the picture.
        var withoutSide = ShotCompare.Of(Casters(false, true, out _), Casters(false, false, out _), _ => false);
        // Both pictures of this pair are drawn with the shortcut on, so the difference shows that
        // it keeps a caster which is itself out of view. The picture has 320 x 240 = 76,800
        // pixels, of which more than 100 must change.
        Assert.True(withoutSide.Differ > 100, $"the side crate's shadow changes {withoutSide.Differ} pixels only: the probe does not reach into the view");
    }

    /// <summary>Plain and vertex-coloured looks on flat and round shapes, with a textured one beside them.</summary>
    private Image Looks(bool blankTextures, bool tintWhite)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        engine.Scenes.Register("LookProbe", 98, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(45, 30, 0);
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 2.5f, -6);
            cam.Transform.LookAt(new Vector3(0, 0.8f, 0));
            // One builder gathers floor, box and ball into a single mesh under one material. The
            // floor goes in before any WithColor call, so the mesh mixes corners that were given a
            // colour with corners that were not.
            var b = new MeshBuilder();
            b.Plane(20, 20, 4, 4);
            b.WithColor(Colors.Rgb(0.9f, 0.4f, 0.3f)).At(new Vector3(-2, 1, 0), new Vector3(0, 30, 0)).Box(new Vector3(1.2f, 2, 1.2f));
            b.WithColor(Colors.Rgb(0.3f, 0.6f, 0.9f)).At(new Vector3(0, 1, 0)).Sphere(0.9f, 16, 10);
            var plain = new GameObject("Plain").AddComponent<MeshRenderer>();
            plain.Mesh = b.Build("Plain");
            plain.Material = new Material("Plain", Colors.Rgb(0.9f, 0.9f, 0.85f)) { Smoothness = 0.5f };
            // This box is left non-static while the other two objects are marked Static, so both
            // kinds of object are in the picture.
            var moving = new GameObject("Moving").AddComponent<MeshRenderer>();
            moving.Mesh = MeshBuilder.CreateBox(1);
            moving.Material = new Material("Moving", Colors.Rgb(0.4f, 0.8f, 0.4f));
            moving.Transform.Position = new Vector3(2, 0.5f, -1);
            // The checked texture shows if a look that does need its texture read loses it.
            var textured = new GameObject("Textured").AddComponent<MeshRenderer>();
            textured.Mesh = MeshBuilder.CreateBox(1);
            textured.Material = new Material("Checked", Vector4.One, TextureGen.Checker(Colors.Rgb(1, 1, 1), Colors.Rgb(0.2f, 0.2f, 0.2f), 4, 32));
            textured.Transform.Position = new Vector3(2, 0.5f, 1.5f);
            textured.Static = true;
            plain.Static = true;
        });
        engine.Scenes.LoadImmediately("LookProbe");
        string path = _dir.File($"looks-{blankTextures}-{tintWhite}.png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 240, VSync = false, RenderScale = 1, FixedFrameTime = 1 / 60f })!)
        {
            window.Renderer.SampleBlankTextures = blankTextures;
            window.Renderer.TintWhiteCorners = tintWhite;
            for (int i = 0; i < 4; i++)
            {
                if (i == 3) RenderWorld.Of(engine).RequestCapture(path);
                window.Frame();
            }
        }
        return Raylib.LoadImage(path);
    }

    // Without a texture the colour is worked out without reading one (no pixel changes); white
    // corners' colour is not interpolated (at most a rounding step apart from before).
    [WindowTheory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 3)]
    public void LooksWorkedOutMoreCheaply_DrawAsBefore(bool blankTextures, bool tintWhite, int most)
    {
        // The first picture uses both shortcuts and the second turns one of them off, so each row
        // tests a single shortcut. The marked pixels are those whose blue exceeds red by more than
        // 60, which picks out the ball, coloured 0.3 red against 0.9 blue.
        var c = ShotCompare.Of(Looks(false, false), Looks(blankTextures, tintWhite), m => m.B > m.R + 60, farOver: most);
        // Two empty pictures would agree perfectly, so the ball must be seen before the match
        // counts.
        Assert.True(c.Marked > 200, $"the blue ball shows in {c.Marked} pixels only");
        Assert.Equal(0, c.Far);
    }
}
