using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Narrate;

/// <summary>
/// A menu button that switches the player's "Subtitles" setting on and off and shows its state.
/// Greyed out while the game is in text mode, since lines then show whatever the setting says.
/// Finds the button on its own object and the label beneath it when scene data leaves them unset.
/// </summary>
public sealed class SubtitleToggle : Component
{
    public Button? button;
    public Text? label;
    public string onText = "Subtitles: On";
    public string offText = "Subtitles: Off";
    public string alwaysText = "Subtitles: Always on";

    private Action? _onClick;

    /// <summary>The stored setting reads as on (1).</summary>
    public static bool IsOn => Settings.GetInt(SubtitleManager.PrefsKey) == 1;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        label ??= GetComponentInChildren<Text>(includeInactive: true);
        _onClick = Toggle;
        button?.OnClick.AddListener(_onClick);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (button is not null && _onClick is not null) button.OnClick.RemoveListener(_onClick);
    }

    // The setting can change from elsewhere (another menu, a script) while this menu is open.
    protected override void Update() => Refresh();

    /// <summary>Flips the stored setting (anything but 1 counts as off, so it becomes 1).</summary>
    public void Toggle()
    {
        if (NarrationManager.TextMode) return;
        Settings.SetInt(SubtitleManager.PrefsKey, IsOn ? 0 : 1);
        Refresh();
    }

    private void Refresh()
    {
        bool always = NarrationManager.TextMode;
        if (button is not null) button.Interactable = !always;
        if (label is not null) label.Content = always ? alwaysText : IsOn ? onText : offText;
    }
}
