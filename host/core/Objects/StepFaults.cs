using System.Globalization;

namespace Gatehouse.Host;

/// <summary>
/// Logs the steps of components that throw. The first failure of a component's step is written
/// with its stack; after that the failures are counted, and one line per component and step sums
/// them up every <see cref="SummaryInterval"/> seconds of unscaled time while they go on, and at
/// scene unload. A step that throws every frame would otherwise bury the log in stacks.
/// </summary>
internal sealed class StepFaults
{
    public const double SummaryInterval = 5.0;

    private sealed class Entry(string type, string step, string name, double firstAt)
    {
        public readonly string Type = type, Step = step, Name = name;
        public int Total = 1, Unreported;
        public double LastLineAt = firstAt;
        public string LastError = "";
    }

    private readonly Engine _engine;
    private readonly Dictionary<(Component, string), Entry> _entries = new();
    private readonly List<(Component, string)> _dropped = new();

    internal StepFaults(Engine engine) => _engine = engine;

    public void Report(Component c, string step, Exception ex)
    {
        double now = _engine.Time.UnscaledTimeAsDouble;
        if (!_entries.TryGetValue((c, step), out var e))
        {
            e = new Entry(c.GetType().Name, step, SafeName(c), now);
            _entries.Add((c, step), e);
            _engine.Log.Error($"{e.Type}.{step} on '{e.Name}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            return;
        }
        e.Total++;
        e.Unreported++;
        e.LastError = $"{ex.GetType().Name}: {ex.Message}";
        if (now - e.LastLineAt >= SummaryInterval) WriteSummary(e, now);
    }

    /// <summary>Writes what is still uncounted and forgets the components that are gone.</summary>
    public void Flush()
    {
        double now = _engine.Time.UnscaledTimeAsDouble;
        foreach (var (key, e) in _entries)
        {
            if (e.Unreported > 0) WriteSummary(e, now);
            if (!key.Item1.IsAlive) _dropped.Add(key);
        }
        foreach (var key in _dropped) _entries.Remove(key);
        _dropped.Clear();
    }

    private void WriteSummary(Entry e, double now)
    {
        string times = e.Unreported == 1 ? "once more" : $"{e.Unreported} more times";
        _engine.Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"{e.Type}.{e.Step} on '{e.Name}' threw {times} in {now - e.LastLineAt:0.0} s ({e.Total} in all), last {e.LastError}"));
        e.Unreported = 0;
        e.LastLineAt = now;
    }

    private static string SafeName(Component c)
    {
        try { return c.GameObject.Name; } catch { return "?"; }
    }
}
