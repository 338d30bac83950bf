/*
 * Checks the procedural textures and the Texture class that holds their pixels. Make maps a
 * generator name to a call with fixed colours, so that the seed is the only thing that varies
 * between two textures of one kind. Luma reduces a pixel to one brightness for the contrast and
 * lane-mark checks. A second test class covers textures built with a paint function, which runs
 * when the pixels are first read and not in the constructor.
 */
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Tests.Rendering;

public sealed class TextureGenTests
{
    private static float Luma(Vector4 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;

    public static TheoryData<string> Generators => new() { "grass", "asphalt", "bricks", "water", "camo", "metal", "stone", "foliage" };

    private static Texture Make(string kind, int seed) => kind switch
    {
        "grass" => TextureGen.Grass(Colors.Rgb(0.3f, 0.6f, 0.2f), seed),
        "asphalt" => TextureGen.Asphalt(Colors.Rgb(0.2f, 0.2f, 0.2f), true, seed),
        "bricks" => TextureGen.Bricks(Colors.Rgb(0.6f, 0.3f, 0.2f), Colors.Rgb(0.8f, 0.8f, 0.7f), seed: seed),
        "water" => TextureGen.Water(Colors.Rgb(0, 0.2f, 0.5f), Colors.Rgb(0.3f, 0.6f, 0.8f), seed),
        "camo" => TextureGen.Camouflage([Colors.Rgb(0.4f, 0.45f, 0.25f), Colors.Rgb(0.2f, 0.2f, 0.1f)], seed),
        "metal" => TextureGen.Metal(Colors.Rgb(0.6f, 0.6f, 0.6f), seed),
        "stone" => TextureGen.PrisonStone(Colors.Rgb(0.5f, 0.5f, 0.5f), seed),
        "foliage" => TextureGen.Foliage(Colors.Rgb(0.2f, 0.5f, 0.2f), seed),
        _ => throw new ArgumentException(kind),
    };

    [Theory, MemberData(nameof(Generators))]
    public void Generators_AreDeterministic_AndVaried(string kind)
    {
        var a = Make(kind, 3);
        Assert.Equal(a.Pixels, Make(kind, 3).Pixels);
        Assert.NotEqual(a.Pixels, Make(kind, 4).Pixels);

        // Not a flat colour.
        var lumas = new List<float>();
        // Sampling every seventh pixel in both directions keeps the check quick while still
        // crossing the whole texture.
        for (int y = 0; y < a.Height; y += 7) for (int x = 0; x < a.Width; x += 7) lumas.Add(Luma(a.GetPixel(x, y)));
        Assert.True(lumas.Max() - lumas.Min() > 0.08f, $"{kind} is nearly flat");
    }

    [Theory]
    [InlineData(0.1f, 0.2f, 4)]
    [InlineData(0.93f, 0.5f, 3)]
    [InlineData(0.0f, 0.999f, 8)]
    public void NoiseRepeatsEveryWholeTexture_SoTexturesTileWithoutSeams(float u, float v, int cells)
    {
        // One whole unit of u or v is one texture width, so the noise has to wrap there.
        // Subtracting 1 also covers negative coordinates, such as 0.2 - 1 = -0.8. Four decimals
        // allow for the rounding that the shift causes.
        Assert.Equal(TextureGen.Fbm(u, v, cells, 4, 9), TextureGen.Fbm(u + 1, v, cells, 4, 9), 4);
        Assert.Equal(TextureGen.Fbm(u, v, cells, 4, 9), TextureGen.Fbm(u, v - 1, cells, 4, 9), 4);
        Assert.Equal(TextureGen.Cellular(u, v, cells, 9).Nearest, TextureGen.Cellular(u + 1, v + 1, cells, 9).Nearest, 4);
    }

    [Fact]
    public void AsphaltLaneMarks_AreBrightStripesOnADarkRoad()
    {
        var road = TextureGen.Asphalt(Colors.Rgb(0.2f, 0.2f, 0.2f), laneMarks: true, size: 128);
        var plain = TextureGen.Asphalt(Colors.Rgb(0.2f, 0.2f, 0.2f), laneMarks: false, size: 128);
        Assert.True(Luma(road.GetPixel(64, 10)) > 0.5f, "dashed centre line at the top of a dash");
        Assert.True(Luma(road.GetPixel(9, 70)) > 0.5f, "edge line");
        // The same pixel without lane marks is dark, so the brightness at (64, 10) comes from the
        // paint and not from the asphalt grain.
        Assert.True(Luma(plain.GetPixel(64, 10)) < 0.4f);
        Assert.True(Luma(road.Average()) < 0.35f);
    }

    [Fact]
    public void Texture_RejectsOutOfRangePixels_AndBadSizes()
    {
        var t = new Texture("t", 4, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(0, -1, Colors.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture("t", 0, 4));
        t.SetPixel(1, 2, new Vector4(2, -1, 0.5f, 1)); // clamped
        // Channels are stored as bytes, so 0.5 * 255 = 127.5 becomes 128 and reads back as 128 /
        // 255, not 0.5.
        Assert.Equal(new Vector4(1, 0, 128 / 255f, 1), t.GetPixel(1, 2));
    }
}

public sealed class PaintedOnReadTests
{
    [Fact]
    public async Task PaintsOnceOnFirstRead_WhicheverThreadAsks()
    {
        int calls = 0;
        // The sleep keeps the first paint running while the other readers arrive, so a missing
        // lock would show up as a second call. The 8 * 4 * 4 = 128 bytes hold their own index,
        // which makes a pixel's place in the array readable.
        var t = new Texture("Late", 8, 4, () => { Interlocked.Increment(ref calls); Thread.Sleep(20); return Enumerable.Range(0, 8 * 4 * 4).Select(i => (byte)i).ToArray(); });
        Assert.False(t.IsPainted);
        Assert.Equal(0, calls);
        var reads = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => t.Pixels)));
        Assert.Equal(1, calls);
        Assert.True(t.IsPainted);
        Assert.All(reads, r => Assert.Same(t.Pixels, r));
        // Rows run along x with four bytes a pixel, so pixel (1, 0) starts at byte 4.
        Assert.Equal(new Vector4(4, 5, 6, 7) / 255f, t.GetPixel(1, 0));
    }

    [Fact]
    public void APaintOfTheWrongSize_FailsOnRead_AndIsTriedAgain()
    {
        int calls = 0;
        // The first call returns 10 bytes and later ones 4 * 4 * 4 = 64. The failed paint must not
        // be kept, or the second read could not succeed.
        var t = new Texture("Short", 4, 4, () => new byte[++calls == 1 ? 10 : 64]);
        var ex = Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.Contains("Short", ex.Message);
        Assert.False(t.IsPainted);
        Assert.Equal(64, t.Pixels.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture("Empty", 0, 4, () => []));
    }
}
