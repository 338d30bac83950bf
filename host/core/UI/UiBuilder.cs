namespace Gatehouse.Host.UI;

/// <summary>Where an element sits in its parent: anchors, pivot, size and position (UI units, y up).</summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector2 Position)
{
    /// <summary>A fixed-size element whose pivot sits at <paramref name="anchor"/> of the parent, moved by (x, y).</summary>
    public static UiPlace At(UiAnchor anchor, float width, float height, float x = 0, float y = 0)
    {
        var a = Point(anchor);
        return new UiPlace(a, a, a, new Vector2(width, height), new Vector2(x, y));
    }

    /// <summary>A fixed-size element centred in the parent, moved by (x, y).</summary>
    public static UiPlace Center(float width, float height, float x = 0, float y = 0) => At(UiAnchor.Center, width, height, x, y);

    /// <summary>Fills the parent with margins in UI units.</summary>
    public static UiPlace Fill(float left = 0, float bottom = 0, float right = 0, float top = 0)
        => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-(left + right), -(bottom + top)), new Vector2((left - right) / 2, (bottom - top) / 2));

    /// <summary>A band across the parent's width at its top (height units high), with side margins.</summary>
    public static UiPlace TopBand(float height, float top = 0, float sides = 0)
        => new(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(-2 * sides, height), new Vector2(0, -top));

    /// <summary>A band across the parent's width at its bottom.</summary>
    public static UiPlace BottomBand(float height, float bottom = 0, float sides = 0)
        => new(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-2 * sides, height), new Vector2(0, bottom));

    public static Vector2 Point(UiAnchor a) => a switch
    {
        UiAnchor.TopLeft => new(0, 1), UiAnchor.Top => new(0.5f, 1), UiAnchor.TopRight => new(1, 1),
        UiAnchor.Left => new(0, 0.5f), UiAnchor.Center => new(0.5f, 0.5f), UiAnchor.Right => new(1, 0.5f),
        UiAnchor.BottomLeft => new(0, 0), UiAnchor.Bottom => new(0.5f, 0), _ => new(1, 0),
    };

    public void ApplyTo(RectTransform rt)
    {
        rt.AnchorMin = AnchorMin; rt.AnchorMax = AnchorMax; rt.Pivot = Pivot;
        rt.SizeDelta = Size; rt.AnchoredPosition = Position;
    }
}

public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum ButtonStyle { Primary, Secondary, Danger, Success }

/// <summary>
/// Builds interface elements in the engine's <see cref="UiSkin"/>: translucent rounded panels,
/// coloured buttons, light text with a soft shadow. Every method adds a named child object under a parent
/// and returns its main component; the element's <see cref="RectTransform"/> is on the same object.
/// </summary>
public static class UiBuilder
{
    public const float PanelRadius = 14f;
    public const float ButtonRadius = 10f;

    /// <summary>A root canvas (reference 1280×720) filling the window.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element (a group to switch on and off, a layout parent).</summary>
    public static RectTransform Group(GameObject parent, string name, UiPlace place)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        place.ApplyTo(rt);
        return rt;
    }

    public static RectTransform Group(Component parent, string name, UiPlace place) => Group(parent.GameObject, name, place);

    /// <summary>A rounded dark translucent panel with a faint border; it blocks the pointer.</summary>
    public static Image Panel(GameObject parent, string name, UiPlace place, Vector4? color = null, float radius = PanelRadius)
    {
        var img = Image(parent, name, place, color ?? UiSkin.Current.Panel);
        img.CornerRadius = radius;
        img.BorderWidth = 1.5f;
        img.BorderColor = UiSkin.Current.PanelBorder;
        return img;
    }

    public static Image Panel(Component parent, string name, UiPlace place, Vector4? color = null, float radius = PanelRadius) => Panel(parent.GameObject, name, place, color, radius);

    /// <summary>A full-window dimming layer that blocks clicks behind a pop-up.</summary>
    public static Image Overlay(GameObject parent, string name = "Overlay") => Image(parent, name, UiPlace.Fill(), UiSkin.Current.Overlay);

    /// <summary>A flat colour or textured image.</summary>
    public static Image Image(GameObject parent, string name, UiPlace place, Vector4? color = null, Rendering.Texture? texture = null)
    {
        var go = new GameObject(name, parent);
        place.ApplyTo(go.AddComponent<RectTransform>());
        var img = go.AddComponent<Image>();
        img.Color = color ?? Vector4.One;
        img.Texture = texture;
        return img;
    }

    public static Image Image(Component parent, string name, UiPlace place, Vector4? color = null, Rendering.Texture? texture = null) => Image(parent.GameObject, name, place, color, texture);

    /// <summary>A fill image (progress bars, radial timers) with the given starting amount.</summary>
    public static Image FillImage(GameObject parent, string name, UiPlace place, Vector4 color, FillMethod method = FillMethod.Horizontal, float amount = 0f, float radius = 0f)
    {
        var img = Image(parent, name, place, color);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillAmount = amount;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    public static Image FillImage(Component parent, string name, UiPlace place, Vector4 color, FillMethod method = FillMethod.Horizontal, float amount = 0f, float radius = 0f)
        => FillImage(parent.GameObject, name, place, color, method, amount, radius);

    /// <summary>A label; white-ish with a soft shadow unless told otherwise.</summary>
    public static Text Label(GameObject parent, string name, string text, UiPlace place, int fontSize = 24, TextAlign align = TextAlign.MiddleCenter, Vector4? color = null, bool bold = false)
    {
        var go = new GameObject(name, parent);
        place.ApplyTo(go.AddComponent<RectTransform>());
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? UiSkin.Current.Text;
        t.Bold = bold;
        t.Shadow = true;
        return t;
    }

    public static Text Label(Component parent, string name, string text, UiPlace place, int fontSize = 24, TextAlign align = TextAlign.MiddleCenter, Vector4? color = null, bool bold = false)
        => Label(parent.GameObject, name, text, place, fontSize, align, color, bold);

    /// <summary>A rounded button with a centred bold label in a child named "Text".</summary>
    public static Button Button(GameObject parent, string name, string label, UiPlace place, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, int fontSize = 26)
    {
        var img = Image(parent, name, place, UiSkin.Current.Of(style));
        img.CornerRadius = ButtonRadius;
        img.BorderWidth = 1.5f;
        img.BorderColor = new Vector4(1, 1, 1, 0.18f);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var text = Label(img.GameObject, "Text", label, UiPlace.Fill(8, 4, 8, 4), fontSize, TextAlign.MiddleCenter,
            style == ButtonStyle.Primary ? UiSkin.Current.TextDark : UiSkin.Current.Text, bold: true);
        text.Shadow = style != ButtonStyle.Primary;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    public static Button Button(Component parent, string name, string label, UiPlace place, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, int fontSize = 26)
        => Button(parent.GameObject, name, label, place, onClick, style, fontSize);

    /// <summary>A button showing only an image (icons, on-screen driving controls).</summary>
    public static Button ImageButton(GameObject parent, string name, UiPlace place, Vector4 color, Rendering.Texture? texture = null, float radius = ButtonRadius)
    {
        var img = Image(parent, name, place, color, texture);
        img.CornerRadius = radius;
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }

    /// <summary>
    /// A slider: children "Background", "Fill Area/Fill" and "Handle Slide Area/Handle". Vertical
    /// sliders run bottom to top.
    /// </summary>
    public static Slider Slider(GameObject parent, string name, UiPlace place, float min = 0, float max = 1, float value = 0, bool vertical = false)
    {
        var rt = Group(parent, name, place);
        var go = rt.GameObject;
        float thick = 10;
        var back = Image(go, "Background", vertical ? new UiPlace(new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f), new(thick, 0), Vector2.Zero)
                                                    : new UiPlace(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, thick), Vector2.Zero), UiSkin.Current.Track);
        back.CornerRadius = thick / 2;
        var fillArea = Group(go, "Fill Area", vertical ? new UiPlace(new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f), new(thick, 0), Vector2.Zero)
                                                       : new UiPlace(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, thick), Vector2.Zero));
        var fill = Image(fillArea.GameObject, "Fill", UiPlace.Fill(), UiSkin.Current.Accent);
        fill.CornerRadius = thick / 2;
        fill.RaycastTarget = false;
        var handleArea = Group(go, "Handle Slide Area", UiPlace.Fill());
        var handle = Image(handleArea.GameObject, "Handle", UiPlace.Center(26, 26), UiSkin.Current.Text);
        handle.CornerRadius = 13;
        handle.BorderWidth = 2;
        handle.BorderColor = UiSkin.Current.Accent;
        var s = go.AddComponent<Slider>();
        s.Direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
        s.MinValue = min; s.MaxValue = max;
        s.FillRect = fill.GetComponent<RectTransform>();
        s.HandleRect = handle.GetComponent<RectTransform>();
        s.HandleArea = handleArea;
        s.TargetGraphic = handle;
        // The handle's rectangle sits at the value; its size stays fixed.
        var hr = s.HandleRect!;
        hr.SizeDelta = new Vector2(26, 26);
        s.SetValueWithoutNotify(value);
        // A transparent hit area over the whole track so the pointer can grab anywhere along it.
        var hit = go.AddComponent<Image>();
        hit.Color = new Vector4(0, 0, 0, 0);
        return s;
    }

    public static Slider Slider(Component parent, string name, UiPlace place, float min = 0, float max = 1, float value = 0, bool vertical = false)
        => Slider(parent.GameObject, name, place, min, max, value, vertical);

    /// <summary>
    /// A vertical scroll view: a panel with a clipping child "Viewport" and its child "Content",
    /// anchored at the top. Put rows under the returned rect's <see cref="ScrollRect.Content"/>.
    /// </summary>
    public static ScrollRect ScrollView(GameObject parent, string name, UiPlace place, float contentHeight, Vector4? color = null)
    {
        var panel = Panel(parent, name, place, color ?? UiSkin.Current.PanelLight, PanelRadius);
        var viewport = Group(panel.GameObject, "Viewport", UiPlace.Fill(12, 12, 12, 12));
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Group(viewport.GameObject, "Content", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), new(0, contentHeight), Vector2.Zero));
        var sr = panel.GameObject.AddComponent<ScrollRect>();
        sr.Viewport = viewport;
        sr.Content = content;
        return sr;
    }

    public static ScrollRect ScrollView(Component parent, string name, UiPlace place, float contentHeight, Vector4? color = null)
        => ScrollView(parent.GameObject, name, place, contentHeight, color);

    /// <summary>A scroll view holding one label whose height follows its (rich) text; the label is the content.</summary>
    public static ScrollRect ScrollText(GameObject parent, string name, UiPlace place, string text, int fontSize, out Text label)
    {
        var sr = ScrollView(parent, name, place, 10);
        var content = sr.Content!;
        label = content.GameObject.AddComponent<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Alignment = TextAlign.UpperLeft;
        label.Color = UiSkin.Current.Text;
        label.AutoHeight = true;
        return sr;
    }

    public static ScrollRect ScrollText(Component parent, string name, UiPlace place, string text, int fontSize, out Text label)
        => ScrollText(parent.GameObject, name, place, text, fontSize, out label);

    /// <summary>A small key cap in a corner of a button, naming the key that works it ("H", "Esc", "W / ↑").</summary>
    public static Text KeyCap(GameObject button, string key, UiAnchor corner = UiAnchor.TopRight, int fontSize = 15)
    {
        float w = 12 + fontSize * 0.62f * key.Length, h = fontSize + 8;
        var a = UiPlace.Point(corner);
        // Half over the button's edge, so it reads as a tag on the control rather than part of its face.
        var cap = Image(button, "KeyCap", new UiPlace(a, a, new Vector2(0.5f, 0.5f), new Vector2(w, h), new Vector2((0.5f - a.X) * 8, (0.5f - a.Y) * 8)), new Vector4(0xF2 / 255f, 0xF4 / 255f, 0xF7 / 255f, 0.92f));
        cap.CornerRadius = 6;
        cap.RaycastTarget = false;
        var label = Label(cap.GameObject, "Key", key, UiPlace.Fill(), fontSize, TextAlign.MiddleCenter, UiSkin.Current.TextDark, bold: true);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Makes a panel keyboard- and pad-workable: <paramref name="primary"/> takes the focus when it opens (the first that can), Back clicks <paramref name="back"/>.</summary>
    public static FocusScope Focus(GameObject panel, Button? back, params Selectable[] primary)
    {
        var scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        scope.PauseIsBack = false;
        scope.Back = back;
        scope.Primary = primary;
        return scope;
    }
}
