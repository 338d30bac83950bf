namespace Gatehouse.Host.UI;

/// <summary>
/// Resolves rectangles. Every element has a frame that maps its parent's units to canvas units
/// (canvas = <see cref="Node.Offset"/> + <see cref="Node.Scale"/> × local); an element's local
/// rectangle lies in its parent's units. Objects without a rectangle pass their parent's through.
/// </summary>
public static class UiLayout
{
    /// <summary>One resolved element.</summary>
    public readonly record struct Node(UiRect Local, Vector2 Offset, Vector2 Scale, Canvas? Canvas)
    {
        /// <summary>The rectangle in canvas units (y up, origin bottom-left of the canvas).</summary>
        public UiRect CanvasRect => new(Offset.X + Scale.X * Local.X, Offset.Y + Scale.Y * Local.Y, Scale.X * Local.Width, Scale.Y * Local.Height);
    }

    /// <summary>The size of a canvas in its units and its pixels-per-unit scale for a screen size.</summary>
    public static (Vector2 size, float scale) CanvasSize(Vector2 reference, float screenWidth, float screenHeight, float userScale = 1f)
    {
        float rw = reference.X > 0 ? reference.X : 1280, rh = reference.Y > 0 ? reference.Y : 720;
        float s = MathF.Min(screenWidth / rw, screenHeight / rh) * (userScale > 0 ? userScale : 1f);
        if (!(s > 0)) s = 1;
        return (new Vector2(screenWidth / s, screenHeight / s), s);
    }

    public static Node Root(Canvas? canvas, Engine engine)
    {
        // Only read: adding the system here could happen inside another system's step.
        var ui = engine.GetSystem<UiSystem>();
        var (size, _) = CanvasSize(canvas?.ReferenceResolution ?? new Vector2(1280, 720), ui?.ScreenWidth ?? 1280, ui?.ScreenHeight ?? 720, ui?.UserScaleOf(canvas) ?? 1f);
        return new Node(new UiRect(0, 0, size.X, size.Y), Vector2.Zero, Vector2.One, canvas);
    }

    /// <summary>Resolves an element by walking up to its canvas (or to the screen when there is none).</summary>
    public static Node Resolve(RectTransform rt) => ResolveObject(rt.GameObject, rt);

    private static Node ResolveObject(GameObject go, RectTransform? rt)
    {
        var canvas = go.GetComponent<Canvas>();
        var parent = go.Transform.Parent;
        if (canvas is not null && !HasCanvasAbove(parent)) return Root(canvas, Engine.Current);
        Node p = parent is null ? Root(null, Engine.Current) : ResolveObject(parent.GameObject, parent.GameObject.GetComponent<RectTransform>());
        return rt is null ? p : Child(p, rt);
    }

    private static bool HasCanvasAbove(Transform? t)
    {
        for (; t is not null; t = t.Parent) if (t.GameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    /// <summary>Lays out one element inside its parent's node.</summary>
    public static Node Child(in Node parent, RectTransform rt)
    {
        var pr = parent.Local;
        var a0 = pr.Min + pr.Size * rt.AnchorMin;
        var a1 = pr.Min + pr.Size * rt.AnchorMax;
        var size = a1 - a0 + rt.SizeDelta;
        var pivotPt = a0 + (a1 - a0) * rt.Pivot + rt.AnchoredPosition;
        var local = new UiRect(pivotPt.X - size.X * rt.Pivot.X, pivotPt.Y - size.Y * rt.Pivot.Y, size.X, size.Y);
        var s3 = rt.Transform.LocalScale;
        var s = new Vector2(s3.X, s3.Y);
        // Scaling about the pivot: canvas = O + S × (pivot + s × (p − pivot)).
        var offset = parent.Offset + parent.Scale * pivotPt * (Vector2.One - s);
        return new Node(local, offset, parent.Scale * s, parent.Canvas);
    }
}
