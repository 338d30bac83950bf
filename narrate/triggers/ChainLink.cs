namespace Narrate;

/// <summary>One step of a <see cref="NarrationChain"/>: the trigger it locks and what unlocks it.</summary>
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
