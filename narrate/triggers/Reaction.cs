namespace Narrate;

/// <summary>What a trigger does to itself once the manager (or its list) has answered.</summary>
public enum Reaction
{
    /// <summary>Remove the trigger component at the end of the frame; the object stays.</summary>
    Destroy = 0,
    /// <summary>Destroy the trigger's whole object at the end of the frame.</summary>
    DestroyGameobject = 1,
    /// <summary>Disable the trigger component at once.</summary>
    Disable = 2,
    /// <summary>Deactivate the trigger's object at once (its routines end).</summary>
    DisableGameobject = 3,
    /// <summary>Ignore firings for <see cref="NarrationTrigger.ResetCooldown"/> seconds, then re-arm.</summary>
    Reset = 4,
}
