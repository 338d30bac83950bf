using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// A shared counter that game code raises and lowers. Every change, even by 0, is announced through
/// <see cref="CountChanged"/>; counting triggers fire inside <see cref="Increment"/> and
/// <see cref="Decrement"/>. The count starts at <see cref="initialCount"/> from the counter's first
/// frame; changes before that are overwritten, and a counter that is never enabled counts from 0.
/// </summary>
public sealed class NarrationCountElement : Component
{
    /// <summary>Raised after every change, with this counter as sender and the new count.</summary>
    public event CountEventHandler? CountChanged;

    public float initialCount;

    private float count;

    protected override void Start() => count = initialCount;

    public void Increment(float by)
    {
        count += by;
        Announce();
    }

    public void Decrement(float by)
    {
        count -= by;
        Announce();
    }

    private void Announce()
    {
        // The handler list is an immutable snapshot: handlers may come and go while it runs.
        var handlers = CountChanged;
        handlers?.Invoke(this, new CountEventArgs(count));
    }
}
