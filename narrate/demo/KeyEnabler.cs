using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Shows its keys once the trigger it waits on is no longer enabled, and keeps showing them every
/// frame after that (a key hidden by other logic comes back at the next frame). It reads the
/// trigger's own enabled flag: a trigger whose object was merely deactivated still reads enabled,
/// so it never releases. A trigger that has been destroyed counts as done.
/// </summary>
public sealed class KeyEnabler : Component
{
    public NarrationTrigger? waitingOn;
    public GameObject?[]? keysToEnable;

    protected override void Update()
    {
        if (Alive(waitingOn) && waitingOn.Enabled) return;
        if (keysToEnable is null) return;
        foreach (var key in keysToEnable)
            if (Alive(key)) key.SetActive(true); // picked-up keys are gone for good
    }
}
