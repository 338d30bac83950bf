using Gatehouse.Host;

namespace Narrate;

/// <summary>One subtitle line with its optional clip and its display time.</summary>
public sealed class Phrase
{
    /// <summary>Played only when the narration is not in single-audio mode.</summary>
    public AudioClip? audio;
    /// <summary>The line; null counts as empty, and an empty line shows as "&lt;audio&gt;".</summary>
    public string text = "";
    /// <summary>Seconds of scaled time; 0 or less means the manager's default phrase duration.</summary>
    public float duration;

    public bool HasSomethingToPlay() => audio is not null || !string.IsNullOrEmpty(text);
}
