using Gatehouse.Host;

namespace Gatehouse.Game.Flow;

/// <summary>
/// Where the menu opens when a mission sends the player back to it: 0 the main menu, 1 or 2 the
/// cards of that campaign. It lives with the engine, so a fresh start of the game opens as always.
/// </summary>
public static class MenuEntry
{
    public static int Campaign { get => s_campaign.Value; set => s_campaign.Value = value; }
    private static readonly EngineStatic<int> s_campaign = new(StaticScope.Engine);
}
