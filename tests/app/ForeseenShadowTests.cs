using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;
using Raylib_cs;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;
using Image = Raylib_cs.Image;

namespace Gatehouse.App.Tests;

/// <summary>The sun's static shadow map of a scene loading behind a held bar is drawn while the bar is up; the frame it comes in shows the same shadows.</summary>
[Collection(ProcessCollection.Name)]
public sealed class ForeseenShadowTests : IDisposable
{
    private readonly TempFolder _dir = new("shadow-ahead");

    public void Dispose() => _dir.Dispose();

    private static void Build(SceneContext _)
    {
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(45, 40, 0);
        var cam = new GameObject("Main").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 14, -26);
        cam.Transform.LookAt(new Vector3(0, 0, 4));
        Static("Ground", MeshBuilder.CreateBox(new Vector3(80, 1, 80)), Colors.Rgb(0.9f, 0.9f, 0.9f), new Vector3(0, -0.5f, 0));
        Static("Tower", MeshBuilder.CreateBox(new Vector3(3, 8, 3)), Colors.Rgb(0.9f, 0.2f, 0.2f), new Vector3(-2, 4, 2));
    }

    private static void Static(string name, Gatehouse.Host.Rendering.Mesh mesh, Vector4 colour, Vector3 at)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, colour) { Smoothness = 0 };
        r.Transform.Position = at;
        r.Static = true;
    }

    /// <summary>The frame the scene comes in: behind a held bar, or built before the window's first frame.</summary>
    private Image Shot(bool behindBar, string name, out int taken)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        engine.Scenes.Register("Bar", 100, _ => new GameObject("Bar").AddComponent<Camera>());
        engine.Scenes.Register("ShadowProbe", 101, Build);
        AsyncLoad? held = null;
        if (behindBar)
        {
            engine.Scenes.LoadImmediately("Bar");
            held = engine.Scenes.LoadAsync("ShadowProbe");
            held.AllowSceneActivation = false;
        }
        else engine.Scenes.LoadImmediately("ShadowProbe");
        string path = _dir.File(name + ".png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 200, VSync = false, RenderScale = 1 })!)
        {
            if (held is not null)
            {
                for (int i = 0; i < 90; i++) window.Frame();
                held.AllowSceneActivation = true;
            }
            RenderWorld.Of(engine).RequestCapture(path);
            window.Frame();
            taken = window.Renderer.ForeseenShadowsTaken;
        }
        return Raylib.LoadImage(path);
    }

    [WindowFact]
    public void FrameTheSceneComesIn_WithTheShadowMapDrawnAhead_LooksAsOneDrawnThen()
    {
        var then = Shot(false, "drawn-then", out _);
        var ahead = Shot(true, "drawn-ahead", out int taken);
        Assert.Equal(1, taken);
        // The tower's shadow on the white ground below the horizon: lit by the bluish sky alone.
        var c = ShotCompare.Of(ahead, then, p => p.B > p.R + 15 && p.R < 200, area: (0, 75, 320, 200));
        Assert.True(c.Marked > 100, $"the shadow shows in {c.Marked} pixels only");
        Assert.Equal(0, c.Differ);
    }
}
