namespace Gatehouse.Host.UI;

/// <summary>
/// A clipped viewport over a taller content rectangle. The content is anchored at the viewport's
/// top; <see cref="VerticalNormalizedPosition"/> 1 shows its top, 0 its bottom. The wheel and
/// dragging move it; a content no taller than the viewport does not move.
/// </summary>
public sealed class ScrollRect : Component
{
    private float _vertical = 1f;
    private float _horizontal;
    /// <summary>The content object that scrolls (a child of the viewport).</summary>
    public RectTransform? Content;
    /// <summary>The clipping rectangle (this object's rectangle when not set).</summary>
    public RectTransform? Viewport;
    public bool Vertical = true;
    public bool Horizontal;
    /// <summary>UI units moved per wheel step.</summary>
    public float ScrollSensitivity = 40f;

    /// <summary>1 at the top, 0 at the bottom; clamped.</summary>
    public float VerticalNormalizedPosition
    {
        get => _vertical;
        set { _vertical = Math.Clamp(float.IsNaN(value) ? 1 : value, 0f, 1f); Apply(); }
    }

    /// <summary>0 at the left, 1 at the right; clamped.</summary>
    public float HorizontalNormalizedPosition
    {
        get => _horizontal;
        set { _horizontal = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); Apply(); }
    }

    /// <summary>How far the content reaches past the viewport (UI units, x and y, never negative).</summary>
    public Vector2 Overflow
    {
        get
        {
            if (Content is not { IsAlive: true } c) return Vector2.Zero;
            var view = ViewportRect;
            var content = UiLayout.Resolve(c).Local.Size;
            return Vector2.Max(Vector2.Zero, content - view.Local.Size);
        }
    }

    internal UiLayout.Node ViewportRect => UiLayout.Resolve(Viewport is { IsAlive: true } v ? v : GetComponent<RectTransform>()!);

    /// <summary>Moves the content to the normalized position. The layout calls it every frame.</summary>
    public void Apply()
    {
        if (Content is not { IsAlive: true } c || !IsAlive || GetComponent<RectTransform>() is null) return;
        var over = Overflow;
        var p = c.AnchoredPosition;
        if (Vertical) p.Y = (1 - _vertical) * over.Y;
        if (Horizontal) p.X = -_horizontal * over.X;
        if (p != c.AnchoredPosition) c.AnchoredPosition = p;
    }

    /// <summary>Scrolls by a distance in UI units (positive y shows content further down).</summary>
    public void ScrollBy(Vector2 units)
    {
        var over = Overflow;
        if (Vertical && over.Y > 0) _vertical = Math.Clamp(_vertical - units.Y / over.Y, 0f, 1f);
        if (Horizontal && over.X > 0) _horizontal = Math.Clamp(_horizontal + units.X / over.X, 0f, 1f);
        Apply();
    }
}

/// <summary>Pointer notifications any component on a UI element can receive.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
/// <summary>Called every frame the pointer that went down on this element moves while held.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

/// <summary>A pointer notification: where (screen pixels, origin top-left) and which pointer.</summary>
public readonly record struct PointerEvent(Vector2 Position, int PointerId);
