using Raylib_cs;
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// The shipped sans font, regular and bold, rasterised at the exact pixel size each label needs
/// (so text is crisp at every size and window scale) with Latin-1, typographic punctuation and a
/// few symbols. Sizes not drawn for a while are freed. Needs the window's GL context.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const string RegularPath = "fonts/DejaVuSans.ttf";
    public const string BoldPath = "fonts/DejaVuSans-Bold.ttf";
    private const int MaxFonts = 48;
    private static readonly int[] s_codepoints = BuildCodepoints();
    private readonly Dictionary<(int size, bool bold), (Font font, int used)> _fonts = new();
    private readonly string? _regular, _bold;
    private int _tick;

    public FontCache(GameLog log)
    {
        _regular = AssetPaths.Find(RegularPath);
        _bold = AssetPaths.Find(BoldPath) ?? _regular;
        if (_regular is null) log.Warning($"fonts: {RegularPath} not found under the assets folder ({AssetPaths.Root ?? "none found"}); using Raylib's built-in font");
        Metrics = new RaylibFontMetrics(this);
    }

    public IFontMetrics Metrics { get; }
    public bool HasShippedFont => _regular is not null;

    private static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 255; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x2264, 0x2265, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x266A]);
        return cps.ToArray();
    }

    /// <summary>The font at a pixel size (clamped to 6..256).</summary>
    public Font Get(float pixelSize, bool bold)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        _tick++;
        if (_fonts.TryGetValue((size, bold), out var e))
        {
            _fonts[(size, bold)] = (e.font, _tick);
            return e.font;
        }
        string? path = bold ? _bold : _regular;
        Font font;
        if (path is null) font = Raylib.GetFontDefault();
        else
        {
            font = Raylib.LoadFontEx(path, size, s_codepoints, s_codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (_fonts.Count >= MaxFonts) Evict();
        _fonts[(size, bold)] = (font, _tick);
        return font;
    }

    private void Evict()
    {
        var oldest = _fonts.MinBy(kv => kv.Value.used);
        if (_regular is not null) Raylib.UnloadFont(oldest.Value.font);
        _fonts.Remove(oldest.Key);
    }

    public void Dispose()
    {
        if (_regular is not null) foreach (var (f, _) in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }

    /// <summary>Pixels per UI unit the next layouts are drawn at (the renderer sets it every frame).</summary>
    public float PixelsPerUnit { get => _ppu; set => _ppu = value > 0 ? value : 1; }
    private float _ppu = 1;

    /// <summary>The pixel size a UI size is drawn at: whole pixels, the size its font was rasterised at.</summary>
    public static int PixelSize(float units, float ppu) => Math.Clamp((int)MathF.Round(units * ppu), 1, 256);

    /// <summary>Measures with the very font and pixel size the text is drawn with, so centring and wrapping are exact.</summary>
    private sealed class RaylibFontMetrics(FontCache cache) : IFontMetrics
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
        {
            if (text.Length == 0) return 0;
            float ppu = cache.PixelsPerUnit;
            int px = PixelSize(size, ppu);
            return Raylib.MeasureTextEx(cache.Get(px, bold), text.ToString(), px, 0).X / ppu;
        }

        public float LineHeight(float size) => size * TextLayout.LineHeightFactor;
    }
}
