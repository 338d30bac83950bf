using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// The shared mission world the jeep levels drive through: the army base in the west, a grid town
/// in the centre, the central prison in the north, and the roads that join them. Everything is
/// dressed with the twelve shared environment materials, so the mode's texture set changes the
/// whole look at once. Geometry is merged per material; buildings and walls are solid.
/// </summary>
public static class TownSetPiece
{
    public const float RoadWidth = 12f;
    public const float SidewalkWidth = 4f;
    /// <summary>How far from the middle of the avenue and the north road their trees stand (the sidewalk ends at 10).</summary>
    public const float VergeTree = 15f;
    /// <summary>Open ground kept at each corner of a town block between the street and its first building, metres.</summary>
    public const float CornerRoom = 6f;

    /// <summary>Town grid lines: east–west streets at these z, north–south streets at these x.</summary>
    public static readonly float[] StreetZ = [-80, 0, 80];
    public static readonly float[] StreetX = [-160, -80, 0, 80, 160];

    /// <summary>Where the jeep waits in the base at the start of level 1 (facing east).</summary>
    public static readonly Vector3 JeepStart = new(-320, 0.8f, 0);
    /// <summary>
    /// Level 6's start elsewhere in the base: the motor pool on the yard road, behind level 1's start.
    /// The jeep keeps the heading it has in the yard (east), so straight on is the way out. Within
    /// 100 m of the avenue's crossing, whose walker then waits at the kerb for the jeep to pass.
    /// </summary>
    public static readonly Vector3 Level6Start = new(-330, 0.8f, 0);
    /// <summary>The arrival zone of levels 1 and 6: the depot car park at the east end of the north street.</summary>
    public static readonly Vector3 Level1Goal = new(222, 0, 80);

    /// <summary>Waypoints of the route of levels 1 and 6, in order (ground points).</summary>
    public static readonly Vector3[] Level1Route =
    [
        new(-262, 0, 0), new(-200, 0, 0), new(-125, 0, 0), new(-80, 0, 0), new(-80, 0, 48), new(-80, 0, 80),
        new(0, 0, 80), new(95, 0, 80), new(175, 0, 80),
    ];

    public static GameObject Build(Material[] env, Transform? parent = null)
    {
        if (env.Length != EnvMaterials.Count) throw new ArgumentException($"the town needs the {EnvMaterials.Count} environment materials", nameof(env));
        var rng = new Random(1407);
        var batch = new StaticBatch("Town", parent);
        var root = batch.Root;

        // The floor piece draws the land; the wheels need something solid under it.
        batch.Solid(new Vector3(0, -1, 0), new Vector3(1400, 2, 1400));

        Roads(batch, env);
        for (int bx = 0; bx < StreetX.Length - 1; bx++)
            for (int bz = 0; bz < StreetZ.Length - 1; bz++)
                CityBlock(batch, env, rng, StreetX[bx], StreetX[bx + 1], StreetZ[bz], StreetZ[bz + 1]);
        Outskirts(batch, env, rng);
        BaseGate(batch, env);
        MotorPool(batch, env);
        Prison(batch, env);
        DepotYard(batch, env);
        batch.Finish();
        return root;
    }

    private static void Roads(StaticBatch b, Material[] env)
    {
        var road = b.For(env.Of(EnvMaterial.Road));
        var walk = b.For(env.Of(EnvMaterial.Pavement));
        var kerb = b.For(env.Of(EnvMaterial.Kerb));
        void Street(Vector3 from, Vector3 to)
        {
            road.Ribbon([from, to], RoadWidth, StaticBatch.Uv(env.Of(EnvMaterial.Road), 12), 0.03f);
            var dir = Vector3.Normalize(to - from);
            var side = new Vector3(dir.Z, 0, -dir.X) * (RoadWidth / 2 + SidewalkWidth / 2);
            walk.Ribbon([from + side, to + side], SidewalkWidth, StaticBatch.Uv(env.Of(EnvMaterial.Pavement), 4), 0.05f);
            walk.Ribbon([from - side, to - side], SidewalkWidth, StaticBatch.Uv(env.Of(EnvMaterial.Pavement), 4), 0.05f);
            var edge = new Vector3(dir.Z, 0, -dir.X) * (RoadWidth / 2);
            kerb.Ribbon([from + edge, to + edge], 0.35f, StaticBatch.Uv(env.Of(EnvMaterial.Kerb), 2), 0.08f);
            kerb.Ribbon([from - edge, to - edge], 0.35f, StaticBatch.Uv(env.Of(EnvMaterial.Kerb), 2), 0.08f);
        }
        foreach (var z in StreetZ) Street(new Vector3(StreetX[0] - 6, 0, z), new Vector3(StreetX[^1] + 6, 0, z));
        foreach (var x in StreetX) Street(new Vector3(x, 0, StreetZ[0] - 6), new Vector3(x, 0, StreetZ[^1] + 6));
        Street(new Vector3(-292, 0, 0), new Vector3(StreetX[0] - 6, 0, 0));       // avenue to the base
        Street(new Vector3(StreetX[^1] + 6, 0, 80), new Vector3(240, 0, 80));     // to the depot car park
        Street(new Vector3(0, 0, StreetZ[^1] + 6), new Vector3(0, 0, 262));       // north road to the prison
        Street(new Vector3(0, 0, StreetZ[0] - 6), new Vector3(0, 0, -260));       // south road toward the harbour
    }

    private static void CityBlock(StaticBatch b, Material[] env, Random rng, float x0, float x1, float z0, float z1)
    {
        float inset = RoadWidth / 2 + SidewalkWidth + 1.5f;
        float ax = x0 + inset, bx = x1 - inset, az = z0 + inset, bz = z1 - inset;
        // A courtyard of grass with a pavement path; buildings stand around it facing the streets.
        b.For(env.Of(EnvMaterial.Pavement)).At(new Vector3((ax + bx) / 2, 0.02f, (az + bz) / 2)).Plane(bx - ax, bz - az, 1, 1, StaticBatch.Uv(env.Of(EnvMaterial.Pavement), 4));
        b.For(env.Of(EnvMaterial.Pavement)).Matrix = Matrix4x4.Identity;
        float[] lanes = [az, bz];
        foreach (var edgeZ in lanes)
        {
            float x = ax;
            while (x < bx - 8)
            {
                float w = Math.Min(10 + (float)rng.NextDouble() * 12, bx - x);
                float d = 12 + (float)rng.NextDouble() * 8;
                float h = 7 + (float)rng.NextDouble() * (Math.Abs(x0) < 100 ? 26 : 12);
                float cz = edgeZ == az ? az + d / 2 : bz - d / 2;
                // The rows stop short of the block's corners: a jeep that takes a junction wide or
                // late has room there, and the chase camera swinging round it is not cut off by a wall.
                float left = MathF.Max(x + 0.75f, ax + CornerRoom), right = MathF.Min(x + w - 0.75f, bx - CornerRoom);
                if (right - left >= 4) Building(b, env, rng, new Vector3((left + right) / 2, 0, cz), new Vector3(right - left, h, d));
                else rng.Next(s_wallTints.Length);
                x += w + 1;
            }
        }
        // Trees along the block's streets, none at a corner.
        for (float x = ax + CornerRoom + 4; x < bx; x += 18)
        {
            Tree(b, env, new Vector3(x, 0, z0 + RoadWidth / 2 + SidewalkWidth - 0.8f), rng);
            Tree(b, env, new Vector3(x, 0, z1 - RoadWidth / 2 - SidewalkWidth + 0.8f), rng);
        }
        for (float z = az + 10; z < bz; z += 22)
        {
            Lamp(b, env, new Vector3(x0 + RoadWidth / 2 + 0.6f, 0, z));
            Lamp(b, env, new Vector3(x1 - RoadWidth / 2 - 0.6f, 0, z));
        }
    }

    private static readonly Vector4[] s_wallTints =
    [
        new(1, 1, 1, 1), new(0.92f, 0.88f, 0.80f, 1), new(0.82f, 0.86f, 0.92f, 1), new(1.0f, 0.92f, 0.86f, 1), new(0.86f, 0.92f, 0.84f, 1),
    ];

    private static Material Glass => SceneMaterials.Get("Glass", () => new Material("Glass", Colors.Rgb(0.16f, 0.22f, 0.30f)) { Smoothness = 0.8f, EmissionColor = Colors.Rgb(0.05f, 0.06f, 0.08f) });

    private static void Building(StaticBatch b, Material[] env, Random rng, Vector3 baseCenter, Vector3 size)
    {
        var tint = s_wallTints[rng.Next(s_wallTints.Length)];
        // The foot stands on the ground and either roof covers the top: only the walls are drawn.
        b.Block(env.Of(EnvMaterial.Wall), baseCenter, size, tint: tint, sides: BoxSides.Walls);
        // Window bands: dark glass strips slightly proud of the walls. Only the long faces and the
        // ledges above and below them are drawn: the 5 cm ends are a sliver of a pixel or two on the
        // nearest houses, and leaving them out saves a third of every band's triangles.
        var glass = b.For(Glass);
        for (float y = 2.2f; y < size.Y - 1.5f; y += 3.2f)
        {
            glass.At(baseCenter + new Vector3(0, y + 0.7f, 0)).Box(new Vector3(size.X + 0.1f, 1.3f, size.Z * 0.86f), BoxSides.Top | BoxSides.Bottom | BoxSides.Right | BoxSides.Left);
            glass.At(baseCenter + new Vector3(0, y + 0.7f, 0)).Box(new Vector3(size.X * 0.86f, 1.3f, size.Z + 0.1f), BoxSides.Top | BoxSides.Bottom | BoxSides.Front | BoxSides.Back);
        }
        glass.Matrix = Matrix4x4.Identity;
        // Roofs: flat with a parapet on tall blocks, pitched on low houses.
        var roof = b.For(env.Of(EnvMaterial.Roof));
        if (size.Y > 14)
        {
            roof.At(baseCenter + new Vector3(0, size.Y + 0.3f, 0)).Box(new Vector3(size.X + 0.6f, 0.6f, size.Z + 0.6f), null, StaticBatch.Uv(env.Of(EnvMaterial.Roof), 3));
            b.For(env.Of(EnvMaterial.Metal)).At(baseCenter + new Vector3(size.X * 0.2f, size.Y + 1.6f, 0)).Box(new Vector3(3, 2, 3), BoxSides.Standing);
            b.For(env.Of(EnvMaterial.Metal)).Matrix = Matrix4x4.Identity;
        }
        else
        {
            // Two ramps back to back make a pitched roof with its ridge along x.
            float rh = size.Z * 0.36f, half = (size.Z + 0.8f) / 2;
            roof.At(baseCenter + new Vector3(0, size.Y + rh / 2, -half / 2)).RampWithoutBack(new Vector3(size.X + 0.8f, rh, half));
            roof.At(baseCenter + new Vector3(0, size.Y + rh / 2, half / 2), new Vector3(0, 180, 0)).RampWithoutBack(new Vector3(size.X + 0.8f, rh, half));
        }
        roof.Matrix = Matrix4x4.Identity;
    }

    private static Material Bark => SceneMaterials.Get("Bark", () => new Material("Bark", Colors.Rgb(0.36f, 0.25f, 0.16f)));

    private static void Tree(StaticBatch b, Material[] env, Vector3 at, Random rng)
    {
        float h = 3.5f + (float)rng.NextDouble() * 2.5f;
        // The trunk's foot is in the ground and its top inside the crown.
        b.For(Bark).At(at + new Vector3(0, h / 2, 0)).Frustum(0.22f, 0.22f, h, 6, bottomCap: false, topCap: false);
        b.For(Bark).Matrix = Matrix4x4.Identity;
        var leaves = b.For(env.Of(EnvMaterial.Foliage));
        // The crown is no wall, but the chase camera must not sit behind it.
        if (rng.Next(2) == 0)
        {
            leaves.At(at + new Vector3(0, h + 1.2f, 0)).Sphere(2.1f, 7, 5);
            b.SightBlock(at + new Vector3(0, h + 1.2f, 0), new Vector3(3.4f, 3.6f, 3.4f));
        }
        else
        {
            leaves.At(at + new Vector3(0, h - 0.6f, 0)).Cone(2.2f, 4.6f, 7);
            b.SightBlock(at + new Vector3(0, h - 0.8f, 0), new Vector3(3f, 4.2f, 3f));
        }
        leaves.Matrix = Matrix4x4.Identity;
        b.Solid(at + new Vector3(0, h / 2, 0), new Vector3(0.5f, h, 0.5f));
    }

    private static Material LampGlow => SceneMaterials.Get("LampGlow", () => new Material("LampGlow", Colors.Rgb(1.0f, 0.92f, 0.7f)) { EmissionColor = Colors.Rgb(1.0f, 0.85f, 0.55f) });

    private static void Lamp(StaticBatch b, Material[] env, Vector3 at)
    {
        // The post's foot is in the ground and its top inside the lamp.
        b.For(env.Of(EnvMaterial.Metal)).At(at + new Vector3(0, 3, 0)).Frustum(0.09f, 0.09f, 6, 6, bottomCap: false, topCap: false);
        b.For(env.Of(EnvMaterial.Metal)).Matrix = Matrix4x4.Identity;
        b.For(LampGlow).At(at + new Vector3(0, 6.1f, 0)).Box(new Vector3(0.5f, 0.25f, 0.5f));
        b.For(LampGlow).Matrix = Matrix4x4.Identity;
        // Thin, but close to the camera a post is a bar across the car.
        b.SightBlock(at + new Vector3(0, 3.1f, 0), new Vector3(0.5f, 6.2f, 0.5f));
    }

    private static void Outskirts(StaticBatch b, Material[] env, Random rng)
    {
        // Low houses along the avenue to the base and along the north road. The trees stand back off
        // the sidewalk: a jeep that drifts onto the verge gets room to steer back, not a dead stop.
        // Where the motor pool's track meets the avenue the first house on the south side is left out,
        // so level 6's way from the start to the avenue is open; its draws are still taken.
        for (float x = -270; x < -180; x += 26)
        {
            var south = new Vector3(14, 6 + (float)rng.NextDouble() * 3, 12);
            if (x > -270) Building(b, env, rng, new Vector3(x, 0, -22), south);
            else rng.Next(s_wallTints.Length);
            Building(b, env, rng, new Vector3(x + 9, 0, 22), new Vector3(14, 6 + (float)rng.NextDouble() * 3, 12));
            Tree(b, env, new Vector3(x + 13, 0, -VergeTree), rng);
            Tree(b, env, new Vector3(x, 0, VergeTree), rng);
        }
        for (float z = 120; z < 250; z += 30)
        {
            Tree(b, env, new Vector3(-VergeTree, 0, z), rng);
            Tree(b, env, new Vector3(VergeTree, 0, z + 12), rng);
        }
        // Scattered woods and a sandy field so the edge of the map is not empty.
        for (int i = 0; i < 90; i++)
        {
            float ang = (float)rng.NextDouble() * MathF.Tau;
            float r = 330 + (float)rng.NextDouble() * 250;
            var p = new Vector3(MathF.Cos(ang) * r, 0, 40 + MathF.Sin(ang) * r);
            if (MathF.Abs(p.Z) < 20 || MathF.Abs(p.X) < 20) continue;
            // The harbour and the sea stay clear of woods; the draws a tree would make are still taken so every other tree stays where it was.
            if (p.Z < -250) { rng.NextDouble(); rng.Next(2); continue; }
            Tree(b, env, p, rng);
        }
        b.For(env.Of(EnvMaterial.Sand)).At(new Vector3(120, 0.015f, -200)).Plane(180, 110, 1, 1, StaticBatch.Uv(env.Of(EnvMaterial.Sand), 8));
        b.For(env.Of(EnvMaterial.Sand)).Matrix = Matrix4x4.Identity;
    }

    private static void BaseGate(StaticBatch b, Material[] env)
    {
        // Gate posts and a guard booth where the avenue leaves the base yard.
        const float x = -292;
        b.Block(env.Of(EnvMaterial.Camouflage), new Vector3(x, 0, -8), new Vector3(1.2f, 4, 1.2f), sides: BoxSides.Standing);
        b.Block(env.Of(EnvMaterial.Camouflage), new Vector3(x, 0, 8), new Vector3(1.2f, 4, 1.2f), sides: BoxSides.Standing);
        b.Block(env.Of(EnvMaterial.Camouflage), new Vector3(x - 4, 0, 13), new Vector3(3.5f, 3, 3.5f), sides: BoxSides.Standing);
        b.For(env.Of(EnvMaterial.Roof)).At(new Vector3(x - 4, 3.3f, 13)).Box(new Vector3(4.2f, 0.5f, 4.2f));
        b.For(env.Of(EnvMaterial.Roof)).Matrix = Matrix4x4.Identity;
    }

    /// <summary>
    /// Level 6's start: a shed and stacked crates beside the yard road, where the jeep starts on the
    /// road it leaves by.
    /// </summary>
    private static void MotorPool(StaticBatch b, Material[] env)
    {
        // West of the lockup: the escort of levels 4 and 9 walks from its door to the jeep, filmed from the east.
        var c = Level6Start with { Y = 0 };
        b.Block(env.Of(EnvMaterial.Camouflage), c + new Vector3(-14, 0, -12), new Vector3(16, 4.5f, 7), sides: BoxSides.Walls);
        b.For(env.Of(EnvMaterial.Roof)).At(c + new Vector3(-14, 4.75f, -12)).Box(new Vector3(17, 0.5f, 8));
        b.For(env.Of(EnvMaterial.Roof)).Matrix = Matrix4x4.Identity;
        foreach (var (x, z, h) in new[] { (-4f, -12f, 1.4f), (-1.6f, -12f, 2.4f), (-4f, -9.6f, 1.2f), (6f, 9.5f, 1.6f) })
            b.Block(env.Of(EnvMaterial.Metal), c + new Vector3(x, 0, z), new Vector3(2.2f, h, 2.2f), tint: new Vector4(0.55f, 0.6f, 0.45f, 1), sides: BoxSides.Standing);
    }

    private static void Prison(StaticBatch b, Material[] env)
    {
        const float x0 = -70, x1 = 70, z0 = 260, z1 = 400, h = 9;
        var stone = env.Of(EnvMaterial.PrisonStone);
        b.For(env.Of(EnvMaterial.Pavement)).At(new Vector3(0, 0.03f, (z0 + z1) / 2)).Plane(x1 - x0, z1 - z0, 1, 1, StaticBatch.Uv(env.Of(EnvMaterial.Pavement), 4));
        b.For(env.Of(EnvMaterial.Pavement)).Matrix = Matrix4x4.Identity;
        // The walls end inside the corner towers; the gate's lintel sits between the wall ends.
        b.Block(stone, new Vector3(0, 0, z1), new Vector3(x1 - x0, h, 2), sides: BoxSides.Top | BoxSides.Front | BoxSides.Back);
        b.Block(stone, new Vector3(x0, 0, (z0 + z1) / 2), new Vector3(2, h, z1 - z0), sides: BoxSides.Top | BoxSides.Right | BoxSides.Left);
        b.Block(stone, new Vector3(x1, 0, (z0 + z1) / 2), new Vector3(2, h, z1 - z0), sides: BoxSides.Top | BoxSides.Right | BoxSides.Left);
        b.Block(stone, new Vector3((x0 - 9) / 2, 0, z0), new Vector3(-9 - x0, h, 2), sides: BoxSides.Top | BoxSides.Front | BoxSides.Back | BoxSides.Right);
        b.Block(stone, new Vector3((x1 + 9) / 2, 0, z0), new Vector3(x1 - 9, h, 2), sides: BoxSides.Top | BoxSides.Front | BoxSides.Back | BoxSides.Left);
        b.Block(stone, new Vector3(0, h - 2, z0), new Vector3(18, 2, 2), solid: false, sides: BoxSides.Top | BoxSides.Bottom | BoxSides.Front | BoxSides.Back); // gate lintel
        foreach (var (x, z) in new[] { (x0, z0), (x1, z0), (x0, z1), (x1, z1) })
        {
            b.Block(stone, new Vector3(x, 0, z), new Vector3(6, h + 5, 6), sides: BoxSides.Standing);
            b.For(env.Of(EnvMaterial.Roof)).At(new Vector3(x, h + 6, z)).Cone(5, 3, 8);
            b.For(env.Of(EnvMaterial.Roof)).Matrix = Matrix4x4.Identity;
        }
        // Cell blocks and the helipad.
        // The cell blocks' tops are under their roofs.
        b.Block(stone, new Vector3(-35, 0, 365), new Vector3(44, 7, 16), sides: BoxSides.Walls);
        b.Block(stone, new Vector3(35, 0, 365), new Vector3(44, 7, 16), sides: BoxSides.Walls);
        b.Block(env.Of(EnvMaterial.Roof), new Vector3(-35, 7, 365), new Vector3(45, 0.6f, 17), solid: false);
        b.Block(env.Of(EnvMaterial.Roof), new Vector3(35, 7, 365), new Vector3(45, 0.6f, 17), solid: false);
        b.For(env.Of(EnvMaterial.Metal)).At(new Vector3(40, 0.05f, 305)).Cylinder(9, 0.1f, 20);
        b.For(env.Of(EnvMaterial.Metal)).Matrix = Matrix4x4.Identity;
    }

    private static void DepotYard(StaticBatch b, Material[] env)
    {
        // The car park at the east end of the north street, where levels 1 and 6 end.
        var c = Level1Goal;
        b.For(env.Of(EnvMaterial.Pavement)).At(c + new Vector3(8, 0.04f, 0)).Plane(44, 40, 1, 1, StaticBatch.Uv(env.Of(EnvMaterial.Pavement), 4));
        b.For(env.Of(EnvMaterial.Pavement)).Matrix = Matrix4x4.Identity;
        b.Block(env.Of(EnvMaterial.Metal), c + new Vector3(32, 0, 0), new Vector3(1, 3, 40), sides: BoxSides.Standing);
        b.Block(env.Of(EnvMaterial.Metal), c + new Vector3(8, 0, 20), new Vector3(44, 3, 1), sides: BoxSides.Standing);
        b.Block(env.Of(EnvMaterial.Metal), c + new Vector3(8, 0, -20), new Vector3(44, 3, 1), sides: BoxSides.Standing);
        b.Block(env.Of(EnvMaterial.Wall), c + new Vector3(24, 0, 12), new Vector3(12, 6, 12), sides: BoxSides.Standing);
    }
}
