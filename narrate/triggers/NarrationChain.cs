using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Keeps a row of triggers locked (disabled) and unlocks them one at a time: each link's trigger is
/// enabled when the trigger before it (<see cref="head"/> for the first link) raises the event the
/// link names. The chain listens to one trigger at a time and removes itself after the last link.
/// <para>
/// Locking happens in the chain's creation step, so in scene data the chain must come to life
/// before the triggers it locks, or an enable trigger of the row fires before it is locked.
/// A link without a trigger is dropped at creation with a warning; the link after it then listens
/// to the trigger before it. Removing the chain stops it: it lets go of its subscription.
/// </para>
/// </summary>
public sealed class NarrationChain : Component
{
    public NarrationTrigger? head;
    /// <summary>Triggers still to unlock, first to last; the first entry is consumed at each unlock.</summary>
    public List<ChainLink>? links;

    private DisableDestroyEventHandler? subscription;

    protected override void Awake()
    {
        if (links is not null)
        {
            // A working copy: the row is consumed, and a template's list must stay whole.
            var row = new List<ChainLink>(links.Count);
            for (int i = 0; i < links.Count; i++)
            {
                if (links[i].toUnlock is null)
                    Log.Warning("NarrationChain attached to " + GameObject.Name + " has a link without a trigger at position " + i + ". Skipping it");
                else row.Add(links[i]);
            }
            links = row;
        }
        if (!Alive(head) || links is null || links.Count == 0)
        {
            Log.Warning("NarrationChain attached to " + GameObject.Name + " has a null trigger reference or empty list. Disabling script");
            Enabled = false;
            return;
        }
        foreach (var link in links) link.toUnlock!.Enabled = false;
    }

    protected override void Start()
    {
        subscription = Unlock;
        Subscribe();
    }

    protected override void OnDestroy()
    {
        if (subscription is null || !Alive(head) || links is null || links.Count == 0) return;
        if (links[0].unlockOn == UnlockOn.Destroy) head.DestroyEvent -= subscription;
        else head.DisableEvent -= subscription;
    }

    private void Subscribe()
    {
        if (links![0].unlockOn == UnlockOn.Destroy) head!.DestroyEvent += subscription;
        else head!.DisableEvent += subscription;
    }

    private void Unlock(object? sender, EventArgs e)
    {
        if (links is null || links.Count == 0) return;
        var first = links[0];
        // The unlocked trigger's enable step runs inside this call; if it fires and disables itself
        // there, it does so before the chain listens to it, and the chain waits on it for good.
        first.toUnlock!.Enabled = true;
        if (first.unlockOn != UnlockOn.Destroy) head!.DisableEvent -= subscription;
        if (links.Count < 2)
        {
            Destroy(this);
            return;
        }
        head = first.toUnlock;
        links.RemoveAt(0);
        Subscribe();
    }
}
