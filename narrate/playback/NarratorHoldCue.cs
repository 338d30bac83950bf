using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Shows <see cref="cue"/> while the narration manager holds the character still, so a player who
/// presses a key and sees nothing happen learns why (and, where lines can be skipped, how to move on).
/// </summary>
public sealed class NarratorHoldCue : Component
{
    public GameObject? cue;

    protected override void Update()
    {
        var m = NarrationManager.instance;
        bool held = Alive(m) && m.isPlaying && m.disableCharacterWhileNarrating
            && Alive(m.characterController) && !m.characterController.Enabled;
        if (Alive(cue) && cue.ActiveSelf != held) cue.SetActive(held);
    }
}
