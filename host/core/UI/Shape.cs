namespace Gatehouse.Host.UI;

/// <summary>One piece of a <see cref="Shape"/>: a filled convex polygon, or a line through its points.</summary>
public sealed class ShapePart
{
    /// <summary>Points in UI units from the element's centre, y up.</summary>
    public List<Vector2> Points { get; } = new();
    public Vector4 Color = Vector4.One;
    /// <summary>Filled (the points must go round a convex outline) or drawn as a line.</summary>
    public bool Filled = true;
    /// <summary>Line width in UI units, for lines.</summary>
    public float Width = 2f;
    /// <summary>A line that joins its last point back to its first.</summary>
    public bool Closed;
}

/// <summary>
/// Free-form vector drawing in a UI element: arrows, chevrons, route lines. Parts draw in order,
/// so an outline goes first and the body over it. Points are not clipped to the rectangle.
/// </summary>
public sealed class Shape : Graphic
{
    public List<ShapePart> Parts { get; } = new();

    public Shape() => RaycastTarget = false;

    public ShapePart Fill(Vector4 color, params Vector2[] points)
    {
        var p = new ShapePart { Color = color, Filled = true };
        p.Points.AddRange(points);
        Parts.Add(p);
        return p;
    }

    public ShapePart Line(Vector4 color, float width, bool closed, params Vector2[] points)
    {
        var p = new ShapePart { Color = color, Filled = false, Width = width, Closed = closed };
        p.Points.AddRange(points);
        Parts.Add(p);
        return p;
    }

    public void Clear() => Parts.Clear();
}
