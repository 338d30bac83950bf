using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// Starts painting the menu's mission cards on spare cores once the first picture is up, so the
/// menu that follows the splash finds them made instead of painting one as it opens.
/// </summary>
public sealed class MissionArtAhead : Component
{
    protected override void Update()
    {
        // Nothing is drawn without a window; and the first frame is left to itself.
        if (Application.IsHeadless) { Enabled = false; return; }
        if (Time.FrameCount < 2) return;
        MissionArt.Prefetch();
        Enabled = false;
    }
}
