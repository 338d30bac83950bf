using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// The game's own touches on top of the host's interface look: the title lettering, lock badges,
/// card colours of the two campaigns and the button click. Positions are reference units (1280×720).
/// </summary>
public static class MenuStyle
{
    public static readonly Vector4 Summer = UiPalette.Rgba(0x5f, 0x7d, 0x3a);
    public static readonly Vector4 Winter = UiPalette.Rgba(0x3f, 0x6a, 0x8f);
    public static readonly Vector4 Olive = UiPalette.Rgba(0x4a, 0x57, 0x2c);
    public static readonly Vector4 LockShade = UiPalette.Rgba(0x05, 0x08, 0x0d, 0.70f);
    public static readonly Vector4 Steel = UiPalette.Rgba(0xd0, 0xd4, 0xda);

    public const int TitleSize = 78;
    public const int HeadingSize = 40;

    /// <summary>"GATEHOUSE" in heavy amber letters over a dark shadow, with a strapline under it.</summary>
    public static RectTransform Title(GameObject parent, string name, UiPlace place, string strapline)
    {
        var group = UiBuilder.Group(parent, name, place);
        var shadow = UiBuilder.Label(group, "TitleShadow", "GATEHOUSE", UiPlace.Fill(0, 30, -6, -6), TitleSize, TextAlign.MiddleCenter, UiPalette.Rgba(0, 0, 0, 0.55f), bold: true);
        shadow.Shadow = false;
        var title = UiBuilder.Label(group, "TitleText", "GATEHOUSE", UiPlace.Fill(0, 36, 0, 0), TitleSize, TextAlign.MiddleCenter, UiPalette.Accent, bold: true);
        title.OutlineColor = UiPalette.Rgba(0x3a, 0x22, 0x05, 0.9f);
        UiBuilder.Image(group, "TitleRule", UiPlace.At(UiAnchor.Bottom, 360, 3, 0, 34), UiPalette.Rgba(0xE8, 0xA3, 0x3D, 0.7f)).RaycastTarget = false;
        // Over the menu's bright sky a dim strapline all but vanished: light text with a dark edge reads on sky and grass.
        var strap = UiBuilder.Label(group, "Strapline", strapline, UiPlace.BottomBand(30, 0), 22, TextAlign.MiddleCenter, UiPalette.Text, bold: true);
        strap.OutlineColor = UiPalette.Rgba(0x10, 0x14, 0x1a, 0.85f);
        return group;
    }

    /// <summary>
    /// A lock badge covering a card: a dark shade, a padlock drawn from three shapes and the word
    /// LOCKED. It takes no pointer, so the locked card underneath still hears the click and ignores it.
    /// </summary>
    public static GameObject LockMarker(GameObject parent, Vector2 size, string caption = "LOCKED")
    {
        var shade = UiBuilder.Image(parent, "Lock", UiPlace.Fill(), LockShade);
        shade.CornerRadius = UiBuilder.PanelRadius;
        shade.RaycastTarget = false;
        var go = shade.GameObject;
        float s = Math.Clamp(MathF.Min(size.X, size.Y) / 200f, 0.6f, 1.4f);
        // The lock sits above the middle, so its caption stays clear of the card's own name along the bottom.
        float lift = size.Y * 0.12f;
        var shackle = UiBuilder.Image(go, "Shackle", UiPlace.Center(40 * s, 44 * s, 0, 22 * s + lift), Steel);
        shackle.CornerRadius = 20 * s;
        shackle.RaycastTarget = false;
        var hole = UiBuilder.Image(shackle.GameObject, "Hole", UiPlace.Center(22 * s, 30 * s, 0, -4 * s), UiPalette.Rgba(0x10, 0x14, 0x1a));
        hole.CornerRadius = 11 * s;
        hole.RaycastTarget = false;
        var body = UiBuilder.Image(go, "Body", UiPlace.Center(60 * s, 46 * s, 0, -6 * s + lift), UiPalette.Accent);
        body.CornerRadius = 8 * s;
        body.RaycastTarget = false;
        var keyhole = UiBuilder.Image(body.GameObject, "Keyhole", UiPlace.Center(10 * s, 16 * s), UiPalette.TextDark);
        keyhole.CornerRadius = 5 * s;
        keyhole.RaycastTarget = false;
        UiBuilder.Label(go, "Caption", caption, UiPlace.Center(size.X - 20, 40, 0, -48 * s - 14 + lift), (int)Math.Clamp(20 * s, 16, 28), TextAlign.MiddleCenter, UiPalette.Text, bold: true);
        return go;
    }

    private static readonly EngineStatic<AudioClip?> s_click = new();

    /// <summary>A short wooden tick made once: a decaying 1.2 kHz burst with a little noise.</summary>
    public static AudioClip ClickSound()
    {
        if (s_click.Value is { } made) return made;
        const int rate = 44100;
        const int n = rate * 6 / 100;
        return s_click.Value = new AudioClip("ButtonClick", n / (float)rate, () =>
        {
            var samples = new float[n];
            var rng = new Random(7);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)rate;
                float env = MathF.Exp(-t * 90f);
                samples[i] = env * (0.55f * MathF.Sin(2 * MathF.PI * 1200f * t) + 0.25f * MathF.Sin(2 * MathF.PI * 2500f * t) + 0.15f * ((float)rng.NextDouble() * 2 - 1));
            }
            return samples;
        }, rate, 1).ReadyAhead();
    }

    private static readonly EngineStatic<AudioClip?> s_horn = new();

    /// <summary>A short two-tone vehicle horn (the HUD's horn button).</summary>
    public static AudioClip HornSound()
    {
        if (s_horn.Value is { } made) return made;
        const int rate = 44100;
        const int n = rate * 45 / 100;
        return s_horn.Value = new AudioClip("Horn", n / (float)rate, () =>
        {
            var samples = new float[n];
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)rate;
                float env = MathF.Min(1, t * 60) * MathF.Min(1, (0.45f - t) * 30);
                float a = MathF.Sin(2 * MathF.PI * 415f * t), b = MathF.Sin(2 * MathF.PI * 523f * t);
                // squared-off tones sound like a horn rather than a whistle
                samples[i] = 0.3f * env * (MathF.Tanh(3 * a) + MathF.Tanh(3 * b));
            }
            return samples;
        }, rate, 1).ReadyAhead();
    }
}
