using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// A 2D trigger area that switches the subtitle display between plain and typed lines when an
/// object tagged "Player" enters it; the demo rooms type their lines past the gate.
/// </summary>
public sealed class SubtitleStyleZone : Component
{
    public SubtitleManager? subtitles;
    /// <summary>Typed (letter by letter) when true, whole lines when false.</summary>
    public bool typing = true;

    protected override void OnTriggerEnter2D(Contact contact)
    {
        if (contact.Other.CompareTag("Player") && Alive(subtitles)) subtitles.typing = typing;
    }
}
