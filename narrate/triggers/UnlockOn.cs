namespace Narrate;

/// <summary>Which event of the trigger before a chain link unlocks the link's trigger.</summary>
public enum UnlockOn
{
    /// <summary>The previous trigger's destruction.</summary>
    Destroy = 0,
    /// <summary>The previous trigger's disabling (any value but 0 means this).</summary>
    Disable = 1,
}
