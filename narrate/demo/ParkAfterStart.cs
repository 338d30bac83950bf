using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Lets another component of the room take its first-enable step with the scene, then switches it
/// off in the first frame, so that whatever enables it later wakes it without that step. The final
/// lift uses it: its first enabling forgets a rider already aboard, and the ending always finds the
/// player aboard.
/// </summary>
public sealed class ParkAfterStart : Component
{
    public Component? target;

    protected override void Update()
    {
        if (Alive(target)) target.Enabled = false;
        Enabled = false;
    }
}
