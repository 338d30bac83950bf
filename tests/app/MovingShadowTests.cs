using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;
using Raylib_cs;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;
using Image = Raylib_cs.Image;

namespace Gatehouse.App.Tests;

/// <summary>The moving casters' shadow map, put back to the static one only where casters drew, looks as when copied whole.</summary>
[Collection(ProcessCollection.Name)]
public sealed class MovingShadowTests : IDisposable
{
    private readonly TempFolder _dir = new("moving-shadow");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A field with a static wall, a crate driving past it and a second one that stops casting for
    /// a few frames: old shadows must go where the crates were and come where they are.
    /// </summary>
    private Image Shot(bool whole, string name)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        MeshRenderer driving = null!, resting = null!;
        engine.Scenes.Register("MovingShadowProbe", 94, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(35, 60, 0);
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 10, -14);
            cam.Transform.LookAt(new Vector3(0, 0, 2));
            var field = new MeshBuilder();
            field.Plane(60, 60, 6, 6);
            var ground = new GameObject("Field").AddComponent<MeshRenderer>();
            ground.Mesh = field.Build("Field");
            ground.Material = new Material("Field", Colors.Rgb(0.6f, 0.7f, 0.5f));
            ground.Static = true;
            var wall = new GameObject("Wall").AddComponent<MeshRenderer>();
            wall.Mesh = MeshBuilder.CreateBox(1);
            wall.Material = new Material("Wall", Colors.Rgb(0.7f, 0.6f, 0.5f));
            wall.Transform.Position = new Vector3(-4, 2, 6);
            wall.Transform.LocalScale = new Vector3(10, 4, 1);
            wall.Static = true;
            driving = new GameObject("Driving").AddComponent<MeshRenderer>();
            driving.Mesh = MeshBuilder.CreateBox(3);
            driving.Material = new Material("Driving", Colors.Rgb(0.8f, 0.2f, 0.2f));
            resting = new GameObject("Resting").AddComponent<MeshRenderer>();
            resting.Mesh = MeshBuilder.CreateBox(1.5f);
            resting.Material = new Material("Resting", Colors.Rgb(0.2f, 0.3f, 0.8f));
            resting.Transform.Position = new Vector3(6, 0.75f, -2);
        });
        engine.Scenes.LoadImmediately("MovingShadowProbe");
        string path = _dir.File(name + ".png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 400, Height = 240, VSync = false, RenderScale = 1 })!)
        {
            window.Renderer.CopyWholeShadowMap = whole;
            for (int i = 0; i < 24; i++)
            {
                // Across the wall's shadow and out of its own old footprint each frame.
                driving.Transform.Position = new Vector3(-12 + i * 1.1f, 1, 2 + MathF.Sin(i * 0.5f) * 3);
                resting.CastShadows = i is < 8 or > 12;
                if (i == 16) resting.Transform.Position += new Vector3(-3, 0, 4);
                if (i == 23) RenderWorld.Of(engine).RequestCapture(path);
                window.Frame();
            }
        }
        return Raylib.LoadImage(path);
    }

    [WindowFact]
    public void CasterRectanglesRestored_LookAsTheWholeMapCopied()
    {
        // The field's green, in shadow.
        var c = ShotCompare.Of(Shot(true, "whole"), Shot(false, "parts"), a => a.G < 150 && a.G > a.R);
        Assert.True(c.Marked > 500, $"only {c.Marked} pixels in shadow: the probe shows no shadows to compare");
        Assert.Equal(0, c.Differ);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 10, 10, 20, 20, 30, 30 }, new[] { 0, 0, 10, 10, 20, 20, 30, 30 })] // apart: kept
    [InlineData(new[] { 0, 0, 10, 10, 5, 5, 15, 15 }, new[] { 0, 0, 15, 15 })] // overlapping: one
    [InlineData(new[] { 0, 0, 10, 10, 10, 0, 20, 10 }, new[] { 0, 0, 20, 10 })] // touching: one
    [InlineData(new[] { 0, 0, 4, 4, 20, 0, 24, 4, 3, 0, 21, 2 }, new[] { 0, 0, 24, 4 })] // a bridge joins the two ends
    [InlineData(new[] { 0, 0, 4, 4, 0, 0, 4, 4 }, new[] { 0, 0, 4, 4 })] // the same twice
    public void DirtyRectangles_AreJoinedWhereTheyMeet(int[] given, int[] expected)
    {
        var rects = new List<(int, int, int, int)>();
        for (int i = 0; i < given.Length; i += 4) rects.Add((given[i], given[i + 1], given[i + 2], given[i + 3]));
        SceneRenderer.MergeOverlapping(rects);
        var want = new List<(int, int, int, int)>();
        for (int i = 0; i < expected.Length; i += 4) want.Add((expected[i], expected[i + 1], expected[i + 2], expected[i + 3]));
        Assert.Equal(want, rects);
    }
}
