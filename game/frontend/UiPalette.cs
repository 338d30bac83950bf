/*
 * Turns 8-bit colour channels into the 0..1 vectors the interface uses, and gathers them in one
 * skin for the interface builder. Static initialisers run from top to bottom, so the skin has to
 * stay below the colours it copies; placed above them it would pick up zero vectors.
 */
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>The game's interface colours (RGBA 0..1): dark translucent panels, amber primary buttons, light text.</summary>
public static class UiPalette
{
    public static readonly Vector4 Panel = Rgba(0x12, 0x17, 0x20, 0.86f);
    public static readonly Vector4 PanelLight = Rgba(0x1E, 0x26, 0x33, 0.92f);
    public static readonly Vector4 PanelBorder = Rgba(0xFF, 0xFF, 0xFF, 0.10f);
    public static readonly Vector4 Overlay = Rgba(0x05, 0x07, 0x0A, 0.62f);
    public static readonly Vector4 Accent = Rgba(0xE8, 0xA3, 0x3D);
    public static readonly Vector4 Secondary = Rgba(0x3A, 0x4A, 0x5E);
    public static readonly Vector4 Danger = Rgba(0xC8, 0x45, 0x3C);
    public static readonly Vector4 Success = Rgba(0x4C, 0xA8, 0x5A);
    public static readonly Vector4 Text = Rgba(0xF2, 0xF4, 0xF7);
    public static readonly Vector4 TextDim = Rgba(0xA9, 0xB4, 0xC2);
    public static readonly Vector4 TextDark = Rgba(0x14, 0x18, 0x1E);
    public static readonly Vector4 Track = Rgba(0x0A, 0x0D, 0x12, 0.75f);
    public static readonly Vector4 White = Vector4.One;

    /// <summary>
    /// Colour channels are given as 0..255 but alpha is already 0..1, and nothing is clamped. For
    /// Accent, 0xE8 is 232, and 232 / 255 gives about 0.91 for red.
    /// </summary>
    public static Vector4 Rgba(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    /// <summary>The skin the interface builder dresses the game's elements in.</summary>
    public static readonly UiSkin Skin = new()
    {
        Panel = Panel, PanelLight = PanelLight, PanelBorder = PanelBorder, Overlay = Overlay, Accent = Accent, Secondary = Secondary,
        Danger = Danger, Success = Success, Text = Text, TextDim = TextDim, TextDark = TextDark, Track = Track,
    };
}
