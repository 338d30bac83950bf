/*
 * Paints the picture for a level in software and hands it out as a texture. A request goes through
 * For, where the shared dictionary yields one Lazy per level and size; its first reader runs
 * PaintCard, which turns the level into season, vehicle, prison and seed, and Paint then lays the
 * scene on a Canvas from back to front. Halved shrinks that canvas to the texture's size. Both
 * Prefetch methods only run the same For on pool threads, so a caller who needs a card still being
 * painted waits for that painting instead of starting another.
 */
using Gatehouse.Host.Rendering;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// Painted cards for the menu, made by code: a sky, hills, the ground of the mode's season, a road
/// and the mission's vehicle in silhouette. Made once per level and kept.
/// </summary>
public static class MissionArt
{
    /// <summary>
    /// These are layout units as well as pixels. Hills and ground scale with them, but the prison,
    /// trees and vehicles use fixed offsets, so another size would shift the parts against each
    /// other.
    /// </summary>
    public const int Width = 384, Height = 216;
    /// <summary>Cards are laid out at <see cref="Width"/> × <see cref="Height"/> and come out this many times larger, anti-aliased.</summary>
    public const int Upscale = 2;
    public enum Vehicle { Jeep, Submarine, Truck, Helicopter }

    // Painted once per process, each on first use; the pixels never change after, so every engine shares them.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, bool), Lazy<Texture>> s_cards = new();
    /// <summary>
    /// 0 until the first parameterless Prefetch and 1 from then on; an int so that Interlocked can
    /// swap it.
    /// </summary>
    private static int s_prefetched;

    /// <summary>The vehicle each level is played with.</summary>
    public static Vehicle VehicleOf(int level) => level switch
    {
        3 => Vehicle.Submarine,
        5 or 10 => Vehicle.Truck,
        8 => Vehicle.Helicopter,
        _ => Vehicle.Jeep,
    };

    /// <summary>
    /// The card of a level (1..10); 0 and 11 give the summer and winter campaign cards. A card is
    /// <see cref="Width"/> × <see cref="Height"/>; a large one (the loading screen's) is
    /// <see cref="Upscale"/> times that.
    /// </summary>
    public static Texture For(int level, bool large = false)
        => s_cards.GetOrAdd((level, large), static key => new Lazy<Texture>(() => PaintCard(key.Item1, key.Item2))).Value;

    /// <summary>
    /// Starts painting every small card on spare cores (once per process), so paging through the
    /// levels finds them ready instead of painting one in the frame it first shows.
    /// </summary>
    public static void Prefetch()
    {
        // Exchange returns the old value, so even with callers racing only one sees 0 and goes on.
        if (Interlocked.Exchange(ref s_prefetched, 1) != 0) return;
        for (int level = 0; level <= 11; level++)
        {
            // A for loop's variable is shared by the lambdas made in it; without this copy a late
            // work item could read a level already counted on, up to 12.
            int l = level;
            // The returned texture is dropped here because the dictionary entry made by For keeps
            // it.
            ThreadPool.UnsafeQueueUserWorkItem(_ => For(l), null);
        }
    }

    /// <summary>
    /// Starts painting one card on a spare core unless it is made or being made: the loading
    /// screen's large card is asked for while its level's page shows, so a pick finds it ready.
    /// </summary>
    public static void Prefetch(int level, bool large)
    {
        // Only a shortcut: the entry appears when the work item runs, so a second call before that
        // queues again, and the Lazy still paints once.
        if (s_cards.ContainsKey((level, large))) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ => For(level, large), null);
    }

    private static Texture PaintCard(int level, bool large)
    {
        // Levels 6 to 10 are winter, and so is the winter campaign's card, 11; card 0 falls on the
        // summer side.
        bool winter = level >= 6;
        var vehicle = level is 0 or 11 ? Vehicle.Jeep : VehicleOf(level);
        // The last argument is canvas pixels per card unit before halving: 2 gives 768×432 and a
        // 384×216 texture, 4 gives 1536×864 and 768×432. The seed depends on the level alone, so
        // the small and large cards show the same scene.
        return Paint($"MissionArt{level}{(large ? "Large" : "")}", winter, vehicle, prison: level is 2 or 4 or 5 or 7 or 9 or 10 or 8, seed: level * 7 + 3, large ? 2 * Upscale : 2);
    }

    /// <summary>Paints in card coordinates (<see cref="Width"/> × <see cref="Height"/>) onto <c>k</c> times as many pixels.</summary>
    private sealed class Canvas(int w, int h, int k)
    {
        public readonly int W = w * k, H = h * k, K = k;
        /// <summary>
        /// Four bytes per pixel, red, green, blue, alpha, in rows from the top. It starts as zeros,
        /// so the first layer has to cover every pixel.
        /// </summary>
        public readonly byte[] Px = new byte[w * k * h * k * 4];
        /// <summary>
        /// Takes canvas pixels, not card units, and blends the colour over what is there by its
        /// alpha; the stored pixel itself ends up opaque.
        /// </summary>
        public void SetPixel(int x, int y, Vector4 c)
        {
            // A negative number cast to uint becomes huge, so one comparison per axis rejects both
            // sides. Shapes may therefore run off the card without clipping themselves.
            if ((uint)x >= (uint)W || (uint)y >= (uint)H) return;
            int i = (y * W + x) * 4;
            float a = c.W;
            Px[i] = (byte)(Px[i] * (1 - a) + c.X * 255 * a);
            Px[i + 1] = (byte)(Px[i + 1] * (1 - a) + c.Y * 255 * a);
            Px[i + 2] = (byte)(Px[i + 2] * (1 - a) + c.Z * 255 * a);
            Px[i + 3] = 255;
        }
        /// <summary>Calls <paramref name="paint"/> for every pixel with its card coordinates.</summary>
        public void Each(Func<float, float, Vector4?> paint)
        {
            // Samples at pixel centres: at K = 2 the first pixel is asked for at 0.25. A null
            // answer leaves the pixel as it was.
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    if (paint((x + 0.5f) / K, (y + 0.5f) / K) is { } c) SetPixel(x, y, c);
        }
        public void Rect(float x0, float y0, float x1, float y1, Vector4 c)
        {
            // The right and bottom ends are exclusive, so rectangles that share an edge neither
            // overlap nor leave a gap.
            for (int y = (int)(y0 * K); y < (int)(y1 * K); y++)
                for (int x = (int)(x0 * K); x < (int)(x1 * K); x++) SetPixel(x, y, c);
        }
        public void Circle(float cx, float cy, float r, Vector4 c)
        {
            float pcx = cx * K, pcy = cy * K, pr = r * K;
            for (int y = (int)(pcy - pr); y <= (int)(pcy + pr); y++)
                for (int x = (int)(pcx - pr); x <= (int)(pcx + pr); x++)
                    if ((x + 0.5f - pcx) * (x + 0.5f - pcx) + (y + 0.5f - pcy) * (y + 0.5f - pcy) <= pr * pr) SetPixel(x, y, c);
        }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector4 col)
        {
            a *= K; b *= K; c *= K;
            int x0 = (int)MathF.Min(a.X, MathF.Min(b.X, c.X)), x1 = (int)MathF.Max(a.X, MathF.Max(b.X, c.X));
            int y0 = (int)MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), y1 = (int)MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Each value's sign tells on which side of an edge the pixel centre lies.
                    // Mixed signs mean outside, so corners may come in either turning order; a
                    // zero, on the edge, counts as inside.
                    float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
                    bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
                    if (!(neg && pos)) SetPixel(x, y, col);
                }
        }
        private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

        /// <summary>Averages 2×2 blocks: the painted edges come out smooth.</summary>
        public byte[] Halved(out int width, out int height)
        {
            // Needs even canvas sides or the last row or column would be lost; supersampling by 2
            // or 4 guarantees that.
            width = W / 2; height = H / 2;
            var dst = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    for (int ch = 0; ch < 4; ch++)
                    {
                        // Byte offsets of one channel in the block: the pixel, its right
                        // neighbour, the one below and the one diagonal to it.
                        int i00 = ((2 * y) * W + 2 * x) * 4 + ch, i10 = i00 + 4, i01 = i00 + W * 4, i11 = i01 + 4;
                        // Adding 2 before dividing rounds to nearest: 255, 255, 0 and 0 give 512 /
                        // 4 = 128.
                        dst[(y * width + x) * 4 + ch] = (byte)((Px[i00] + Px[i10] + Px[i01] + Px[i11] + 2) / 4);
                    }
            return dst;
        }
    }

    /// <summary>
    /// Turns 0–255 channels into the 0–1 range that SetPixel expects; alpha is given as 0–1
    /// already.
    /// </summary>
    private static Vector4 C(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    /// <summary>
    /// The order of layers is the depth order, as each covers the last. Several cards may be
    /// painted at once on different threads, so this keeps to its own canvas and random generator.
    /// </summary>
    private static Texture Paint(string name, bool winter, Vehicle vehicle, bool prison, int seed, int supersample)
    {
        const int w = Width, h = Height;
        var cv = new Canvas(w, h, supersample);
        var rng = new Random(seed);
        // Sky: image rows run top to bottom.
        Vector4 skyTop = winter ? C(0x7d, 0x92, 0xa8) : C(0x2f, 0x6f, 0xc0), skyLow = winter ? C(0xdc, 0xe4, 0xec) : C(0xf6, 0xc8, 0x8a);
        // The gradient ends at 62% of the height; Lerp does not clamp, so Min holds the low colour
        // below that.
        cv.Each((_, y) => Vector4.Lerp(skyTop, skyLow, MathF.Min(1, y / (h * 0.62f))));
        if (!winter) cv.Circle(w * 0.78f, h * 0.26f, 18, C(0xff, 0xf1, 0xc6, 0.95f));
        else for (int i = 0; i < 120; i++) cv.Circle(rng.Next(w), rng.Next((int)(h * 0.7f)), 1.2f, C(0xff, 0xff, 0xff, 0.8f));
        // Far hills and near hills.
        Vector4 far = winter ? C(0xa9, 0xb8, 0xc8) : C(0x6f, 0x8f, 0x6a), near = winter ? C(0xe8, 0xee, 0xf4) : C(0x5e, 0x86, 0x3a);
        // Image y grows downwards, so subtracting a sine lifts the ridge. The near hill is tested
        // first and hides the far one, and the seed shifts the waves so that levels differ.
        // Snowflakes painted earlier vanish behind both.
        cv.Each((x, y) =>
        {
            float f = h * 0.55f - 18 * MathF.Sin(x * 0.021f + seed) - 9 * MathF.Sin(x * 0.057f + seed * 0.3f);
            float n = h * 0.66f - 10 * MathF.Sin(x * 0.013f + seed * 0.7f);
            return y >= n ? near : y >= f ? far : null;
        });
        if (prison)
        {
            // Prison wall with two towers on the skyline.
            Vector4 stone = winter ? C(0x7c, 0x84, 0x90) : C(0x8c, 0x84, 0x78), dark = C(0x33, 0x33, 0x38);
            cv.Rect(40, h * 0.47f, 200, h * 0.66f, stone);
            cv.Rect(34, h * 0.36f, 60, h * 0.66f, stone);
            cv.Rect(180, h * 0.36f, 206, h * 0.66f, stone);
            cv.Triangle(new(30, h * 0.36f), new(64, h * 0.36f), new(47, h * 0.28f), dark);
            cv.Triangle(new(176, h * 0.36f), new(210, h * 0.36f), new(193, h * 0.28f), dark);
            cv.Rect(106, h * 0.53f, 134, h * 0.66f, dark);
            for (int i = 0; i < 6; i++) cv.Rect(70 + i * 20, h * 0.5f, 74 + i * 20, h * 0.56f, dark);
        }
        float groundY = h * 0.74f;
        if (vehicle == Vehicle.Submarine)
        {
            // Water starts at 68% of the height, above groundY, and darkens towards the bottom
            // edge.
            cv.Each((_, y) => y < h * 0.68f ? null : Vector4.Lerp(C(0x2a, 0x6f, 0x9a), C(0x0c, 0x2c, 0x4a), (y - h * 0.68f) / (h * 0.32f)));
            for (int i = 0; i < 30; i++) { int x = rng.Next(w), y = rng.Next((int)(h * 0.7f), h); cv.Rect(x, y, x + 10, y + 1, C(0xff, 0xff, 0xff, 0.35f)); }
        }
        else
        {
            Vector4 ground = winter ? C(0xf2, 0xf5, 0xf8) : C(0x7a, 0x9a, 0x45), road = winter ? C(0x5a, 0x5e, 0x66) : C(0x3a, 0x3b, 0x3f);
            cv.Rect(0, groundY, w, h, ground);
            // Two triangles make one four-sided road, from 40% of the card's width at the bottom
            // to 4% at the horizon.
            cv.Triangle(new(w * 0.30f, h), new(w * 0.70f, h), new(w * 0.52f, groundY), road);
            cv.Triangle(new(w * 0.30f, h), new(w * 0.52f, groundY), new(w * 0.48f, groundY), road);
            for (int i = 0; i < 5; i++)
            {
                // Squaring i spreads the dashes towards the viewer: they start 6, 8.2, 14.8, 25.8
                // and 41.2 below the horizon, growing wider and taller.
                float y = groundY + 6 + i * i * 2.2f, half = 0.6f + i * 0.5f;
                cv.Rect(w * 0.51f - half, y, w * 0.51f + half, y + 2 + i, C(0xf4, 0xd0, 0x3f));
            }
            // A few trees at the sides.
            Vector4 tree = winter ? C(0x2d, 0x4a, 0x3e) : C(0x2e, 0x5a, 0x22);
            for (int i = 0; i < 6; i++)
            {
                // The first three stand left at x 20, 54 and 88, the rest right at 354, 318 and
                // 282, each step inwards 6 lower.
                float x = i < 3 ? 20 + i * 34 : w - 30 - (i - 3) * 36, y = groundY + 4 + (i % 3) * 6;
                cv.Rect(x - 2, y - 6, x + 2, y + 6, C(0x4a, 0x32, 0x1e));
                cv.Triangle(new(x - 14, y - 4), new(x + 14, y - 4), new(x, y - 38), tree);
                // The cap is slightly wider than the crown at its base, 6 against about 4.9 each
                // side, so the snow overhangs.
                if (winter) cv.Triangle(new(x - 6, y - 26), new(x + 6, y - 26), new(x, y - 38), C(0xff, 0xff, 0xff, 0.9f));
            }
        }
        // Comes after the scenery to stand in front of it, and before the vignette so that it is
        // shaded too.
        DrawVehicle(cv, vehicle, w * 0.5f, vehicle == Vehicle.Helicopter ? h * 0.42f : groundY + 30, winter);
        // Soft vignette.
        cv.Each((x, y) =>
        {
            // Distances run from 0 at the centre to 1 at each edge. The middle of a side gets (1 −
            // 0.55) × 0.45 ≈ 0.2 black; a corner would get 0.65 and is held at 0.6.
            float dx = (x - w / 2f) / (w / 2f), dy = (y - h / 2f) / (h / 2f);
            float v = MathF.Max(0, dx * dx + dy * dy - 0.55f) * 0.45f;
            return v > 0 ? new Vector4(0, 0, 0, MathF.Min(0.6f, v)) : null;
        });
        var pixels = cv.Halved(out int tw, out int th);
        return new Texture(name, tw, th, pixels);
    }

    /// <summary>
    /// For the jeep and truck baseY lies just above the bottom of the wheels, for the submarine
    /// just below the hull, but for the helicopter it is the cabin's centre. Winter repaints the
    /// olive parts pale; the submarine keeps its colours.
    /// </summary>
    private static void DrawVehicle(Canvas cv, Vehicle v, float cx, float baseY, bool winter)
    {
        Vector4 olive = winter ? C(0xd6, 0xdc, 0xe2) : C(0x4d, 0x5a, 0x2a), dark = C(0x1c, 0x1e, 0x22), glass = C(0x9f, 0xc6, 0xdc);
        switch (v)
        {
            case Vehicle.Jeep:
                cv.Rect(cx - 58, baseY - 34, cx + 58, baseY - 10, olive);
                cv.Rect(cx - 30, baseY - 58, cx + 26, baseY - 34, olive);
                cv.Rect(cx - 24, baseY - 54, cx + 20, baseY - 38, glass);
                cv.Rect(cx - 62, baseY - 22, cx - 54, baseY - 14, C(0xf7, 0xe0, 0x7a));
                cv.Circle(cx - 34, baseY - 8, 13, dark);
                cv.Circle(cx + 34, baseY - 8, 13, dark);
                cv.Circle(cx - 34, baseY - 8, 5, C(0x88, 0x88, 0x88));
                cv.Circle(cx + 34, baseY - 8, 5, C(0x88, 0x88, 0x88));
                break;
            case Vehicle.Truck:
                cv.Rect(cx - 80, baseY - 66, cx + 30, baseY - 16, winter ? C(0x8a, 0x9a, 0x7a) : C(0x5c, 0x66, 0x38));
                cv.Rect(cx + 30, baseY - 48, cx + 74, baseY - 16, olive);
                cv.Rect(cx + 44, baseY - 44, cx + 68, baseY - 30, glass);
                foreach (float wx in new[] { -58f, -28f, 50f }) { cv.Circle(cx + wx, baseY - 10, 13, dark); cv.Circle(cx + wx, baseY - 10, 5, C(0x88, 0x88, 0x88)); }
                break;
            case Vehicle.Submarine:
                cv.Rect(cx - 90, baseY - 30, cx + 80, baseY - 6, C(0x2b, 0x33, 0x3b));
                // The radius is half the hull's height of 24, so the two circles round off its
                // ends flush.
                cv.Circle(cx + 80, baseY - 18, 12, C(0x2b, 0x33, 0x3b));
                cv.Circle(cx - 90, baseY - 18, 12, C(0x2b, 0x33, 0x3b));
                cv.Rect(cx - 16, baseY - 56, cx + 18, baseY - 30, C(0x34, 0x3d, 0x46));
                cv.Rect(cx - 2, baseY - 72, cx + 2, baseY - 56, C(0x34, 0x3d, 0x46));
                for (int i = 0; i < 4; i++) cv.Circle(cx - 60 + i * 30, baseY - 20, 3, C(0xf2, 0xd2, 0x6a));
                break;
            case Vehicle.Helicopter:
                cv.Circle(cx, baseY, 26, olive);
                cv.Rect(cx, baseY - 8, cx + 100, baseY + 2, olive);
                cv.Rect(cx + 92, baseY - 26, cx + 100, baseY + 2, olive);
                cv.Circle(cx - 12, baseY - 4, 11, glass);
                cv.Rect(cx - 110, baseY - 32, cx + 110, baseY - 28, dark);
                cv.Rect(cx - 2, baseY - 30, cx + 2, baseY - 24, dark);
                cv.Rect(cx - 26, baseY + 30, cx + 26, baseY + 33, dark);
                // The struts overlap both the cabin's lower edge and the skid, leaving no gap
                // between them.
                cv.Rect(cx - 16, baseY + 24, cx - 12, baseY + 31, dark);
                cv.Rect(cx + 12, baseY + 24, cx + 16, baseY + 31, dark);
                break;
        }
    }
}
