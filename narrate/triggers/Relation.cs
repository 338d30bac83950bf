namespace Narrate;

/// <summary>How a counter's new value must compare with a <see cref="CountingNarrationTrigger"/>'s target.</summary>
public enum Relation
{
    GreaterThan = 0,
    GreaterThanOrEqualTo = 1,
    /// <summary>Exact floating-point equality: fractional steps may never land on it.</summary>
    Equal = 2,
    LessThan = 3,
    LessThanOrEqualTo = 4,
}
