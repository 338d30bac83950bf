using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// The look of every menu and panel of the game in one place: colours, sizes and small builders
/// for canvases, panels, labels and buttons. Positions are in the 1280×720 reference units, y up,
/// relative to the parent's centre unless anchors say otherwise.
/// </summary>
public static class MenuStyle
{
    // Palette: deep navy panels, olive-khaki military accents, a warm amber for calls to action.
    public static readonly Vector4 Backdrop = Rgb(0x0b, 0x12, 0x1c, 0.72f);
    public static readonly Vector4 PanelFill = Rgb(0x14, 0x1f, 0x2e, 0.94f);
    public static readonly Vector4 PanelEdge = Rgb(0x3d, 0x55, 0x3a);
    public static readonly Vector4 Accent = Rgb(0xf2, 0xa9, 0x1e);
    public static readonly Vector4 AccentDark = Rgb(0xb8, 0x6e, 0x0b);
    public static readonly Vector4 Olive = Rgb(0x55, 0x6b, 0x2f);
    public static readonly Vector4 Steel = Rgb(0x2c, 0x3e, 0x50);
    public static readonly Vector4 Danger = Rgb(0xc0, 0x39, 0x2b);
    public static readonly Vector4 Good = Rgb(0x2e, 0x9e, 0x5b);
    public static readonly Vector4 TextLight = Rgb(0xf4, 0xf1, 0xe8);
    public static readonly Vector4 TextDim = Rgb(0xa9, 0xb4, 0xc2);
    public static readonly Vector4 LockShade = Rgb(0x05, 0x08, 0x0d, 0.72f);

    public const float Radius = 14f;
    public const int TitleSize = 64;
    public const int HeadingSize = 38;
    public const int ButtonTextSize = 28;
    public const int BodySize = 24;

    public static Vector4 Rgb(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    /// <summary>A canvas filling the screen.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        Stretch(go);
        return go;
    }

    /// <summary>Adds (or returns) the rectangle of a UI object.</summary>
    public static RectTransform Rect(GameObject go, Vector2 position, Vector2 size)
    {
        var r = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        r.SizeDelta = size;
        go.Transform.LocalPosition = new Vector3(position, 0);
        return r;
    }

    /// <summary>Makes the object fill its parent.</summary>
    public static RectTransform Stretch(GameObject go)
    {
        var r = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        go.Transform.LocalPosition = Vector3.Zero;
        return r;
    }

    /// <summary>An empty UI group (no graphic), for panels that only hold others.</summary>
    public static GameObject Group(GameObject parent, string name, bool stretch = true)
    {
        var go = new GameObject(name, parent);
        if (stretch) Stretch(go); else Rect(go, Vector2.Zero, new Vector2(100, 100));
        return go;
    }

    public static Image Panel(GameObject parent, string name, Vector2 position, Vector2 size, Vector4 color, float radius = Radius)
    {
        var go = new GameObject(name, parent);
        Rect(go, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A full-screen shade that also swallows clicks meant for what lies under a pop-up.</summary>
    public static Image Shade(GameObject parent, string name, Vector4 color)
    {
        var go = new GameObject(name, parent);
        Stretch(go);
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text Label(GameObject parent, string name, string content, Vector2 position, Vector2 size,
        int fontSize = BodySize, Vector4? color = null, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var go = new GameObject(name, parent);
        Rect(go, position, size);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color ?? TextLight;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A rounded button with a centred caption (child "Label").</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 position, Vector2 size,
        Vector4? fill = null, int fontSize = ButtonTextSize, Vector4? textColor = null)
    {
        var img = Panel(parent, name, position, size, fill ?? Accent, Radius);
        var b = img.GameObject.AddComponent<Button>();
        if (caption.Length > 0)
            Label(img.GameObject, "Label", caption, Vector2.Zero, size, fontSize, textColor ?? Rgb(0x1a, 0x12, 0x05), bold: true);
        return b;
    }

    /// <summary>A square lock badge: a shaded cover with a padlock glyph drawn from two shapes.</summary>
    public static GameObject LockMarker(GameObject parent, Vector2 size)
    {
        var shade = Panel(parent, "Lock", Vector2.Zero, size, LockShade, Radius);
        shade.RaycastTarget = false;
        var lockGo = shade.GameObject;
        var shackle = Panel(lockGo, "Shackle", new Vector2(0, 18), new Vector2(34, 34), Vector4.Zero, 17);
        shackle.Color = Rgb(0xd0, 0xd4, 0xda);
        shackle.RaycastTarget = false;
        var hole = Panel(shackle.GameObject, "Hole", new Vector2(0, -2), new Vector2(20, 24), LockShade, 10);
        hole.Color = Rgb(0x1b, 0x22, 0x2c);
        hole.RaycastTarget = false;
        var body = Panel(lockGo, "Body", new Vector2(0, -8), new Vector2(52, 40), Accent, 6);
        body.RaycastTarget = false;
        Label(lockGo, "Caption", "LOCKED", new Vector2(0, -48), new Vector2(size.X, 30), 20, TextLight, bold: true);
        return lockGo;
    }
}
