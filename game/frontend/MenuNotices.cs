using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// Pops up, once, in the menu what the player has opened since last there: the winter campaign
/// (mode 2). The stored <see cref="SeenKey"/> remembers that the notice was shown.
/// </summary>
public sealed class MenuNotices : Component
{
    public const string SeenKey = "Mode2NoticeSeen";

    /// <summary>Inactive holder of the notice's pop-up; activating it shows it.</summary>
    public GameObject? modeUnlocked;

    protected override void Start()
    {
        if (Settings.GetInt(Flow.ProgressKeys.ModeSelection) < 2 || Settings.GetInt(SeenKey) != 0) return;
        Settings.SetInt(SeenKey, 1);
        if (modeUnlocked) modeUnlocked.SetActive(true);
    }
}
