using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>Paints a mission card into its image the first time the image is shown, so the menu opens without painting all ten.</summary>
public sealed class MissionArtImage : Component
{
    public int level;
    public bool large;
    /// <summary>A level page's card: while it shows, the loading screen's large card of its level is painted ahead.</summary>
    public bool loadingCardAhead;

    protected override void OnEnable()
    {
        // Nothing is drawn without a window, so headless runs skip the painting.
        if (Application.IsHeadless) return;
        var image = GetComponent<Image>();
        if (image is null || image.Texture is not null) return;
        MissionArt.Prefetch();
        image.Texture = MissionArt.For(level, large);
        if (loadingCardAhead && !large) MissionArt.Prefetch(level, large: true);
    }
}
