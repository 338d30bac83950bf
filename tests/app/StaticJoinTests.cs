using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;
using Raylib_cs;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;
using Image = Raylib_cs.Image;
using Mesh = Gatehouse.Host.Rendering.Mesh;

namespace Gatehouse.App.Tests;

/// <summary>A static thing switched on after the batches were cut joins them without cutting the rest again, and looks as if it had been there from the start.</summary>
[Collection(ProcessCollection.Name)]
public sealed class StaticJoinTests : IDisposable
{
    private readonly TempFolder _dir = new("static-join");

    public void Dispose() => _dir.Dispose();

    /// <summary>Frames until the map's first image is whole (its target, then a part per redraw).</summary>
    private const int ImageWhole = (SceneRenderer.GroundImageParts + 2) * SceneRenderer.OverlayInterval + 1;

    /// <summary>
    /// A field with towers, lit, seen by a main camera and by a straight-down map in the corner; a
    /// red box <paramref name="boxHeight"/> tall stands on the field, on from the start, or switched at
    /// <paramref name="switchAt"/> (0: never) to <paramref name="on"/>.
    /// </summary>
    private Image Shot(string name, float boxHeight, bool onAtStart, int switchAt, bool on, out (int Rebuilds, int Whole) before, out (int Rebuilds, int Whole) after)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        GameObject box = null!;
        engine.Scenes.Register("JoinProbe", 97, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
            var main = new GameObject("Main").AddComponent<Camera>();
            main.Transform.Position = new Vector3(0, 40, -90);
            main.Transform.LookAt(Vector3.Zero);
            var field = new MeshBuilder();
            field.Plane(200, 200, 4, 4);
            for (int i = 0; i < 4; i++) field.At(new Vector3(-60 + i * 40, 3, 30)).Box(new Vector3(6, 6, 6));
            Static("Field", field.Build("Field"), Colors.Rgb(0.4f, 0.7f, 0.3f), Vector3.Zero);
            box = Static("Box", MeshBuilder.CreateBox(new Vector3(10, boxHeight, 10)), Colors.Rgb(0.9f, 0.1f, 0.1f), new Vector3(20, boxHeight / 2 + 0.5f, -10)).GameObject;
            box.SetActive(onAtStart);
            var map = new GameObject("Map").AddComponent<Camera>();
            map.Orthographic = true;
            map.OrthographicSize = 60;
            map.ClearFlags = CameraClearFlags.SolidColor;
            map.BackgroundColor = Colors.Rgb(0, 0, 0.3f);
            map.Rect = new Vector4(0.6f, 0.1f, 0.35f, 0.8f);
            map.Depth = 1;
            map.Transform.Position = new Vector3(0, 90, 0);
            map.Transform.Rotation = Angles.FromEuler(90, 0, 0);
        });
        engine.Scenes.LoadImmediately("JoinProbe");
        string path = _dir.File(name + ".png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 400, Height = 240, VSync = false, RenderScale = 1 })!)
        {
            var batches = window.Renderer.Batches;
            before = after = default;
            for (int i = 1; i <= ImageWhole * 2; i++)
            {
                if (i == switchAt)
                {
                    before = (batches.Rebuilds, batches.WholeRebuild);
                    box.SetActive(on);
                }
                window.Frame();
                if (i == switchAt) after = (batches.Rebuilds, batches.WholeRebuild);
            }
            RenderWorld.Of(engine).RequestCapture(path);
            window.Frame();
        }
        return Raylib.LoadImage(path);
    }

    private static MeshRenderer Static(string name, Mesh mesh, Vector4 colour, Vector3 at)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, colour) { Smoothness = 0 };
        r.Transform.Position = at;
        r.Static = true;
        return r;
    }

    // Switched on within the height of what the map's image holds it is drawn into it alone; taller than the towers, the image's depth range grows and it is drawn again whole.
    // Switched off, its triangles must leave the merged batches: everything is cut again.
    [WindowTheory]
    [InlineData("on", 4f, false, true, true)]
    [InlineData("on, taller than the rest", 14f, false, true, true)]
    [InlineData("off", 4f, true, false, false)]
    public void StaticSwitched_AfterTheBatches_LooksAsIfBuiltThatWay(string change, float boxHeight, bool onAtStart, bool on, bool joins)
    {
        var reference = Shot(change + "-reference", boxHeight, on, 0, on, out _, out _);
        var switched = Shot(change + "-switched", boxHeight, onAtStart, ImageWhole + 1, on, out var before, out var after);
        Assert.Equal(before.Rebuilds + 1, after.Rebuilds);
        Assert.Equal(joins, after.Whole == before.Whole);
        var c = ShotCompare.Of(switched, reference, p => p.R > 150 && p.G < 80 && p.B < 80);
        Assert.True(on ? c.Marked > 100 : c.Marked == 0, $"the red box shows in {c.Marked} pixels");
        Assert.Equal(0, c.Differ);
    }
}
