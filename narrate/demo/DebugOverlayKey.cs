using Gatehouse.Host;
using Gatehouse.Host.Rendering;

namespace Narrate;

/// <summary>F3 switches the debug overlay (the lifts' travel lines) on and off.</summary>
public sealed class DebugOverlayKey : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) Gizmos.OverlayOn = !Gizmos.OverlayOn;
    }

    // The overlay belongs to the room that offered it.
    protected override void OnDestroy() => Gizmos.OverlayOn = false;
}
