using System.Text;

namespace Gatehouse.Host;

/// <summary>A component that adds a text panel to the debug overlay (F3).</summary>
public interface IDebugPanel
{
    /// <summary>Writes the panel's lines; called only while the overlay is on, once per drawn frame.</summary>
    void WriteDebugPanel(StringBuilder sink);
}

/// <summary>
/// Text panels of the debug overlay. The overlay asks for them only while it is on, so a panel's
/// writer costs nothing in normal play. Panels come from components on active objects.
/// </summary>
public static class DebugPanels
{
    /// <summary>
    /// Fills the first entries of <paramref name="texts"/> with one text per panel of an active
    /// object, disabled components included (a switched-off manager is worth seeing), and returns
    /// how many. Builders are kept and reused from call to call.
    /// </summary>
    public static int Collect(Engine engine, List<StringBuilder> texts)
    {
        ArgumentNullException.ThrowIfNull(engine);
        int used = 0;
        var panels = new List<IDebugPanel>(4);
        foreach (var go in engine.Lifecycle.Objects)
        {
            if (!go.IsAlive || !go.ActiveInHierarchy) continue;
            panels.Clear();
            go.GetComponents(panels);
            foreach (var p in panels)
            {
                if (used == texts.Count) texts.Add(new StringBuilder(512));
                var sb = texts[used++];
                sb.Clear();
                p.WriteDebugPanel(sb);
            }
        }
        return used;
    }
}
