namespace Gatehouse.Host.UI;

/// <summary>Base of everything drawn in the UI. A disabled graphic is neither drawn nor hit.</summary>
public abstract class Graphic : Component
{
    /// <summary>RGBA, 0..1 each.</summary>
    public Vector4 Color = Vector4.One;
    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget = true;

    // A panel that shows mid-mission: what the pointer asks of it is known before it shows.
    protected internal override void PrepareWhileOff()
    {
        if (RaycastTarget) UiSystem.KnowTargetTypes(GameObject);
    }
}

public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum ImageType { Simple, Sliced, Filled }

/// <summary>An image or a panel: flat colour or texture, rounded corners, optional border, fill.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    public Rendering.Texture? Texture;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: from the left (false: from the right). Vertical: from the bottom (false: from the top).</summary>
    public bool FillFromStart = true;
    /// <summary>Radial fill turns clockwise from the top.</summary>
    public bool FillClockwise = true;
    /// <summary>For <see cref="ImageType.Sliced"/> textures: the unstretched border (left, bottom, right, top) in texture pixels.</summary>
    public Vector4 SliceBorder;
    /// <summary>Corner radius in UI units for rounded panels.</summary>
    public float CornerRadius;
    /// <summary>Outline drawn inside the rectangle, in UI units; 0 for none.</summary>
    public float BorderWidth;
    public Vector4 BorderColor = new(1, 1, 1, 0.15f);

    /// <summary>0..1, clamped; NaN reads as 0. Used only when <see cref="Type"/> is Filled.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label. With <see cref="RichText"/> on, the tags &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt; and
/// &lt;color=#RRGGBB[AA] or a name&gt; (with their closing tags) style the text and are not shown.
/// </summary>
public sealed class Text : Graphic
{
    public string Content = "";
    public int FontSize = 24;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool RichText = true;
    public bool Wrap = true;
    public bool Bold;
    /// <summary>Multiplier on the font's line height.</summary>
    public float LineSpacing = 1f;
    /// <summary>A dark shadow offset down-right, for text over busy backgrounds.</summary>
    public bool Shadow;
    /// <summary>An outline around every glyph (alpha 0: none).</summary>
    public Vector4 OutlineColor = new(0, 0, 0, 0);
    /// <summary>When set, the layout sets this element's height to the wrapped text's height (scrolling text).</summary>
    public bool AutoHeight;

    public Text() => RaycastTarget = false;

    /// <summary>The text without its tags.</summary>
    public string PlainText => RichText ? UI.RichText.Strip(Content) : Content;
}
