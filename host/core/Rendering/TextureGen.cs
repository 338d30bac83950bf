/*
 * Paints surface textures pixel by pixel from integer-hash noise. Hash feeds Random01, which
 * supplies the lattice values for ValueNoise and the feature points for Cellular, while Fbm sums
 * ValueNoise octaves. The surface methods hand FromFunction a colour function of (u, v) that
 * combines these with Shade, Mix and Smooth, and SnowCover instead runs its own loop over an
 * existing texture. Nothing here keeps state between calls, so a result depends only on the
 * arguments. Offsets added to the seed give each layer of a surface its own pattern, so changing
 * one changes how that surface looks.
 */
namespace Gatehouse.Host.Rendering;

/// <summary>
/// Textures made by code, so the game ships no image it did not make. Every texture tiles
/// seamlessly and is the same for the same seed. Sizes are powers of two (mipmaps).
/// </summary>
public static partial class TextureGen
{
    public const int DefaultSize = 128;

    // ---- noise ----

    private static uint Hash(int x, int y, int seed)
    {
        // The arithmetic has to wrap: negative coordinates become large uints and the products
        // overflow 32 bits. In a checked context both would throw.
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            // The shifts fold high bits into low ones. Random01 keeps only the low 24 bits, so
            // without this step and the next the upper bits would be lost to it.
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>Random 0..1 for a lattice point.</summary>
    public static float Random01(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / (float)0xFFFFFF;

    /// <summary>
    /// The second modulo is for negative i, where % keeps the sign: -1 with period 4 gives -1, then
    /// 3, then 3. A period of 0 throws DivideByZeroException.
    /// </summary>
    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    /// <summary>Smooth value noise 0..1 that repeats every <paramref name="period"/> lattice cells.</summary>
    public static float ValueNoise(float x, float y, int period, int seed)
    {
        // Floor rather than a plain cast, because a cast rounds towards zero and would put -0.5 in
        // cell 0 with a negative fraction.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fractions so the slope is zero at lattice points; plain linear blending would
        // show creases along cell borders.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        // Corner indices are wrapped before hashing, which makes the noise repeat: with period 4,
        // the right-hand corners of cell 3 are those of column 0.
        float a = Random01(Wrap(x0, period), Wrap(y0, period), seed);
        float b = Random01(Wrap(x0 + 1, period), Wrap(y0, period), seed);
        float c = Random01(Wrap(x0, period), Wrap(y0 + 1, period), seed);
        float d = Random01(Wrap(x0 + 1, period), Wrap(y0 + 1, period), seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Fractal noise 0..1 at texture coordinates u, v in 0..1 (tiles), base frequency <paramref name="cells"/>.</summary>
    public static float Fbm(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        // The period is also the scale applied to u and v, so 0..1 spans a whole number of cells
        // in each octave and the edges meet. Doubling it below keeps that true: 4 cells become 8,
        // 16, 32.
        int period = Math.Max(1, cells);
        for (int o = 0; o < octaves; o++)
        {
            sum += ValueNoise(u * period, v * period, period, seed + o * 101) * amp;
            norm += amp;
            amp *= 0.5f;
            period *= 2;
        }
        // Dividing by the summed weights brings the result back to 0..1; four octaves sum to
        // 0.9375. Needs at least one octave, since none would leave 0 / 0, which is NaN.
        return sum / norm;
    }

    /// <summary>Distance to the nearest of one random point per cell (0 at a point), tiling; for cells, spots and cracks.</summary>
    public static (float Nearest, float Second) Cellular(float u, float v, int cells, int seed)
    {
        // Distances are measured in cells, not in u and v, so thresholds on the results keep their
        // meaning relative to a cell when the cell count changes.
        float x = u * cells, y = v * cells;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = float.MaxValue, second = float.MaxValue;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                // The position uses the unwrapped cell and the random offset the wrapped one. A
                // neighbour past the edge thus sits beside the sample yet has the same offset as
                // its twin on the opposite side, which makes the pattern tile.
                float px = gx + Random01(Wrap(gx, cells), Wrap(gy, cells), seed);
                float py = gy + Random01(Wrap(gx, cells), Wrap(gy, cells), seed + 7);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                // The old nearest must move to second before it is overwritten. Callers use second
                // minus nearest, which falls to zero midway between two points, to find cell
                // borders.
                if (d < best) { second = best; best = d; }
                else if (d < second) second = d;
            }
        return (best, second);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Eased step from 0 at e0 to 1 at e1, flat outside. The two edges must differ, as their
    /// difference is the divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float x) { float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1); return t * t * (3 - 2 * t); }
    private static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0, 1));
    /// <summary>
    /// Alpha is left alone. A factor above 1 may push colours past 1; SetPixel clamps them when the
    /// pixel is written.
    /// </summary>
    private static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    /// <summary>A texture from a function of (u, v) in 0..1, sampled at pixel centres.</summary>
    public static Texture FromFunction(string name, int size, Func<float, float, Vector4> color)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, color((x + 0.5f) / size, (y + 0.5f) / size));
        return t;
    }

    // ---- surfaces ----

    public static Texture Solid(string name, Vector4 color, int size = 4) => FromFunction(name, size, (_, _) => color);

    public static Texture Checker(Vector4 a, Vector4 b, int cells = 8, int size = DefaultSize)
        => FromFunction("Checker", size, (u, v) => (((int)(u * cells) + (int)(v * cells)) & 1) == 0 ? a : b);

    public static Texture Noise(Vector4 a, Vector4 b, int cells = 8, int octaves = 4, int seed = 1, int size = DefaultSize, string name = "Noise")
        => FromFunction(name, size, (u, v) => Mix(a, b, Fbm(u, v, cells, octaves, seed)));

    public static Texture Grass(Vector4 color, int seed = 1, int size = DefaultSize, string name = "Grass")
        => FromFunction(name, size, (u, v) =>
        {
            float n = Fbm(u, v, 4, 4, seed);
            float blades = Fbm(u * 1f, v * 1f, 32, 2, seed + 3);
            var c = Shade(color, 0.72f + 0.45f * n + 0.18f * (blades - 0.5f));
            // Dry patches start where this separate noise passes 0.62, and the mix below stops at
            // 45%, so the base colour still shows through.
            float dry = Smooth(0.62f, 0.8f, Fbm(u, v, 3, 3, seed + 9));
            return Mix(c, Shade(new Vector4(0.62f, 0.58f, 0.30f, 1), 0.9f + 0.2f * n), dry * 0.45f);
        });

    public static Texture Sand(Vector4 color, int seed = 2, int size = DefaultSize, string name = "Sand")
        => FromFunction(name, size, (u, v) =>
        {
            // Ten whole waves along v return to the same phase at the edge, and the tiling noise
            // only bends them.
            float ripples = 0.5f + 0.5f * MathF.Sin((v * 10 + Fbm(u, v, 4, 3, seed) * 2.5f) * MathF.Tau);
            float grain = Random01((int)(u * size), (int)(v * size), seed);
            return Shade(color, 0.86f + 0.12f * ripples + 0.08f * (grain - 0.5f));
        });

    public static Texture Snow(Vector4 tint, int seed = 3, int size = DefaultSize, string name = "Snow")
        => FromFunction(name, size, (u, v) =>
        {
            float n = Fbm(u, v, 4, 4, seed);
            // About 1.5% of pixels exceed the threshold and get the brighter factor.
            float sparkle = Random01((int)(u * size), (int)(v * size), seed) > 0.985f ? 0.08f : 0;
            return Mix(Shade(tint, 0.84f + 0.14f * n + sparkle), new Vector4(0.70f, 0.78f, 0.90f, 1), Smooth(0.55f, 0.75f, n) * 0.35f);
        });

    /// <summary>Road surface: U runs across the road, V along it. Optional white edge lines and a dashed yellow centre.</summary>
    public static Texture Asphalt(Vector4 color, bool laneMarks = true, int seed = 4, int size = DefaultSize, string name = "Asphalt", Vector4? markColor = null)
    {
        var mark = markColor ?? new Vector4(0.92f, 0.78f, 0.22f, 1);
        var edge = new Vector4(0.88f, 0.88f, 0.86f, 1);
        return FromFunction(name, size, (u, v) =>
        {
            float n = Fbm(u, v, 8, 4, seed);
            float grain = Random01((int)(u * size), (int)(v * size), seed + 1);
            var c = Shade(color, 0.8f + 0.3f * n + 0.12f * (grain - 0.5f));
            // Tar seams: darker cracks along cell borders.
            var (d1, d2) = Cellular(u, v, 3, seed + 2);
            // The distance test alone would outline each cell; the noise test breaks the outlines
            // into scattered stretches.
            if (d2 - d1 < 0.025f && Fbm(u, v, 6, 2, seed + 3) > 0.55f) c = Shade(c, 0.82f);
            if (!laneMarks) return c;
            float wear = 0.75f + 0.25f * Fbm(u, v, 16, 2, seed + 5);
            // Four dashes per tile, each filling 55% of its quarter. At size 128 the line covers
            // columns 61 to 66. Paint is mixed over the finished surface, so it also covers seams.
            if (MathF.Abs(u - 0.5f) < 0.022f && (v * 4 % 1f) < 0.55f) return Mix(c, mark, wear);
            if (MathF.Abs(u - 0.07f) < 0.018f || MathF.Abs(u - 0.93f) < 0.018f) return Mix(c, edge, wear);
            return c;
        });
    }

    public static Texture Water(Vector4 deep, Vector4 light, int seed = 5, int size = DefaultSize, string name = "Water")
        => FromFunction(name, size, (u, v) =>
        {
            var (d1, d2) = Cellular(u, v, 6, seed);
            // Zero on cell borders and 1 well inside, so the borders lean to the light colour and
            // form the bright web.
            float caustic = Smooth(0.0f, 0.12f, d2 - d1);
            float n = Fbm(u, v, 4, 3, seed + 1);
            return Mix(light, deep, 0.35f + 0.45f * caustic + 0.2f * n);
        });

    public static Texture Bricks(Vector4 brick, Vector4 mortar, int rows = 8, int columns = 4, int seed = 6, int size = DefaultSize, string name = "Bricks")
        => FromFunction(name, size, (u, v) =>
        {
            float y = v * rows; int row = (int)y;
            // Odd rows shift by half a brick, so col can equal columns: u = 0.95 with 4 columns
            // gives 4.3, column 4. Wrap turns that into 0 for the tone, matching the other half of
            // the brick at the left edge.
            float x = u * columns + ((row & 1) == 1 ? 0.5f : 0); int col = (int)MathF.Floor(x);
            float fx = x - col, fy = y - row;
            // fx is a fraction of a brick, so scaling by columns keeps upright joints at 0.015 of
            // the image whatever the count.
            float m = 0.06f * columns / 4f, my = 0.09f;
            if (fx < m || fy < my) return Shade(mortar, 0.9f + 0.2f * Fbm(u, v, 16, 2, seed));
            float tone = 0.8f + 0.3f * Random01(Wrap(col, columns), row, seed);
            float n = Fbm(u, v, 16, 3, seed + 1);
            return Shade(brick, tone * (0.88f + 0.24f * n));
        });

    public static Texture RoofTiles(Vector4 color, int rows = 8, int seed = 7, int size = DefaultSize, string name = "RoofTiles")
        => FromFunction(name, size, (u, v) =>
        {
            float y = v * rows; int row = (int)y; float fy = y - row;
            // Three quarters as many columns as rows: 8 rows give 6. The tone wraps on that number
            // cut to an integer, so rows should be a multiple of 4 for the columns to close at the
            // edge.
            float x = u * rows * 0.75f + ((row & 1) == 1 ? 0.5f : 0); int col = (int)MathF.Floor(x); float fx = x - col;
            // Each tile is lit at its top and shadowed where the next row overlaps it.
            float curve = MathF.Sin(fx * MathF.PI);
            float k = 0.62f + 0.38f * fy * (0.8f + 0.2f * curve);
            if (fx < 0.05f) k *= 0.7f;
            float tone = 0.88f + 0.2f * Random01(Wrap(col, (int)(rows * 0.75f)), row, seed);
            return Shade(color, k * tone * (0.92f + 0.16f * Fbm(u, v, 8, 2, seed)));
        });

    /// <summary>Heavy irregular blocks for prison walls.</summary>
    public static Texture PrisonStone(Vector4 color, int seed = 8, int size = DefaultSize, string name = "PrisonStone")
        => FromFunction(name, size, (u, v) =>
        {
            int rows = 4; float y = v * rows; int row = (int)y; float fy = y - row;
            float offset = Random01(row, 0, seed);
            // Cut to a whole number, normally 2 or 3, so each row closes on itself whatever its
            // random offset.
            float widthCells = 2 + (int)(Random01(row, 1, seed) * 2);
            float x = u * widthCells + offset; int col = (int)MathF.Floor(x); float fx = x - col;
            // Distance to the nearest joint in row heights: dividing by widthCells and multiplying
            // by 4 converts from block widths, and the 1.5 makes upright joints two thirds as
            // thick as level ones.
            float edge = MathF.Min(MathF.Min(fx, 1 - fx) * 1.5f / widthCells * 4, MathF.Min(fy, 1 - fy));
            float n = Fbm(u, v, 8, 4, seed + 2);
            float tone = 0.82f + 0.25f * Random01(Wrap(col, (int)widthCells), row, seed + 3);
            var c = Shade(color, tone * (0.8f + 0.35f * n));
            if (edge < 0.05f) c = Shade(color, 0.45f);
            else if (edge < 0.1f) c = Shade(c, 0.82f);
            float moss = Smooth(0.6f, 0.78f, Fbm(u, v, 3, 3, seed + 4)) * Smooth(0.4f, 1f, v);
            return Mix(c, new Vector4(0.30f, 0.36f, 0.22f, 1), moss * 0.5f);
        });

    public static Texture Concrete(Vector4 color, int slabs = 2, int seed = 9, int size = DefaultSize, string name = "Concrete")
        => FromFunction(name, size, (u, v) =>
        {
            float n = Fbm(u, v, 6, 4, seed);
            float spots = Random01((int)(u * size), (int)(v * size), seed) > 0.97f ? 0.88f : 1f;
            var c = Shade(color, (0.82f + 0.28f * n) * spots);
            float fx = u * slabs % 1f, fy = v * slabs % 1f;
            if (fx < 0.015f || fy < 0.015f) c = Shade(c, 0.6f);
            return c;
        });

    public static Texture Metal(Vector4 color, int seed = 10, int size = DefaultSize, string name = "Metal")
        => FromFunction(name, size, (u, v) =>
        {
            // Brushed panels with rivets along their seams.
            float brushed = Fbm(u * 0.05f, v, 64, 2, seed);
            var c = Shade(color, 0.82f + 0.25f * brushed + 0.1f * Fbm(u, v, 4, 3, seed + 1));
            float fx = u * 2 % 1f, fy = v * 2 % 1f;
            if (fx < 0.02f || fy < 0.02f) return Shade(color, 0.5f);
            float rx = (u * 16 % 1f) - 0.5f, ry = fy - 0.06f;
            // rx spans 1/16 of the image and ry 1/2, eight times as much, so ry squared is
            // weighted by 64 to make the rivets round. Seams and rivets return before the rust is
            // mixed in.
            if (rx * rx + ry * ry * 64 < 0.02f) return Shade(color, 1.25f);
            float rust = Smooth(0.68f, 0.85f, Fbm(u, v, 5, 4, seed + 2));
            return Mix(c, new Vector4(0.45f, 0.26f, 0.14f, 1), rust * 0.6f);
        });

    /// <summary>Four-colour blotches; <paramref name="palette"/> lists them from the base colour up.</summary>
    public static Texture Camouflage(Vector4[] palette, int seed = 11, int size = DefaultSize, string name = "Camouflage")
    {
        if (palette.Length == 0) throw new ArgumentException("camouflage needs at least one colour", nameof(palette));
        return FromFunction(name, size, (u, v) =>
        {
            var c = palette[0];
            // Each colour has its own noise and overwrites earlier ones, so the last entry that
            // passes the threshold wins.
            for (int i = 1; i < palette.Length; i++)
                if (Fbm(u, v, 3, 4, seed + i * 13) > 0.55f) c = palette[i];
            return c;
        });
    }

    public static Texture Foliage(Vector4 color, int seed = 12, int size = DefaultSize, string name = "Foliage", Vector4? frost = null)
        => FromFunction(name, size, (u, v) =>
        {
            var (d1, d2) = Cellular(u, v, 10, seed);
            float leaf = 1 - Smooth(0.1f, 0.55f, d1);
            float n = Fbm(u, v, 6, 3, seed + 1);
            var c = Shade(color, 0.45f + 0.55f * leaf + 0.2f * (n - 0.5f));
            if (d2 - d1 < 0.05f) c = Shade(c, 0.65f);
            // Multiplying by leaf gathers frost at the leaf centres and keeps it out of the dark
            // gaps.
            if (frost is { } f) c = Mix(c, f, Smooth(0.45f, 0.7f, Fbm(u, v, 8, 3, seed + 2)) * leaf);
            return c;
        });

    public static Texture Wood(Vector4 color, int planks = 4, int seed = 13, int size = DefaultSize, string name = "Wood")
        => FromFunction(name, size, (u, v) =>
        {
            float x = u * planks; int p = (int)x; float fx = x - p;
            // Adding the plank index to the seed bends the grain differently in each plank, so it
            // breaks at the seams.
            float grain = 0.5f + 0.5f * MathF.Sin((v * 6 + Fbm(u, v, 4, 3, seed + p) * 3) * MathF.Tau * 2);
            var c = Shade(color, (0.8f + 0.15f * grain) * (0.9f + 0.2f * Random01(p, 0, seed)));
            return fx < 0.04f ? Shade(color, 0.5f) : c;
        });

    /// <summary>A copy with drifts of snow on it (winter dressing): noise above the threshold turns white.</summary>
    public static Texture SnowCover(Texture source, float amount, int seed = 14, string? name = null)
    {
        var t = new Texture(name ?? source.Name + "Snow", source.Width, source.Height);
        var snow = new Vector4(0.93f, 0.95f, 1.0f, 1);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float u = (x + 0.5f) / t.Width, v = (y + 0.5f) / t.Height;
                float n = Fbm(u, v, 4, 4, seed);
                // Amount lowers the threshold, with a soft band of 0.08 either side: 0.3 blends
                // from noise 0.62 to 0.78. The cold tint below applies even where this is 0.
                float k = Smooth(1 - amount - 0.08f, 1 - amount + 0.08f, n);
                var c = source.GetPixel(x, y);
                // Cold light: lift blues a little everywhere.
                c = new Vector4(c.X * 0.9f + 0.04f, c.Y * 0.93f + 0.05f, c.Z * 0.95f + 0.1f, c.W);
                t.SetPixel(x, y, Mix(c, Shade(snow, 0.9f + 0.1f * n), k));
            }
        return t;
    }
}
