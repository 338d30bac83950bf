using Gatehouse.Host;

namespace Gatehouse.Game.Flow;

/// <summary>
/// Sits on the success panel and pops up what the win changed: the winter campaign opening (the
/// first time mode 2 unlocks) and the end of the campaign (level 10). The panel shows before the
/// unlock is written, so the keys are compared on the panel's first frame rather than when it shows.
/// </summary>
public sealed class SuccessNotices : Component
{
    /// <summary>Inactive holders of the notices' pop-ups; activating one shows it.</summary>
    public GameObject? modeUnlocked;
    public GameObject? campaignComplete;

    private int _modeBefore;
    private bool _pending;

    protected override void OnEnable()
    {
        _modeBefore = Settings.GetInt(ProgressKeys.ModeSelection);
        _pending = true;
    }

    protected override void Update()
    {
        if (!_pending) return;
        _pending = false;
        if (_modeBefore < 2 && Settings.GetInt(ProgressKeys.ModeSelection) >= 2 && modeUnlocked) modeUnlocked.SetActive(true);
        if (GameManager_QV01.instance is { } gm && gm.Levels == ProgressKeys.LevelCount && campaignComplete) campaignComplete.SetActive(true);
    }
}
