/*
 * Renders one probe scene twice in a desktop window, once with BlendOpaqueDraws on and once with
 * it off, and compares the two pictures. Shot builds a fresh engine and scene for each picture,
 * with Box making the renderers, and returns the image loaded from the captured PNG. The test
 * first requires enough pixels where the wall shows through a box, since two pictures without any
 * blending would also match, and then requires no difference.
 */
using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;
using Raylib_cs;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;
using Image = Raylib_cs.Image;
using Texture = Gatehouse.Host.Rendering.Texture;

namespace Gatehouse.App.Tests;

/// <summary>Opaque draws go unblended; the picture is the same as with every draw blended.</summary>
[Collection(ProcessCollection.Name)]
public sealed class OpaqueBlendTests : IDisposable
{
    private readonly TempFolder _dir = new("opaque-blend");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Boxes in front of a red wall, each drawn in the opaque pass: a plain one, one of half-alpha
    /// colour, one with a texture whose texels are half see-through, one with see-through corners,
    /// and one batched (static) with the see-through texture. Only the plain one may skip blending.
    /// </summary>
    private Image Shot(bool blendAll, string name)
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        engine.Scenes.Register("OpaqueBlendProbe", 96, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(40, 20, 0);
            var cam = new GameObject("Cam").AddComponent<Camera>();
            // The camera is at z = -8, the boxes at z = 0 and the wall at z = 4, so the wall lies
            // behind the boxes and can show through them.
            cam.Transform.Position = new Vector3(0, 1.5f, -8);
            Box("Wall", new Vector3(0, 2, 4), new Vector3(14, 6, 0.5f), new Material("Red", Colors.Rgb(0.9f, 0.1f, 0.1f)), true);
            var stripes = new byte[16 * 16 * 4];
            for (int i = 0; i < 16 * 16; i++)
            {
                stripes[i * 4] = stripes[i * 4 + 1] = stripes[i * 4 + 2] = 230;
                // i / 16 is the texel's row, so rows 0 and 1 are opaque, rows 2 and 3 have alpha
                // 90, and the pattern repeats every four rows.
                stripes[i * 4 + 3] = (byte)((i / 16) % 4 < 2 ? 255 : 90);
            }
            var seeThrough = new Texture("Stripes", 16, 16, stripes);
            Box("Plain", new Vector3(-5, 1.5f, 0), Vector3.One * 1.6f, new Material("Plain", Colors.Rgb(0.2f, 0.6f, 0.9f)), false);
            Box("HalfColour", new Vector3(-2.5f, 1.5f, 0), Vector3.One * 1.6f, new Material("Half", new Vector4(0.2f, 0.9f, 0.3f, 0.5f)), false);
            Box("HalfTexture", new Vector3(0, 1.5f, 0), Vector3.One * 1.6f, new Material("Striped", Vector4.One, seeThrough), false);
            var corners = Box("HalfCorners", new Vector3(2.5f, 1.5f, 0), Vector3.One * 1.6f, new Material("Corners", Vector4.One), false);
            var mesh = MeshBuilder.CreateBox(1.6f);
            // Even vertices get alpha 0.3 and odd ones 1. The material is opaque white without a
            // texture, so only the mesh tells that this box needs blending.
            for (int i = 0; i < mesh.Colors.Length; i++) mesh.Colors[i] = new Vector4(0.9f, 0.9f, 0.2f, i % 2 == 0 ? 0.3f : 1f);
            corners.Mesh = mesh;
            Box("BatchedTexture", new Vector3(5, 1.5f, 0), Vector3.One * 1.6f, new Material("Striped batch", Vector4.One, seeThrough), true);
        });
        engine.Scenes.LoadImmediately("OpaqueBlendProbe");
        string path = _dir.File(name + ".png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 400, Height = 200, VSync = false, RenderScale = 1 })!)
        {
            // Set before the first frame, so the whole run, captured frame included, is drawn in
            // one mode.
            window.Renderer.BlendOpaqueDraws = blendAll;
            for (int i = 0; i < 4; i++) window.Frame();
            // The request needs one more frame to be served, so the Frame call after it must stay,
            // and the file is read only once the window is closed.
            RenderWorld.Of(engine).RequestCapture(path);
            window.Frame();
        }
        return Raylib.LoadImage(path);
    }

    /// <summary>
    /// Gives the size to the mesh and leaves the transform's scale alone.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Vector3 size, Material material, bool isStatic)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.CreateBox(size);
        r.Material = material;
        r.Transform.Position = at;
        r.Static = isStatic;
        return r;
    }

    [WindowFact]
    public void OpaqueDrawsUnblended_LookAsWithEveryDrawBlended()
    {
        // The wall showing through a half see-through box.
        var c = ShotCompare.Of(Shot(true, "all-blended"), Shot(false, "opaque-unblended"), a => a.R > 120 && a.G > 60 && a.G < 200 && a.B < 120);
        // Before lighting, the bare wall's green is 0.1, about 26 of 255, so the lower limit of 60
        // on green leaves it out of the count.
        Assert.True(c.Marked > 100, $"only {c.Marked} pixels show the wall through a box: the probe blends nothing");
        Assert.Equal(0, c.Differ);
    }
}
