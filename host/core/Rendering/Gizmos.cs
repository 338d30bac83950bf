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
    /// <summary>One engine's overlay switch and the lines of its frame.</summary>
    public sealed class State : EngineSystem
    {
        internal readonly List<GizmoLine> Lines = new(256);
        internal readonly List<IGizmoDrawer> Drawers = new(64);
        internal bool Collecting;
        public bool OverlayOn;
        public static State Of(Engine e) => e.GetSystem<State>() ?? e.AddSystem(new State());
    }

    private static State? Current => Engine.HasCurrent ? Engine.Current.GetSystem<State>() : null;

    /// <summary>Whether the debug overlay is on (toggled by F3 in the scenes that offer it).</summary>
    public static bool OverlayOn
    {
        get => Current?.OverlayOn ?? false;
        set { if (value || Engine.HasCurrent) State.Of(Engine.Current).OverlayOn = value; }
    }

    /// <summary>Adds a line; outside <see cref="Collect"/> it is dropped.</summary>
    public static void DrawLine(Vector3 from, Vector3 to, Vector4 color)
    {
        if (Current is { Collecting: true } s) s.Lines.Add(new GizmoLine(from, to, color));
    }

    /// <summary>
    /// The lines of every drawer on an active object, or none while the overlay is off.
    /// The list is reused by the next call.
    /// </summary>
    public static IReadOnlyList<GizmoLine> Collect(Engine engine)
    {
        var s = State.Of(engine);
        s.Lines.Clear();
        if (!s.OverlayOn) return s.Lines;
        s.Collecting = true;
        try
        {
            foreach (var go in engine.Lifecycle.Objects)
            {
                if (!go.IsAlive || !go.ActiveInHierarchy) continue;
                s.Drawers.Clear();
                go.GetComponents(s.Drawers);
                foreach (var d in s.Drawers)
                    d.OnDrawGizmos(); // a disabled lift still shows where it will travel
            }
        }
        finally
        {
            s.Collecting = false;
            s.Drawers.Clear();
        }
        return s.Lines;
    }
}
