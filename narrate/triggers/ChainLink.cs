namespace Narrate;

/// <summary>
/// One step of a <see cref="NarrationChain"/>: the trigger it locks and what unlocks it. Scene data
/// makes links with <c>new</c>, which unlocks on disabling; a zeroed <c>default</c> link would
/// unlock on destruction.
/// </summary>
public struct ChainLink
{
    public UnlockOn unlockOn = UnlockOn.Disable;
    public NarrationTrigger? toUnlock;

    public ChainLink() { }

    public ChainLink(UnlockOn unlockOn, NarrationTrigger? toUnlock)
    {
        this.unlockOn = unlockOn;
        this.toUnlock = toUnlock;
    }
}
