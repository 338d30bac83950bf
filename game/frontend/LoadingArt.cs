using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>Dresses the loading screen with the card and name of the level being loaded when it opens.</summary>
public sealed class LoadingArt : Component
{
    public Image? art;
    public Text? heading;
    public Text? tip;

    protected override void OnEnable()
    {
        int level = Settings.GetInt(ProgressKeys.CurrentLevel);
        if (level is < 1 or > ProgressKeys.LevelCount) return;
        // The mission's season is painted while the bar fills, not in the frame that builds it.
        TextureSets.PaintAhead(Settings.GetInt(ProgressKeys.CurrentModeSelection) == 2 ? 2 : 1);
        // Nothing is drawn without a window: headless runs skip painting the card.
        if (art is not null && !Application.IsHeadless) art.Texture = MissionArt.For(level, large: true);
        if (heading is not null) heading.Content = $"MISSION {level} · {MissionCatalog.Titles[level - 1].ToUpperInvariant()}";
        if (tip is not null) tip.Content = MissionCatalog.Tips[(level - 1) % MissionCatalog.Tips.Length];
    }
}
