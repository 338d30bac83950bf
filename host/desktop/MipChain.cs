namespace Gatehouse.Host.Desktop;

/// <summary>
/// A texture's mipmap levels made on the CPU, laid one after the other as the GL upload reads
/// them. llvmpipe makes mipmaps by compiling and running a blit, which costs a first-frame
/// 100 ms and some 10 ms per texture after; a 2×2 average here costs well under one.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a <paramref name="width"/> × <paramref name="height"/> image down to 1 × 1.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// Level 0 (the RGBA8 <paramref name="rgba"/> itself) and every smaller level, each texel the
    /// rounded mean of the 2×2 (or 2×1, at a side that is already 1) texels above it.
    /// </summary>
    public static byte[] Build(byte[] rgba, int width, int height, out int levels)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes is not a {width}x{height} RGBA image", nameof(rgba));
        levels = LevelCount(width, height);
        int total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        var chain = new byte[total];
        Buffer.BlockCopy(rgba, 0, chain, 0, rgba.Length);
        int src = 0, sw = width, sh = height;
        int dst = rgba.Length;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int stepX = sw > 1 ? 1 : 0, stepY = sh > 1 ? 1 : 0;
            for (int y = 0; y < dh; y++)
            {
                int row0 = src + (y * 2 * sw) * 4, row1 = row0 + stepY * sw * 4;
                for (int x = 0; x < dw; x++)
                {
                    int a = row0 + x * 8, b = a + stepX * 4, c = row1 + x * 8, d = c + stepX * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw; sh = dh;
        }
        return chain;
    }
}
