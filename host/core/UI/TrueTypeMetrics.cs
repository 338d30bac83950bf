using System.Buffers.Binary;

namespace Gatehouse.Host.UI;

/// <summary>
/// Advance widths read from a TrueType file (the 'cmap', 'hmtx', 'hhea' and 'head' tables), so
/// text headless measures as the shipped font does in the window. A font size is the height from
/// the font's ascender to its descender, as the window's rasteriser sizes it (not the em).
/// No kerning: the window draws none either.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    private readonly float[] _regular, _bold;
    private readonly float _lineHeight;
    public float NaturalLineHeight => _lineHeight;

    private TrueTypeMetrics(float[] regular, float[] bold, float lineHeight) { _regular = regular; _bold = bold; _lineHeight = lineHeight; }

    /// <summary>The shipped sans font's metrics, or null when the assets are not found or unreadable.</summary>
    public static TrueTypeMetrics? TryLoadShipped()
    {
        var reg = AssetPaths.Find("fonts/DejaVuSans.ttf");
        if (reg is null) return null;
        try
        {
            var r = Read(File.ReadAllBytes(reg), out float line);
            var boldPath = AssetPaths.Find("fonts/DejaVuSans-Bold.ttf");
            var b = boldPath is null ? r : Read(File.ReadAllBytes(boldPath), out _);
            return new TrueTypeMetrics(r, b, line);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>Advance of every code point 0..0xFFFF per unit of font size, and the natural line height per unit.</summary>
    internal static float[] Read(byte[] f, out float lineHeight)
    {
        int numTables = U16(f, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(f, rec, 4);
            int off = (int)U32(f, rec + 8);
            switch (tag) { case "head": head = off; break; case "hhea": hhea = off; break; case "hmtx": hmtx = off; break; case "cmap": cmap = off; break; }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("not a TrueType font with the tables text needs");
        float em = U16(f, head + 18);
        if (em <= 0) throw new InvalidDataException("font has no units per em");
        short asc = (short)U16(f, hhea + 4), desc = (short)U16(f, hhea + 6), gap = (short)U16(f, hhea + 8);
        float height = asc - desc;
        if (height <= 0) throw new InvalidDataException("font has no ascender or descender");
        lineHeight = (height + gap) / height;
        int nMetrics = U16(f, hhea + 34);
        float Advance(int glyph) => U16(f, hmtx + 4 * Math.Min(glyph, nMetrics - 1)) / height;

        // The Unicode BMP subtable (platform 3 encoding 1, or platform 0), format 4.
        int sub = -1;
        int n = U16(f, cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int plat = U16(f, rec), enc = U16(f, rec + 2);
            int off = cmap + (int)U32(f, rec + 4);
            if (U16(f, off) == 4 && (plat == 3 && enc == 1 || plat == 0)) { sub = off; if (plat == 3) break; }
        }
        if (sub < 0) throw new InvalidDataException("font has no Unicode character map");
        int segX2 = U16(f, sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        var adv = new float[0x10000];
        float missing = Advance(0);
        // A plain loop: the library's fill has no precompiled form for this processor and would be compiled at start-up.
        for (int i = 0; i < adv.Length; i++) adv[i] = missing;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            int delta = (short)U16(f, deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(f, rangeAt);
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeAt + range + 2 * (c - start);
                    glyph = at + 1 < f.Length ? U16(f, at) : 0;
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                adv[c] = Advance(glyph);
            }
        }
        return adv;
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at, 2));
    private static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at, 4));

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        var table = bold ? _bold : _regular;
        float w = 0;
        foreach (char c in text) w += table[c];
        return w * size;
    }

    public float LineHeight(float size) => MathF.Max(_lineHeight, TextLayout.LineHeightFactor) * size;
}
