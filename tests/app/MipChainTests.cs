/*
 * Pins the mip chain to one packed RGBA byte array, 4 bytes a texel: the given image first, then
 * each smaller level straight after it, down to 1×1.
 */
using Gatehouse.Host.Desktop;

namespace Gatehouse.App.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(256, 64, 9)]
    [InlineData(4, 1, 3)]
    public void LevelsGoDownToOneTexel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        var chain = MipChain.Build(new byte[w * h * 4], w, h, out int built);
        Assert.Equal(levels, built);
        int bytes = 0;
        // Each side halves rounding down but stops at 1: for 256×64 the height is 1 from level 6
        // on, though 64 >> 7 gives 0, while the width still needs levels 7 and 8.
        for (int i = 0; i < levels; i++) bytes += Math.Max(1, w >> i) * Math.Max(1, h >> i) * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void EachTexelIsTheRoundedMeanOfTheFourAboveIt()
    {
        // 2×2 texels: channels 0, 1, 2, 3 of each texel hold distinct values; alpha is averaged like colour.
        byte[] rgba =
        [
            0, 10, 255, 1,    1, 20, 255, 2,
            2, 30, 254, 3,    3, 41, 254, 4,
        ];
        var chain = MipChain.Build(rgba, 2, 2, out _);
        Assert.Equal(rgba, chain[..16]);
        // (0+1+2+3)/4 = 1.5 → 2; (10+20+30+41)/4 = 25.25 → 25; 254.5 → 255; 2.5 → 3
        Assert.Equal(new byte[] { 2, 25, 255, 3 }, chain[16..]);
    }

    [Fact]
    public void AStripAveragesAlongItsLongSideOnly()
    {
        // 4×1: the second level pairs texels 0+1 and 2+3, the third all four.
        byte[] rgba = [0, 0, 0, 0, 100, 0, 0, 0, 200, 0, 0, 0, 255, 0, 0, 0];
        var chain = MipChain.Build(rgba, 4, 1, out int levels);
        Assert.Equal(3, levels);
        // The 4×1 base fills bytes 0 to 15, so the first channel of the second level's two texels
        // sits at 16 and 20, and the last level's at 24.
        Assert.Equal(50, chain[16]);
        Assert.Equal(228, chain[20]);
        Assert.Equal(139, chain[24]); // (50 + 228 + 1) / 2, the mean of the level above
    }

    /// <summary>
    /// A 2×2 image needs 2 * 2 * 4 = 16 bytes; 15 is one short.
    /// </summary>
    [Fact]
    public void AWrongSizedImageIsRefused()
        => Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, out _));
}
