namespace Gatehouse.Host.Rendering;

/// <summary>A component that draws debug lines while the debug overlay is on.</summary>
public interface IGizmoDrawer
{
    void OnDrawGizmos();
}

/// <summary>One debug line in world space.</summary>
public readonly record struct GizmoLine(Vector3 From, Vector3 To, Vector4 Color);

/// <summary>
/// Debug lines (the F3 overlay). Nothing is drawn in normal play: while <see cref="OverlayOn"/> is
/// false, <see cref="Collect"/> asks no one. A renderer calls <see cref="Collect"/> once per drawn
/// frame and draws the lines it gets; components add theirs from <see cref="IGizmoDrawer.OnDrawGizmos"/>.
/// </summary>
public static class Gizmos
{
    private static readonly List<GizmoLine> s_lines = new(256);
    private static readonly List<IGizmoDrawer> s_drawers = new(64);
    private static bool s_collecting;

    /// <summary>Whether the debug overlay is on (toggled by F3 in the scenes that offer it).</summary>
    public static bool OverlayOn { get; set; }

    /// <summary>Adds a line; outside <see cref="Collect"/> it is dropped.</summary>
    public static void DrawLine(Vector3 from, Vector3 to, Vector4 color)
    {
        if (s_collecting) s_lines.Add(new GizmoLine(from, to, color));
    }

    /// <summary>
    /// The lines of every drawer on an active object, or none while the overlay is off.
    /// The list is reused by the next call.
    /// </summary>
    public static IReadOnlyList<GizmoLine> Collect(Engine engine)
    {
        s_lines.Clear();
        if (!OverlayOn) return s_lines;
        s_collecting = true;
        try
        {
            foreach (var go in engine.Lifecycle.Objects)
            {
                if (!go.IsAlive || !go.ActiveInHierarchy) continue;
                s_drawers.Clear();
                go.GetComponents(s_drawers);
                foreach (var d in s_drawers)
                    d.OnDrawGizmos(); // a disabled lift still shows where it will travel
            }
        }
        finally
        {
            s_collecting = false;
            s_drawers.Clear();
        }
        return s_lines;
    }
}
