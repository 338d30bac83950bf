using Gatehouse.Host;

namespace Gatehouse.Game.Flow;

/// <summary>
/// Losing the window's focus pauses a running mission behind the pause panel, as the pause button
/// does; the mission stays paused when the focus comes back, until the player resumes it.
/// </summary>
public sealed class MissionFocusPause : Component
{
    public GameManager_QV01? manager;

    protected override void Start() => WindowState.Current.FocusChanged += OnFocus;

    protected override void OnDestroy() => WindowState.Current.FocusChanged -= OnFocus;

    private void OnFocus(bool focused)
    {
        if (focused || !WindowState.Current.PauseOnFocusLoss || manager is not { IsAlive: true } m) return;
        if (!Running(m)) return;
        Log.Info("focus lost: mission paused");
        m.Pause();
    }

    /// <summary>Play is on: time runs and no panel stands in front of it.</summary>
    private static bool Running(GameManager_QV01 m)
        => Time.TimeScale > 0f
           && m.pausePannel is { ActiveSelf: false }
           && m.statementPannel is not { ActiveSelf: true }
           && m.successPannel is not { ActiveSelf: true }
           && m.failPannel is not { ActiveSelf: true };
}
