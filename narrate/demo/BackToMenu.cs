using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Escape ("Cancel") leaves the demo room for the menu scene, when the game has one. With an
/// <see cref="askPanel"/> it asks first: the room and its voice hold still behind the question, a second
/// Escape (or Stay) carries on, Leave goes.
/// </summary>
public sealed class BackToMenu : Component
{
    /// <summary>The scene to go back to.</summary>
    public string menuScene = "GUI";
    /// <summary>The "leave the room?" question, shown on Escape; none leaves at once.</summary>
    public GameObject? askPanel;
    private float _timeScale = 1f;
    private int _answeredFrame = -1;

    public bool Asking => askPanel is { ActiveSelf: true };

    protected override void Update()
    {
        if (!Input.GetButtonDown("Cancel") || !Engine.Current.Scenes.Exists(menuScene)) return;
        // The question's own Back (the panel's Stay) already took this Escape.
        if (_answeredFrame == Time.FrameCount) return;
        if (askPanel is null) Leave();
        else if (Asking) Stay();
        else
        {
            _timeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            AudioSystem.Ensure(Engine.Current).PauseBus(AudioBus.Voice, true);
            askPanel.SetActive(true);
        }
    }

    public void Leave()
    {
        Time.TimeScale = 1f;
        AudioSystem.Ensure(Engine.Current).PauseBus(AudioBus.Voice, false);
        SceneManager.LoadScene(menuScene);
    }

    public void Stay()
    {
        _answeredFrame = Time.FrameCount;
        askPanel?.SetActive(false);
        Time.TimeScale = _timeScale;
        AudioSystem.Ensure(Engine.Current).PauseBus(AudioBus.Voice, false);
    }
}
