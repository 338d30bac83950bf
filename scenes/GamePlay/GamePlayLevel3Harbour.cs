using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>Where the harbour's pieces stand (metres, +Z north); the sea starts at the quay edge.</summary>
internal static class Harbour
{
    /// <summary>The quay edge: land north of it, water south.</summary>
    public const float QuayZ = -400f;
    /// <summary>Height of the pier deck above the water.</summary>
    public const float DeckY = 1.0f;
    public const float PierX0 = 34f, PierX1 = 44f, PierZ1 = -440f;
    /// <summary>The submarine's berth beside the pier, bow to the south.</summary>
    public static readonly Vector3 Berth = new(31, 0, -418);
    /// <summary>The gap between the breakwaters' heads.</summary>
    public const float MouthZ = -475f, MouthX0 = 0f, MouthX1 = 60f;
    public static readonly Vector3 Islet = new(110, 0, -540);
    public const float IsletRadius = 16f;
    public static readonly Vector3 Island = new(272, 0, -640);
    public const float IslandRadius = 52f;
    /// <summary>The outpost's jetty runs west from the island's beach at this z.</summary>
    public const float JettyZ = -640f;
    /// <summary>Where the submarine surfaces at the outpost: beside the jetty, south of it.</summary>
    public static readonly Vector3 Goal = new(212, 0, -657);
    /// <summary>The sea's ends the submarine cannot pass.</summary>
    public const float SeaX = 600f, SeaZ = -690f;
}

/// <summary>
/// The harbour south of the town and the sea beyond: the quay and its yard with warehouses, cranes
/// and containers, the pier where the submarine berths, two breakwaters with lights at the mouth, a
/// rocky islet, and the island outpost with its jetty. The sea is bounded by invisible walls along
/// the shore and at its far ends, so the submarine stays in the water.
/// </summary>
internal sealed class GamePlayLevel3Harbour : IGamePlaySetPiece
{
    public int Order => 305;

    public void Build(GamePlayContext scene)
    {
        var env = scene.Materials;
        var b = new StaticBatch("Harbour", scene.World.Transform);
        Yard(b, env);
        Quay(b, env);
        Breakwaters(b, env);
        Rock(b, env, Harbour.Islet, Harbour.IsletRadius, 7, new Random(31));
        IslandOutpost(b, env);
        SeaBounds(b);
        b.Finish();
    }

    private static Material LightRed => SceneMaterials.Get("HarbourLightRed", () => WorldKit.Glow("HarbourLightRed", Colors.Rgb(1f, 0.2f, 0.15f)));
    private static Material LightGreen => SceneMaterials.Get("HarbourLightGreen", () => WorldKit.Glow("HarbourLightGreen", Colors.Rgb(0.2f, 1f, 0.35f)));
    private static Material Whitewash => SceneMaterials.Get("Whitewash", () => new Material("Whitewash", Colors.Rgb(0.93f, 0.93f, 0.9f)));
    private static Material Rope => SceneMaterials.Get("Rope", () => new Material("Rope", Colors.Rgb(0.15f, 0.15f, 0.16f)));

    private static readonly Vector4 CraneYellow = Colors.Rgb(1.0f, 0.78f, 0.18f);
    private static readonly Vector4[] s_containerTints =
    [
        Colors.Rgb(0.75f, 0.2f, 0.15f), Colors.Rgb(0.2f, 0.4f, 0.7f), Colors.Rgb(0.25f, 0.55f, 0.3f), Colors.Rgb(0.85f, 0.55f, 0.15f), Colors.Rgb(0.55f, 0.55f, 0.58f),
    ];

    private static void Yard(StaticBatch b, Material[] env)
    {
        // The apron lies over the beach strip so the quay is paved to the water's edge.
        var apron = b.For(env.Of(EnvMaterial.Pavement));
        apron.At(new Vector3(15, 0.07f, -331)).Plane(220, 138, 1, 1, StaticBatch.Uv(env.Of(EnvMaterial.Pavement), 4));
        apron.Matrix = Matrix4x4.Identity;
        var road = b.For(env.Of(EnvMaterial.Road));
        road.Ribbon([new Vector3(0, 0, -258), new Vector3(0, 0, -300), new Vector3(20, 0, -350), new Vector3(30, 0, -378)], TownSetPiece.RoadWidth, StaticBatch.Uv(env.Of(EnvMaterial.Road), 12), 0.09f);

        // Warehouses along the west side of the yard, a harbour office by the gate.
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(-62, 0, -290 - i * 34);
            b.Block(env.Of(EnvMaterial.Wall), at, new Vector3(30, 11, 26), tint: i == 1 ? Colors.Rgb(0.85f, 0.88f, 0.92f) : null);
            var roof = b.For(env.Of(EnvMaterial.Roof));
            roof.At(at + new Vector3(0, 11 + 2.2f, -6.75f)).Wedge(new Vector3(31, 4.4f, 13.5f));
            roof.At(at + new Vector3(0, 11 + 2.2f, 6.75f), new Vector3(0, 180, 0)).Wedge(new Vector3(31, 4.4f, 13.5f));
            roof.Matrix = Matrix4x4.Identity;
            b.Block(env.Of(EnvMaterial.Metal), at + new Vector3(15.1f, 0, 0), new Vector3(0.3f, 7, 10), solid: false, tint: Colors.Rgb(0.45f, 0.48f, 0.5f));
        }
        b.Block(env.Of(EnvMaterial.Wall), new Vector3(30, 0, -280), new Vector3(12, 7, 9), tint: Colors.Rgb(0.95f, 0.9f, 0.82f));
        b.Block(env.Of(EnvMaterial.Roof), new Vector3(30, 7, -280), new Vector3(13, 0.6f, 10), solid: false);

        // Containers stacked in rows east of the road.
        var rng = new Random(77);
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 5; col++)
            {
                int high = 1 + rng.Next(3);
                for (int k = 0; k < high; k++)
                {
                    var at = new Vector3(70 + col * 7.5f, k * 2.6f, -300 - row * 16);
                    b.Block(env.Of(EnvMaterial.Metal), at, new Vector3(2.5f, 2.6f, 12), solid: k == 0, tint: s_containerTints[rng.Next(s_containerTints.Length)]);
                }
            }

        // A yard fence along the road's sides with a gate gap at the top.
        foreach (float x in new[] { -96f, 126f })
            b.Block(env.Of(EnvMaterial.Metal), new Vector3(x, 0, -331), new Vector3(0.2f, 2.2f, 138), tint: Colors.Rgb(0.4f, 0.42f, 0.44f));
    }

    private static void Quay(StaticBatch b, Material[] env)
    {
        // The quay edge: a stone coping with bollards, fenders on the face.
        b.Block(env.Of(EnvMaterial.Kerb), new Vector3(15, 0, Harbour.QuayZ + 1), new Vector3(220, 0.5f, 2), solid: false, tileMetres: 2);
        for (float x = -90; x <= 120; x += 12)
        {
            if (x > Harbour.PierX0 - 3 && x < Harbour.PierX1 + 3) continue;
            b.Block(env.Of(EnvMaterial.Metal), new Vector3(x, 0.5f, Harbour.QuayZ + 1.2f), new Vector3(0.5f, 0.6f, 0.5f), solid: false, tint: Colors.Rgb(0.2f, 0.2f, 0.22f));
        }
        // The quay face keeps the submarine off the land.
        b.Solid(new Vector3(15, 2, Harbour.QuayZ + 1), new Vector3(224, 4, 2));

        // The pier: a deck on piles with a ramp up from the quay.
        float cx = (Harbour.PierX0 + Harbour.PierX1) / 2, w = Harbour.PierX1 - Harbour.PierX0;
        float len = Harbour.QuayZ - Harbour.PierZ1;
        b.Block(env.Of(EnvMaterial.Pavement), new Vector3(cx, Harbour.DeckY - 0.35f, Harbour.QuayZ - len / 2), new Vector3(w, 0.35f, len), solid: false, tileMetres: 4);
        b.Solid(new Vector3(cx, 1, Harbour.QuayZ - len / 2), new Vector3(w, 2, len));
        var ramp = b.For(env.Of(EnvMaterial.Pavement));
        ramp.At(new Vector3(cx, Harbour.DeckY / 2, Harbour.QuayZ + 4), new Vector3(0, 180, 0)).Wedge(new Vector3(w, Harbour.DeckY, 8));
        ramp.Matrix = Matrix4x4.Identity;
        var piles = b.For(env.Of(EnvMaterial.Wall));
        for (float z = Harbour.QuayZ - 4; z >= Harbour.PierZ1; z -= 6)
            foreach (float x in new[] { Harbour.PierX0 + 0.4f, Harbour.PierX1 - 0.4f })
                piles.At(new Vector3(x, 0.3f, z)).Cylinder(0.35f, 1.0f, 8);
        piles.Matrix = Matrix4x4.Identity;
        for (float z = Harbour.QuayZ - 6; z >= Harbour.PierZ1 + 2; z -= 8)
        {
            b.Block(env.Of(EnvMaterial.Metal), new Vector3(Harbour.PierX0 + 0.5f, Harbour.DeckY, z), new Vector3(0.45f, 0.55f, 0.45f), solid: false, tint: Colors.Rgb(0.2f, 0.2f, 0.22f));
            b.Block(env.Of(EnvMaterial.Metal), new Vector3(Harbour.PierX1 - 0.5f, Harbour.DeckY, z), new Vector3(0.45f, 0.55f, 0.45f), solid: false, tint: Colors.Rgb(0.2f, 0.2f, 0.22f));
        }
        // Tyre fenders where the submarine lies.
        var fender = b.For(Rope);
        for (float z = Harbour.Berth.Z + 5; z >= Harbour.Berth.Z - 5; z -= 2.5f)
            fender.At(new Vector3(Harbour.PierX0 - 0.2f, 0.45f, z), new Vector3(0, 0, 90)).Frustum(0.45f, 0.45f, 0.4f, 10);
        fender.Matrix = Matrix4x4.Identity;

        // Two cranes on the quay, their jibs out over the water.
        Crane(b, env, new Vector3(-20, 0, Harbour.QuayZ + 8), 0);
        Crane(b, env, new Vector3(88, 0, Harbour.QuayZ + 8), 0);
    }

    private static void Crane(StaticBatch b, Material[] env, Vector3 at, float yaw)
    {
        var m = env.Of(EnvMaterial.Metal);
        var rot = Matrix4x4.CreateRotationY(yaw * Angles.Deg2Rad);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        foreach (float x in new[] { -2.5f, 2.5f })
            foreach (float z in new[] { -2.5f, 2.5f })
                b.Block(m, P(x, 0, z), new Vector3(0.6f, 9, 0.6f), yaw, solid: x < 0 && z < 0, tint: CraneYellow);
        b.Block(m, P(0, 9, 0), new Vector3(6, 1.2f, 6), yaw, solid: false, tint: CraneYellow);
        b.Block(m, P(0, 10.2f, 0), new Vector3(1.6f, 14, 1.6f), yaw, solid: false, tint: CraneYellow);
        b.Block(m, P(0, 24.2f, -8), new Vector3(1.4f, 1.4f, 44), yaw, solid: false, tint: CraneYellow);
        b.Block(m, P(0, 20.5f, -3), new Vector3(2.6f, 2.6f, 3.2f), yaw, solid: false, tint: Colors.Rgb(0.9f, 0.9f, 0.88f));
        b.Block(m, P(0, 22.8f, 11), new Vector3(3, 2.2f, 3), yaw, solid: false, tint: Colors.Rgb(0.35f, 0.36f, 0.38f));
        b.Block(m, P(0, 25.6f, 0), new Vector3(0.8f, 5, 0.8f), yaw, solid: false, tint: CraneYellow);
        // The hook hanging from the trolley.
        b.Block(Rope, P(0, 12, -24), new Vector3(0.08f, 12.2f, 0.08f), yaw, solid: false);
        b.Block(m, P(0, 11.2f, -24), new Vector3(1.2f, 0.8f, 0.6f), yaw, solid: false, tint: Colors.Rgb(0.2f, 0.2f, 0.22f));
    }

    private static void Breakwaters(StaticBatch b, Material[] env)
    {
        var rng = new Random(5);
        void Arm(Vector3 from, Vector3 to)
        {
            var d = to - from;
            float len = d.Length();
            float yaw = Angles.Yaw(d);
            b.Block(env.Of(EnvMaterial.PrisonStone), (from + to) / 2 - new Vector3(0, 0.5f, 0), new Vector3(7, 3, len + 7), yaw, solid: false, tileMetres: 4);
            b.Solid((from + to) / 2 + new Vector3(0, 2, 0), new Vector3(7, 4, len + 7), yaw);
            var rocks = b.For(env.Of(EnvMaterial.PrisonStone));
            for (float s = 0; s <= len; s += 5)
            {
                var p = from + d * (s / len);
                foreach (float side in new[] { -1f, 1f })
                {
                    var n = new Vector3(d.Z, 0, -d.X) / len * side * 3.6f;
                    float r = 1.2f + (float)rng.NextDouble() * 1.1f;
                    rocks.At(p + n + new Vector3(0, 0.6f, 0), new Vector3((float)rng.NextDouble() * 40, (float)rng.NextDouble() * 360, (float)rng.NextDouble() * 30))
                        .Box(new Vector3(r * 1.6f, r, r * 1.3f), null, StaticBatch.Uv(env.Of(EnvMaterial.PrisonStone), 4));
                }
            }
            rocks.Matrix = Matrix4x4.Identity;
        }
        Arm(new Vector3(-95, 0, Harbour.QuayZ - 2), new Vector3(-95, 0, Harbour.MouthZ));
        Arm(new Vector3(-95, 0, Harbour.MouthZ), new Vector3(Harbour.MouthX0 - 4, 0, Harbour.MouthZ));
        Arm(new Vector3(125, 0, Harbour.QuayZ - 2), new Vector3(125, 0, Harbour.MouthZ));
        Arm(new Vector3(125, 0, Harbour.MouthZ), new Vector3(Harbour.MouthX1 + 4, 0, Harbour.MouthZ));
        // Red to port, green to starboard, coming in from the sea.
        Beacon(b, new Vector3(Harbour.MouthX0 - 4, 2.5f, Harbour.MouthZ), LightRed);
        Beacon(b, new Vector3(Harbour.MouthX1 + 4, 2.5f, Harbour.MouthZ), LightGreen);
    }

    private static void Beacon(StaticBatch b, Vector3 at, Material light)
    {
        var tower = b.For(Whitewash);
        tower.At(at + new Vector3(0, 3, 0)).Frustum(1.5f, 1.0f, 6, 12);
        tower.Matrix = Matrix4x4.Identity;
        var lamp = b.For(light);
        lamp.At(at + new Vector3(0, 6.2f, 0)).Frustum(1.05f, 0.9f, 1.6f, 12);
        lamp.At(at + new Vector3(0, 2.2f, 0)).Frustum(1.42f, 1.36f, 0.8f, 12);
        lamp.Matrix = Matrix4x4.Identity;
        b.Block(Rope, at + new Vector3(0, 7, 0), new Vector3(1.3f, 0.3f, 1.3f), solid: false);
        // Solid, so the chase camera goes round the tower rather than through it.
        b.Solid(at + new Vector3(0, 3.5f, 0), new Vector3(2.4f, 7, 2.4f));
    }

    /// <summary>An invisible round wall: strips through the centre at 30° steps make a twelve-sided solid.</summary>
    private static void SolidDisk(StaticBatch b, Vector3 centre, float radius, float height)
    {
        float width = 2 * radius * MathF.Tan(15 * Angles.Deg2Rad);
        for (int i = 0; i < 6; i++)
            b.Solid(centre + new Vector3(0, height / 2, 0), new Vector3(2 * radius, height, width), i * 30);
    }

    private static void Rock(StaticBatch b, Material[] env, Vector3 at, float radius, int boulders, Random rng)
    {
        var stone = b.For(env.Of(EnvMaterial.PrisonStone));
        stone.At(at + new Vector3(0, 0.8f, 0)).Frustum(radius, radius * 0.55f, 3.5f, 9);
        for (int i = 0; i < boulders; i++)
        {
            float a = i * MathF.Tau / boulders + (float)rng.NextDouble() * 0.4f;
            float r = radius * (0.45f + (float)rng.NextDouble() * 0.45f);
            float s = 2.5f + (float)rng.NextDouble() * 3;
            stone.At(at + new Vector3(MathF.Cos(a) * r, 1.5f + (float)rng.NextDouble() * 2, MathF.Sin(a) * r), new Vector3((float)rng.NextDouble() * 30, (float)rng.NextDouble() * 360, 0))
                .Box(new Vector3(s * 1.4f, s, s * 1.2f), null, StaticBatch.Uv(env.Of(EnvMaterial.PrisonStone), 4));
        }
        stone.Matrix = Matrix4x4.Identity;
        SolidDisk(b, at, radius, 6);
    }

    private static void IslandOutpost(StaticBatch b, Material[] env)
    {
        var c = Harbour.Island;
        float r = Harbour.IslandRadius;
        var sand = b.For(env.Of(EnvMaterial.Sand));
        sand.At(c + new Vector3(0, 0.3f, 0)).Frustum(r, r * 0.9f, 0.9f, 24);
        sand.Matrix = Matrix4x4.Identity;
        var grass = b.For(env.Of(EnvMaterial.Ground));
        grass.At(c + new Vector3(0, 0.95f, 0)).Frustum(r * 0.84f, r * 0.62f, 1.3f, 20);
        grass.At(c + new Vector3(14, 2.5f, 10)).Frustum(r * 0.45f, r * 0.2f, 5, 14);
        grass.Matrix = Matrix4x4.Identity;
        SolidDisk(b, c, r - 2, 8);

        // The outpost: barracks, a radio hut, a watchtower and a flag by the jetty.
        var yard = c + new Vector3(-18, 1.6f, -6);
        b.Block(env.Of(EnvMaterial.Pavement), yard - new Vector3(0, 0.05f, 0), new Vector3(26, 0.1f, 22), solid: false);
        b.Block(env.Of(EnvMaterial.Camouflage), yard + new Vector3(-5, 0, 6), new Vector3(14, 4, 7));
        b.Block(env.Of(EnvMaterial.Roof), yard + new Vector3(-5, 4, 6), new Vector3(15, 0.5f, 8), solid: false);
        b.Block(env.Of(EnvMaterial.Wall), yard + new Vector3(7, 0, -6), new Vector3(6, 3.4f, 5), tint: Colors.Rgb(0.85f, 0.88f, 0.8f));
        b.Block(env.Of(EnvMaterial.Metal), yard + new Vector3(7, 3.4f, -6), new Vector3(0.2f, 9, 0.2f), solid: false);
        b.For(GamePlayModels.VertexColour).Add(GamePlayModels.Watchtower(), Matrix4x4.CreateTranslation(yard + new Vector3(-9, 0, -7)));
        b.Block(env.Of(EnvMaterial.Metal), yard + new Vector3(4, 0, 9), new Vector3(0.15f, 8, 0.15f), solid: false);
        b.Block(LightGreen, yard + new Vector3(5.1f, 6.5f, 9), new Vector3(2, 1.3f, 0.05f), solid: false);
        var trees = b.For(GamePlayModels.VertexColour);
        var rng = new Random(19);
        for (int i = 0; i < 14; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float d = r * (0.35f + (float)rng.NextDouble() * 0.4f);
            var p = c + new Vector3(MathF.Cos(a) * d, 1.5f, MathF.Sin(a) * d);
            if (Vector3.Distance(p, yard) < 18) continue;
            trees.Add(GamePlayModels.Tree(Colors.Rgb(0.2f, 0.45f, 0.2f), false), Matrix4x4.CreateTranslation(p));
        }

        // The jetty west from the beach; the submarine surfaces beside it.
        float x0 = c.X - r + 6, x1 = Harbour.Goal.X - 10;
        b.Block(env.Of(EnvMaterial.Pavement), new Vector3((x0 + x1) / 2, Harbour.DeckY - 0.3f, Harbour.JettyZ), new Vector3(x0 - x1, 0.3f, 5), solid: false, tileMetres: 3);
        b.Solid(new Vector3((x0 + x1) / 2, 1, Harbour.JettyZ), new Vector3(x0 - x1, 2, 5));
        var piles = b.For(env.Of(EnvMaterial.Wall));
        for (float x = x1 + 1; x < x0; x += 5)
            foreach (float z in new[] { -2.2f, 2.2f })
                piles.At(new Vector3(x, 0.3f, Harbour.JettyZ + z)).Cylinder(0.3f, 1.0f, 8);
        piles.Matrix = Matrix4x4.Identity;
        Beacon(b, new Vector3(x1 + 1.5f, Harbour.DeckY, Harbour.JettyZ + 1.2f), LightGreen);
    }

    private static void SeaBounds(StaticBatch b)
    {
        // Along the shore either side of the harbour, and at the far ends of the water.
        b.Solid(new Vector3(-400, 2, Harbour.QuayZ + 1), new Vector3(610, 4, 2));
        b.Solid(new Vector3(420, 2, Harbour.QuayZ + 1), new Vector3(610, 4, 2));
        b.Solid(new Vector3(0, 2, Harbour.SeaZ), new Vector3(2 * Harbour.SeaX, 4, 2));
        b.Solid(new Vector3(-Harbour.SeaX, 2, (Harbour.QuayZ + Harbour.SeaZ) / 2), new Vector3(2, 4, Harbour.QuayZ - Harbour.SeaZ));
        b.Solid(new Vector3(Harbour.SeaX, 2, (Harbour.QuayZ + Harbour.SeaZ) / 2), new Vector3(2, 4, Harbour.QuayZ - Harbour.SeaZ));
    }
}
