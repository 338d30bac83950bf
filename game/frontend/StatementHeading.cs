using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>Titles the statement panel with the number and name of the level being played.</summary>
public sealed class StatementHeading : Component
{
    public Text? heading;

    protected override void OnEnable()
    {
        int level = Settings.GetInt(ProgressKeys.CurrentLevel);
        if (heading is null || level is < 1 or > ProgressKeys.LevelCount) return;
        heading.Content = $"MISSION {level}  ·  {MissionCatalog.Titles[level - 1].ToUpperInvariant()}";
    }
}
