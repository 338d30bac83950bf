using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Waits for the final narration trigger to be gone (its Destroy reaction after its narration was
/// accepted), then puts the lobster on the final lift, starts the lift, shows the blockers and
/// disables itself. It acts in the first frame after the removal took effect.
/// </summary>
public sealed class TheEnd : Component
{
    public Elevator? finalLift;
    public NarrationTrigger? finalNarration;
    public GameObject? finalLiftBlockers;
    public GameObject? lobster;

    protected override void Update()
    {
        if (Alive(finalNarration)) return;
        if (Alive(lobster) && Alive(finalLift)) lobster.Transform.SetParent(finalLift.Transform, worldPositionStays: true);
        if (Alive(finalLift)) finalLift.Enabled = true;
        if (Alive(finalLiftBlockers)) finalLiftBlockers.SetActive(true);
        Enabled = false;
    }
}
