using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// The mountain outpost far north-east, reached by air only: a rocky massif with terraced solids,
/// a flat summit holding the landing pad (marked, lit at its corners, a windsock) and a small radio
/// post. The pad's top is at <see cref="PadTop"/>.
/// </summary>
internal sealed class GamePlayLevel8Mountain : IGamePlaySetPiece
{
    public int Order => 315;

    public static Vector3 Summit => GamePlayContext.MountainOutpost;
    /// <summary>World height of the pad's surface.</summary>
    public static float PadTop => Summit.Y + 0.3f;
    public const float SummitRadius = 26f;
    public const float BaseRadius = 150f;
    public const float PadSize = 16f;

    public void Build(GamePlayContext scene)
    {
        var env = scene.Materials;
        var b = new StaticBatch("MountainOutpost", scene.World.Transform);
        var c = new Vector3(Summit.X, 0, Summit.Z);
        float h = Summit.Y;

        // The massif: a broad cone cut off flat at the summit, with shoulders and scree around it.
        var slope = b.For(env.Of(EnvMaterial.Ground));
        slope.At(c + new Vector3(0, h * 0.5f, 0)).Frustum(BaseRadius, SummitRadius, h, 18);
        slope.Matrix = Matrix4x4.Identity;
        var rock = b.For(env.Of(EnvMaterial.PrisonStone));
        var rng = new Random(88);
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9 + (float)rng.NextDouble() * 0.3f;
            float d = BaseRadius * (0.55f + (float)rng.NextDouble() * 0.3f);
            float sh = h * (0.35f + (float)rng.NextDouble() * 0.3f);
            rock.At(c + new Vector3(MathF.Cos(a) * d, sh * 0.5f, MathF.Sin(a) * d)).Frustum(BaseRadius * 0.42f, 8, sh, 9);
        }
        rock.Matrix = Matrix4x4.Identity;
        var snow = b.For(env.Of(EnvMaterial.Sand));
        snow.At(c + new Vector3(0, h - 4, 0)).Frustum(SummitRadius + 8.5f, SummitRadius + 0.2f, 8.2f, 18);
        snow.Matrix = Matrix4x4.Identity;
        var grass = b.For(env.Of(EnvMaterial.Foliage));
        grass.At(c + new Vector3(0, 1.5f, 0)).Frustum(BaseRadius + 6, BaseRadius - 12, 3, 18);
        grass.Matrix = Matrix4x4.Identity;
        var trees = b.For(GamePlayModels.VertexColour);
        for (int i = 0; i < 24; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float d = BaseRadius * (0.9f + (float)rng.NextDouble() * 0.2f);
            trees.Add(GamePlayModels.Tree(Colors.Rgb(0.17f, 0.38f, 0.2f), false), Matrix4x4.CreateTranslation(c + new Vector3(MathF.Cos(a) * d, 2.5f, MathF.Sin(a) * d)));
        }

        // Solid terraces follow the slope, so the aircraft meets the mountain where it is drawn.
        for (int i = 0; i < 8; i++)
        {
            float y0 = h * i / 8f, y1 = h * (i + 1) / 8f;
            float r = BaseRadius + (SummitRadius - BaseRadius) * (i + 0.5f) / 8f;
            SolidDisk(b, c + new Vector3(0, y0, 0), r * 0.97f, y1 - y0);
        }

        // The pad: a plate with a ring and an H, corner lights, a windsock and the radio hut.
        var padAt = new Vector3(Summit.X, h, Summit.Z);
        b.Block(env.Of(EnvMaterial.Metal), padAt, new Vector3(PadSize, 0.3f, PadSize), tint: Colors.Rgb(0.35f, 0.37f, 0.4f));
        var paint = b.For(PadPaint);
        paint.At(padAt + new Vector3(0, 0.32f, 0)).Frustum(6.2f, 6.2f, 0.02f, 28, false, true);
        paint.Matrix = Matrix4x4.Identity;
        var mark = b.For(PadMark);
        mark.At(padAt + new Vector3(0, 0.33f, 0)).Frustum(5.6f, 5.6f, 0.02f, 28, false, true);
        foreach (float x in new[] { -1.6f, 1.6f }) mark.At(padAt + new Vector3(x, 0.36f, 0)).Box(new Vector3(0.7f, 0.02f, 5.2f));
        mark.At(padAt + new Vector3(0, 0.36f, 0)).Box(new Vector3(3.2f, 0.02f, 0.7f));
        mark.Matrix = Matrix4x4.Identity;
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.Block(PadLight, padAt + new Vector3(x * (PadSize / 2 - 0.4f), 0.3f, z * (PadSize / 2 - 0.4f)), new Vector3(0.5f, 0.4f, 0.5f), solid: false);
        var hut = padAt + new Vector3(-SummitRadius + 7, 0, 8);
        b.Block(env.Of(EnvMaterial.Camouflage), hut, new Vector3(6, 3.2f, 5));
        b.Block(env.Of(EnvMaterial.Roof), hut + new Vector3(0, 3.2f, 0), new Vector3(6.6f, 0.4f, 5.6f), solid: false);
        b.Block(env.Of(EnvMaterial.Metal), hut + new Vector3(2, 3.6f, 1.5f), new Vector3(0.15f, 7, 0.15f), solid: false);
        var pole = padAt + new Vector3(SummitRadius - 6, 0, -9);
        b.Block(env.Of(EnvMaterial.Metal), pole, new Vector3(0.12f, 6, 0.12f), solid: false);
        var sock = b.For(Windsock);
        sock.At(pole + new Vector3(1.2f, 5.5f, 0), new Vector3(0, 0, 90)).Frustum(0.45f, 0.25f, 2.4f, 10);
        sock.Matrix = Matrix4x4.Identity;
        b.Finish();
    }

    private static Material PadPaint => SceneMaterials.Get("PadPaint", () => new Material("PadPaint", Colors.Rgb(0.95f, 0.8f, 0.2f)));
    private static Material PadMark => SceneMaterials.Get("PadMark", () => new Material("PadMark", Colors.Rgb(0.25f, 0.27f, 0.3f)));
    private static Material PadLight => SceneMaterials.Get("PadLight", () => WorldKit.Glow("PadLight", Colors.Rgb(1f, 0.35f, 0.2f)));
    private static Material Windsock => SceneMaterials.Get("Windsock", () => new Material("Windsock", Colors.Rgb(1f, 0.45f, 0.1f)));

    /// <summary>An invisible round solid: strips through the centre at 30° steps make a twelve-sided block.</summary>
    private static void SolidDisk(StaticBatch b, Vector3 foot, float radius, float height)
    {
        float width = 2 * radius * MathF.Tan(15 * Angles.Deg2Rad);
        for (int i = 0; i < 6; i++)
            b.Solid(foot + new Vector3(0, height / 2, 0), new Vector3(2 * radius, height, width), i * 30);
    }
}
