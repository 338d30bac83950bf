using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Fires when the manager's interaction button goes down while <see cref="triggeredBy"/> is within
/// <see cref="proximity"/>. The handler is made once, at the first enabling's first-frame step, and
/// subscribed to the manager's <see cref="NarrationManager.InteractPressed"/> then and at every
/// later enabling; disabling unsubscribes it, so a disabled trigger hears no presses.
/// </summary>
public sealed class InteractiveNarrationTrigger : NarrationTrigger
{
    /// <summary>Measure in the x-y plane only (depth does not count).</summary>
    public bool is2D;
    public Transform? triggeredBy;
    /// <summary>World units; a press at or below this distance fires.</summary>
    public float proximity;

    private InteractionEventHandler? handler;

    protected override void Awake()
    {
        if (!Alive(triggeredBy))
        {
            Log.Warning("InteractiveNarrationTrigger Warning: " + GameObject.Name + " has no TriggeredBy object and will never fire unless one is assigned. Disabling script");
            Enabled = false;
        }
    }

    protected override void Start()
    {
        handler = CheckTrigger;
        var manager = NarrationManager.instance;
        if (Alive(manager)) manager.InteractPressed += handler;
    }

    protected override void OnEnable()
    {
        // At the very first enabling the handler does not exist yet; Start subscribes it.
        var manager = NarrationManager.instance;
        if (Alive(manager) && handler is not null) manager.InteractPressed += handler;
    }

    protected override void OnDisable()
    {
        var manager = NarrationManager.instance;
        if (Alive(manager)) manager.InteractPressed -= handler;
        Disabled();
    }

    private void CheckTrigger(object? sender, EventArgs e)
    {
        if (!Alive(triggeredBy)) return;
        var offset = triggeredBy.Position - Transform.Position;
        if (is2D) offset.Z = 0f;
        if (offset.Length() <= proximity) Trigger();
    }
}
