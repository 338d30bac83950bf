/*
 * Builds and blends RGBA colour vectors without holding mutable state: Hex unpacks text into four
 * bytes for Rgb255 to scale, and only Lerp clamps its input, so Rgb, Rgb255 and Shade can return
 * components outside 0..1.
 */
using System.Globalization;

namespace Gatehouse.Host.Rendering;

/// <summary>Colour helpers: colours are RGBA vectors with components 0..1.</summary>
public static class Colors
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);

    public static Vector4 Rgb(float r, float g, float b, float a = 1) => new(r, g, b, a);

    /// <summary>From bytes 0..255.</summary>
    public static Vector4 Rgb255(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#rrggbb" or "#rrggbbaa" (the '#' is optional).</summary>
    public static Vector4 Hex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // The length test comes first because shorter text such as "fff" would also parse, as
        // 0x000FFF.
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"\"{hex}\" is not a colour of the form #rrggbb or #rrggbbaa");
        // Appends an opaque alpha so both forms unpack alike: "ff8000" becomes 0xFF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return Rgb255((int)(v >> 24) & 0xFF, (int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
    }

    /// <summary>
    /// Clamping t stops extrapolation: 1.5 gives b, -1 gives a.
    /// </summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Scales RGB, keeps alpha.</summary>
    public static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);
}
