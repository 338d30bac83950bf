using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Writes one log line for every answer of the narration manager: "narration accepted: ID" or
/// "narration refused: ID", with the id the scene gave the narration (or its first line). The demo
/// rooms keep it so a run can be read back from the log.
/// </summary>
public sealed class NarrationLogger : Component
{
    /// <summary>Names of the scene's narrations.</summary>
    public Dictionary<Narration, string> names = new(ReferenceEqualityComparer.Instance);

    private NarrationManager? subscribed;
    private Action<Narration?, bool>? handler;

    protected override void OnEnable()
    {
        handler ??= Answered;
        subscribed = NarrationManager.instance;
        if (Alive(subscribed)) subscribed.NarrationAnswered += handler;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null) subscribed.NarrationAnswered -= handler;
        subscribed = null;
    }

    /// <summary>The id a log line uses for a narration.</summary>
    public string NameOf(Narration? n)
    {
        if (n is null) return "(none)";
        if (names.TryGetValue(n, out var id)) return id;
        var first = n.phrases is { Length: > 0 } p ? p[0]?.text : null;
        return string.IsNullOrEmpty(first) ? "(unnamed)" : "\"" + first + "\"";
    }

    private void Answered(Narration? n, bool accepted)
        => Log.Info((accepted ? "narration accepted: " : "narration refused: ") + NameOf(n));
}
