namespace Gatehouse.Host.UI;

/// <summary>
/// Layout rectangle of a UI element. Its position is the transform's local position (x, y in the
/// parent's units, y up, relative to the anchor point); this adds anchors, pivot and size. The
/// transform's local scale scales the element and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Size added to the anchors' span; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>
    /// The rectangle in this element's own units, relative to its pivot (x = −pivot.x × width);
    /// <c>Rect.Height</c> is the element's height in UI units. Computed from the current layout.
    /// </summary>
    public UiRect Rect
    {
        get
        {
            var size = UiLayout.Resolve(this).Local.Size;
            return new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Anchors both corners to one point of the parent and sets the size.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Fills the parent with the given margins (left, bottom, right, top) in UI units.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }
}

/// <summary>
/// An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is its minimum corner. In UI units
/// (y up) that is the bottom-left; in screen pixels (y down) it is the top-left.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Half-open on the max side, so touching rectangles never both contain a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}
