namespace Gatehouse.Host;

/// <summary>
/// A scene that should hold still while the window is away (a narration room): losing the focus
/// freezes time and holds the voice bus where it is; getting it back lets both go on. Missions have
/// their own rule (they pause behind the pause panel and wait for the player).
/// </summary>
public sealed class PauseWhileUnfocused : Component
{
    private bool _holding;
    private float _timeScale = 1f;

    protected internal override void Update()
    {
        var window = WindowState.Of(Engine.Current);
        if (window.AwayAndHeld && !_holding)
        {
            _holding = true;
            _timeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            AudioSystem.Ensure(Engine.Current).PauseBus(AudioBus.Voice, true);
        }
        else if (!window.AwayAndHeld && _holding) Let();
    }

    private void Let()
    {
        _holding = false;
        if (Time.TimeScale == 0f) Time.TimeScale = _timeScale;
        AudioSystem.Ensure(Engine.Current).PauseBus(AudioBus.Voice, false);
    }

    protected internal override void OnDisable() { if (_holding) Let(); }
}
