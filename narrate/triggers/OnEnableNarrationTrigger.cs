namespace Narrate;

/// <summary>
/// Fires every time it is enabled: right after creation, whenever scene logic or a chain enables it,
/// and whenever its object is reactivated.
/// </summary>
public sealed class OnEnableNarrationTrigger : NarrationTrigger
{
    protected override void OnEnable() => Trigger();
}
