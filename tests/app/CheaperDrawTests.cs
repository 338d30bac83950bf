using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;
using Raylib_cs;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;
using Image = Raylib_cs.Image;
using Mesh = Gatehouse.Host.Rendering.Mesh;
using Transform = Gatehouse.Host.Transform;

namespace Gatehouse.App.Tests;

/// <summary>
/// Moving things of several parts drawn as one mesh per material, placed by the shader, and the
/// moving shadows left out when they cannot fall into view, look as before in fewer draws.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class MovingGroupTests : IDisposable
{
    private readonly TempFolder _dir = new("moving-groups");

    public void Dispose() => _dir.Dispose();

    private static MeshRenderer Part(string name, GameObject parent, Mesh mesh, params Material[] looks)
    {
        var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = looks;
        return r;
    }

    /// <summary>
    /// A cart: a plain root holding a body of three looks (a textured one, a plain one and a
    /// see-through windscreen), a door hung on the body and four spinning wheels; beside it two crates under one parent, 60 m apart (too spread to merge).
    /// </summary>
    private Image Cart(bool groups, out RenderStats stats)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        var wheels = new List<Transform>();
        GameObject cart = null!;
        engine.Scenes.Register("CartProbe", 96, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(40, 30, 0);
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(3, 3.5f, -7);
            cam.Transform.LookAt(new Vector3(0, 1, 0));
            var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
            ground.Mesh = new MeshBuilder().Plane(60, 60).Build("Ground");
            ground.Material = new Material("Ground", Colors.Rgb(0.55f, 0.6f, 0.5f));
            ground.Static = true;

            var paint = new Material("Paint", Vector4.One, TextureGen.Checker(Colors.Rgb(0.9f, 0.3f, 0.2f), Colors.Rgb(0.9f, 0.9f, 0.8f), 4, 32));
            var trim = new Material("Trim", Colors.Rgb(0.2f, 0.2f, 0.25f)) { Smoothness = 0.6f };
            var glass = new Material("Screen", Colors.Rgb(0.5f, 0.7f, 0.9f, 0.5f)) { Transparent = true };
            var tyre = new Material("Tyre", Colors.Rgb(0.1f, 0.1f, 0.1f));
            cart = new GameObject("Cart");
            var b = new MeshBuilder();
            b.At(new Vector3(0, 1, 0)).Box(new Vector3(1.8f, 0.8f, 3.2f), uvPerUnit: 1);
            b.NextSubMesh();
            b.At(new Vector3(0, 1.5f, -1.4f)).Box(new Vector3(1.9f, 0.15f, 0.4f));
            b.NextSubMesh();
            b.At(new Vector3(0, 1.8f, 0.4f), new Vector3(-20, 0, 0)).Box(new Vector3(1.6f, 0.6f, 0.05f));
            var body = Part("Body", cart, b.Build("CartBody"), paint, trim, glass);
            var door = Part("Door", body.GameObject, new MeshBuilder().Box(new Vector3(0.08f, 0.6f, 1.0f), uvPerUnit: 1).Build("Door"), paint);
            door.Transform.LocalPosition = new Vector3(0.95f, 1.0f, 0.3f);
            var wheel = new MeshBuilder().At(Vector3.Zero, new Vector3(0, 0, 90)).Cylinder(0.4f, 0.3f, 10).Build("Wheel");
            foreach (var (x, z) in new[] { (-1f, 1.1f), (1f, 1.1f), (-1f, -1.1f), (1f, -1.1f) })
            {
                var w = Part("Wheel", cart, wheel, tyre);
                w.Transform.LocalPosition = new Vector3(x, 0.4f, z);
                wheels.Add(w.Transform);
            }
            var crates = new GameObject("Crates");
            foreach (float z in new[] { 4f, 64f })
                Part("Crate", crates, MeshBuilder.CreateBox(1), trim).Transform.Position = new Vector3(-3, 0.5f, z);
        });
        engine.Scenes.LoadImmediately("CartProbe");
        string path = _dir.File(groups ? "groups.png" : "parts.png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 240, VSync = false, RenderScale = 1, FixedFrameTime = 1 / 60f })!)
        {
            window.Renderer.Figures.Groups = groups;
            for (int i = 0; i < 12; i++)
            {
                cart.Transform.Position = new Vector3(0, 0, i * 0.1f);
                cart.Transform.EulerAngles = new Vector3(0, i * 3, 0);
                foreach (var w in wheels) w.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.3f);
                if (i == 11) RenderWorld.Of(engine).RequestCapture(path);
                window.Frame();
            }
            stats = window.Stats;
        }
        return Raylib.LoadImage(path);
    }

    [WindowFact]
    public void MergedGroups_LookAsWhenDrawnPartByPart_InFewerDraws()
    {
        var parts = Cart(false, out var partStats);
        var merged = Cart(true, out var mergedStats);
        // The checked paint's red, where the body and the door show.
        var c = ShotCompare.Of(merged, parts, m => m.R > 180 && m.G < 120 && m.B < 110, farOver: 24);
        Assert.True(c.Marked > 200, $"the cart's paint shows in {c.Marked} pixels only");
        Assert.True(c.Far < c.Pixels / 1000, $"{c.Far} of {c.Pixels} pixels differ ({c.Mean:F3} on average)");
        // Body (two looks), door and four wheels are seven draws, and seven shadow draws: merged, three looks.
        Assert.True(mergedStats.DrawCalls <= partStats.DrawCalls - 6, $"{mergedStats.DrawCalls} draws merged against {partStats.DrawCalls} part by part");
    }

    /// <summary>
    /// The sun low on the left: a crate in view, one behind the camera whose shadow
    /// falls away from the view, and one past the view's right edge whose shadow reaches into it.
    /// </summary>
    private Image Casters(bool allCasters, bool sideCasts, out RenderStats stats)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        engine.Scenes.Register("CasterProbe", 97, _ =>
        {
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
                var r = new GameObject(name).AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.CreateBox(2);
                r.Material = look;
                r.Transform.Position = at;
                if (name == "Beside") r.CastShadows = sideCasts;
            }
        });
        engine.Scenes.LoadImmediately("CasterProbe");
        string path = _dir.File($"casters-{allCasters}-{sideCasts}.png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 240, VSync = false, RenderScale = 1, FixedFrameTime = 1 / 60f })!)
        {
            window.Renderer.CastersOutOfView = allCasters;
            for (int i = 0; i < 6; i++)
            {
                if (i == 5) RenderWorld.Of(engine).RequestCapture(path);
                window.Frame();
            }
            stats = window.Stats;
        }
        return Raylib.LoadImage(path);
    }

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
        Assert.True(withoutSide.Differ > 100, $"the side crate's shadow changes {withoutSide.Differ} pixels only: the probe does not reach into the view");
    }

    /// <summary>Plain and vertex-coloured looks on flat and round shapes, with a textured one beside them.</summary>
    private Image Looks(bool blankTextures, bool interpolateFlat, bool tintWhite)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        engine.Scenes.Register("LookProbe", 98, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(45, 30, 0);
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 2.5f, -6);
            cam.Transform.LookAt(new Vector3(0, 0.8f, 0));
            var b = new MeshBuilder();
            b.Plane(20, 20, 4, 4);
            b.WithColor(Colors.Rgb(0.9f, 0.4f, 0.3f)).At(new Vector3(-2, 1, 0), new Vector3(0, 30, 0)).Box(new Vector3(1.2f, 2, 1.2f));
            b.WithColor(Colors.Rgb(0.3f, 0.6f, 0.9f)).At(new Vector3(0, 1, 0)).Sphere(0.9f, 16, 10);
            var plain = new GameObject("Plain").AddComponent<MeshRenderer>();
            plain.Mesh = b.Build("Plain");
            plain.Material = new Material("Plain", Colors.Rgb(0.9f, 0.9f, 0.85f)) { Smoothness = 0.5f };
            var moving = new GameObject("Moving").AddComponent<MeshRenderer>();
            moving.Mesh = MeshBuilder.CreateBox(1);
            moving.Material = new Material("Moving", Colors.Rgb(0.4f, 0.8f, 0.4f));
            moving.Transform.Position = new Vector3(2, 0.5f, -1);
            var textured = new GameObject("Textured").AddComponent<MeshRenderer>();
            textured.Mesh = MeshBuilder.CreateBox(1);
            textured.Material = new Material("Checked", Vector4.One, TextureGen.Checker(Colors.Rgb(1, 1, 1), Colors.Rgb(0.2f, 0.2f, 0.2f), 4, 32));
            textured.Transform.Position = new Vector3(2, 0.5f, 1.5f);
            textured.Static = true;
            plain.Static = true;
        });
        engine.Scenes.LoadImmediately("LookProbe");
        string path = _dir.File($"looks-{blankTextures}-{interpolateFlat}-{tintWhite}.png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 240, VSync = false, RenderScale = 1, FixedFrameTime = 1 / 60f })!)
        {
            window.Renderer.SampleBlankTextures = blankTextures;
            window.Renderer.InterpolateFlatFaces = interpolateFlat;
            window.Renderer.TintWhiteCorners = tintWhite;
            for (int i = 0; i < 4; i++)
            {
                if (i == 3) RenderWorld.Of(engine).RequestCapture(path);
                window.Frame();
            }
        }
        return Raylib.LoadImage(path);
    }

    // Without a texture the colour is worked out without reading one; a flat face's light, and
    // white corners' colour, are not interpolated: at most a rounding step apart from before.
    [WindowTheory]
    [InlineData(true, false, false, 0)]
    [InlineData(false, true, false, 3)]
    [InlineData(false, false, true, 3)]
    public void LooksWorkedOutMoreCheaply_DrawAsBefore(bool blankTextures, bool interpolateFlat, bool tintWhite, int most)
    {
        var c = ShotCompare.Of(Looks(false, false, false), Looks(blankTextures, interpolateFlat, tintWhite), m => m.B > m.R + 60, farOver: most);
        Assert.True(c.Marked > 200, $"the blue ball shows in {c.Marked} pixels only");
        Assert.Equal(0, c.Far);
    }
}
