using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;
using Raylib_cs;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;
using Image = Raylib_cs.Image;

namespace Gatehouse.App.Tests;

/// <summary>The static world drawn once for a straight-down corner view, batches split into ground cells, and batches lost in the fog.</summary>
[Collection(ProcessCollection.Name)]
public sealed class GroundImageTests : IDisposable
{
    private readonly TempFolder _dir = new("ground");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A 200 m field in one mesh with towers of several heights, a moving crate over the middle
    /// one, fog on, and a map camera looking straight down at a heading.
    /// </summary>
    private static (Engine Engine, Camera Map, MeshRenderer Crate, AsyncLoad? Held) Scene(float heading, bool behindBar = false)
    {
        var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        Camera map = null!;
        MeshRenderer crate = null!;
        engine.Scenes.Register("GroundProbe", 92, _ =>
        {
            RenderSettings.Fog = true;
            RenderSettings.FogStart = 20;
            RenderSettings.FogEnd = 160;
            GroundProbe.SunViewAndField();
            crate = new GameObject("Crate").AddComponent<MeshRenderer>();
            crate.Mesh = MeshBuilder.CreateBox(8);
            crate.Material = new Material("Crate", Colors.Rgb(0.9f, 0.1f, 0.1f)) { Unlit = true };
            crate.Transform.Position = new Vector3(0, 6, -10); // its top just over the middle tower: the depth decides
            map = new GameObject("Map").AddComponent<Camera>();
            map.Orthographic = true;
            map.OrthographicSize = 45;
            map.ClearFlags = CameraClearFlags.SolidColor;
            map.BackgroundColor = Colors.Rgb(0, 0, 0.3f);
            map.Rect = new Vector4(0.55f, 0.1f, 0.4f, 0.8f);
            map.Depth = 1;
            map.Transform.Position = new Vector3(10, 90, 5);
            map.Transform.Rotation = Angles.FromEuler(90, heading, 0);
        });
        if (!behindBar)
        {
            engine.Scenes.LoadImmediately("GroundProbe");
            return (engine, map, crate, null);
        }
        // Loaded as a mission is, behind a held bar: the window makes the map's image target while it waits.
        engine.Scenes.Register("Bar", 93, _ => new GameObject("Bar").AddComponent<Camera>());
        engine.Scenes.LoadImmediately("Bar");
        var held = engine.Scenes.LoadAsync("GroundProbe");
        held.AllowSceneActivation = false;
        return (engine, map, crate, held);
    }

    /// <summary>Frames until a new map's image is whole: its target on the second redraw, then a part per redraw.</summary>
    private const int ImageWhole = (SceneRenderer.GroundImageParts + 2) * SceneRenderer.OverlayInterval + 1;

    private Image Shot(float heading, bool groundImage, string name, out RenderStats stats, int settle = ImageWhole, bool behindBar = false)
    {
        var (engine, built, _, held) = Scene(heading, behindBar);
        Camera? map = built;
        using (engine)
        {
            string path = _dir.File(name + ".png");
            using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 400, Height = 240, VSync = false, RenderScale = 1, ShadowMapSize = 0 })!)
            {
                window.Renderer.GroundImages = groundImage;
                if (held is not null)
                {
                    for (int i = 0; i < 60; i++) window.Frame();
                    held.AllowSceneActivation = true;
                }
                for (int i = 0; i < settle; i++) window.Frame();
                // Moved (and lowered, as a map riding with a car downhill) after the image was made: the corner view must follow without a new one.
                map ??= GameObject.Find("Map")!.GetComponent<Camera>()!; // built only once the held load came in
                map.Transform.Position += new Vector3(4, -6, -3);
                for (int i = 0; i < SceneRenderer.OverlayInterval; i++) window.Frame();
                RenderWorld.Of(engine).RequestCapture(path);
                window.Frame();
                stats = window.Stats;
            }
            return Raylib.LoadImage(path);
        }
    }

    // 4 frames: the new image is still being drawn a part per redraw, and the view meanwhile must not show it half done.
    // Behind the bar: the image lies in the corner of a larger target made while the scene waited.
    [WindowTheory]
    [InlineData(0f, ImageWhole, false)]
    [InlineData(37f, ImageWhole, false)]
    [InlineData(37f, 4, false)]
    [InlineData(37f, ImageWhole, true)]
    public void StraightDownCornerView_FromTheImage_LooksAsWhenDrawnLive(float heading, int settle, bool behindBar)
    {
        var live = Shot(heading, false, "live", out _, settle, behindBar);
        var cached = Shot(heading, true, "cached", out _, settle, behindBar);
        // The corner's pixels (inside its rectangle, off the edges the resampling softens).
        var corner = ((int)(0.58f * 400), (int)(0.15f * 240), (int)(0.92f * 400), (int)(0.85f * 240));
        var c = ShotCompare.Of(cached, live, m => m.R > 150 && m.G < 80, farOver: 60, area: corner);
        Assert.True(c.Mean < 6f, $"mean difference {c.Mean:F1} per pixel");
        Assert.True(c.Far < c.Pixels / 50, $"{c.Far} of {c.Pixels} pixels differ a lot");
        Assert.True(c.Marked > 100, $"the moving crate shows in {c.Marked} pixels only");
    }

    [WindowFact]
    public void OneStaticMeshOverManyCells_IsSplitIntoABatchPerCell()
    {
        // The 200 m field's triangles (four 50 m quads each way) fall into these cells each way; the towers lie inside them.
        var cells = new HashSet<int>();
        foreach (float a in new[] { -100f, -50f, 0f, 50f })
            foreach (float third in new[] { 50f / 3, 100f / 3 })
                cells.Add((int)MathF.Floor((a + third) / StaticBatches.CellSize));
        Assert.True(cells.Count > 1, "the field must span more than one cell for this test");
        var img = Shot(0, true, "cells", out var stats);
        Raylib.UnloadImage(img);
        Assert.Equal(cells.Count * cells.Count, stats.Batches);
    }

    [WindowFact]
    public void BatchWhollyPastTheFogsEnd_IsNotDrawn_UnlessUnlit()
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        engine.Scenes.Register("FogProbe", 94, _ =>
        {
            RenderSettings.Fog = true;
            RenderSettings.FogStart = 20;
            RenderSettings.FogEnd = 150;
            new GameObject("Cam").AddComponent<Camera>().FarClipPlane = 1000;
            // Near, reaching past the end (one box from 140 to 160 m), wholly past it, and wholly past it but unlit.
            foreach (var (name, z, size, unlit) in new[] { ("Near", 40f, 2f, false), ("Across", 150f, 20f, false), ("Far", 400f, 2f, false), ("Glow", 400f, 2f, true) })
            {
                var r = new GameObject(name).AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.CreateBox(size);
                r.Material = new Material(name, Colors.Rgb(0.8f, 0.2f, 0.2f)) { Unlit = unlit };
                r.Static = true;
                r.Transform.Position = new Vector3(name == "Glow" ? 30 : 0, 0, z);
            }
        });
        engine.Scenes.LoadImmediately("FogProbe");
        using var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 180, VSync = false, RenderScale = 1, ShadowMapSize = 0 })!;
        window.Frame();
        window.Frame();
        Assert.Equal(3 * 12, window.Stats.Triangles); // Near, Across and Glow: twelve triangles a box
    }
}

/// <summary>A corner map in a scene loaded behind a held bar: its top-down image is drawn while the bar is up, and its first redraws lay that in.</summary>
[Collection(ProcessCollection.Name)]
public sealed class ForeseenGroundImageTests : IDisposable
{
    private readonly TempFolder _dir = new("ground-ahead");

    public void Dispose() => _dir.Dispose();

    private Image Shot(bool groundImages, string name, out int taken)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        engine.Scenes.Register("Bar", 98, _ => new GameObject("Bar").AddComponent<Camera>());
        engine.Scenes.Register("MapProbe", 99, _ =>
        {
            GroundProbe.SunViewAndField();
            var map = new GameObject("Map").AddComponent<Gatehouse.Host.Packages.Minimap>();
            map.Target = new GameObject("Car").Transform;
            map.Radius = 60;
        });
        engine.Scenes.LoadImmediately("Bar");
        var held = engine.Scenes.LoadAsync("MapProbe");
        held.AllowSceneActivation = false;
        string path = _dir.File(name + ".png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 400, Height = 240, VSync = false, RenderScale = 1 })!)
        {
            window.Renderer.GroundImages = groundImages;
            for (int i = 0; i < 90; i++) window.Frame();
            held.AllowSceneActivation = true;
            window.Frame(); // the scene comes in
            window.Frame(); // the map's first redraw
            RenderWorld.Of(engine).RequestCapture(path);
            window.Frame();
            taken = window.Renderer.ForeseenTaken;
        }
        return Raylib.LoadImage(path);
    }

    [WindowFact]
    public void FirstRedrawAfterTheBar_FromTheImageDrawnAhead_LooksAsWhenDrawnLive()
    {
        var live = Shot(false, "live", out _);
        var ahead = Shot(true, "ahead", out int taken);
        Assert.Equal(1, taken);
        // The map's corner (its default place and size at this window's scale), off the edges the resampling softens.
        var c = ShotCompare.Of(ahead, live, p => p.R > 200 && p.G > 150 && p.B < 100, farOver: 60, area: (340, 9, 392, 65));
        Assert.True(c.Mean < 6f, $"mean difference {c.Mean:F1} per pixel");
        Assert.True(c.Far < c.Pixels / 50, $"{c.Far} of {c.Pixels} pixels differ a lot");
        Assert.True(c.Marked > 10, $"the car's marker shows in {c.Marked} pixels only");
    }
}

/// <summary>The probe scenes' sun, main view and field of boxes, shared by the corner-map tests.</summary>
file static class GroundProbe
{
    public static void SunViewAndField()
    {
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
        var main = new GameObject("Main").AddComponent<Camera>();
        main.Transform.Position = new Vector3(0, 40, -90);
        main.Transform.LookAt(Vector3.Zero);
        var field = new MeshBuilder();
        field.Plane(200, 200, 4, 4);
        for (int i = 0; i < 5; i++) field.At(new Vector3(-60 + i * 30, 1 + i * 1.5f, (i % 2) * 20 - 10)).Box(new Vector3(6, 2 + i * 3, 6));
        var ground = new GameObject("Field").AddComponent<MeshRenderer>();
        ground.Mesh = field.Build("Field");
        ground.Material = new Material("Field", Colors.Rgb(0.4f, 0.7f, 0.3f)) { Smoothness = 0 };
        ground.Static = true;
    }
}
