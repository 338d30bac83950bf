using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// The options screen: a row of tabs, one section shown at a time, every change stored and applied
/// at once. Back (Esc, pad B; its focus scope's Back) or the Back button closes it and returns to
/// what was behind it. While a key of the controls list waits for its new key, Esc cancels the wait
/// instead of closing, and Enter or an arrow is taken as the new key.
/// </summary>
public sealed class OptionsPanel : Component
{
    public Button[] tabs = [];
    public GameObject[] sections = [];
    /// <summary>What the last rebind did ("Throttle: K", "H is already Horn; choose another key").</summary>
    public Text? message;
    /// <summary>Shown in the audio section when the game has no sound device.</summary>
    public GameObject? noSoundNote;
    public AudioClip? buttonSound;

    private int _shown;
    private int _captureFrame;

    /// <summary>The binding waiting for a key, or null.</summary>
    public KeyBindingButton? Capturing { get; private set; }
    public int Shown => _shown;
    public bool IsOpen => GameObject.ActiveSelf;

    public void Open()
    {
        GameObject.SetActive(true);
        Show(_shown);
        if (message is not null) message.Content = "";
        Log.Info("options opened");
    }

    public void Close()
    {
        if (Capturing is not null) CancelRebind();
        GameObject.SetActive(false);
        Log.Info("options closed");
    }

    public void Show(int section)
    {
        _shown = Math.Clamp(section, 0, sections.Length - 1);
        if (Capturing is not null) CancelRebind();
        for (int i = 0; i < sections.Length; i++)
        {
            sections[i].SetActive(i == _shown);
            if (i < tabs.Length && tabs[i].TargetGraphic is Image img) img.Color = i == _shown ? UiPalette.Accent : UiPalette.Secondary;
            if (i < tabs.Length && tabs[i].GetComponentInChildren<Text>() is { } t) t.Color = i == _shown ? UiPalette.TextDark : UiPalette.Text;
        }
        // The keys carry on from the tab just picked.
        if (_shown < tabs.Length && GameObject.ActiveInHierarchy) UiSystem.Ensure(Engine.Current).SetFocus(tabs[_shown]);
        if (noSoundNote is not null) noSoundNote.SetActive(!AudioSystem.Ensure(Engine.Current).HasSoundDevice);
    }

    // While a binding waits, the panel's keys (Enter, Esc, the arrows) are the new key, not navigation.
    private void HoldFocusKeys(bool hold)
    {
        if (GetComponent<FocusScope>() is not { } scope) return;
        scope.Navigable = !hold;
        // Nothing focused: Confirm has no button to press while Enter is being taken as a key.
        if (hold) { _back = scope.Back; scope.Back = null; UiSystem.Ensure(Engine.Current).SetFocus(null); }
        else if (_back is not null) scope.Back = _back;
    }

    private Button? _back;

    public void BeginRebind(KeyBindingButton binding)
    {
        if (Capturing is not null) Capturing.Refresh();
        else HoldFocusKeys(true);
        Capturing = binding;
        _captureFrame = Time.FrameCount;
        binding.ShowWaiting();
        if (message is not null) message.Content = $"Press the new {(binding.slot == BindingSlot.Pad ? "pad button" : "key")} for {GameControls.Current.Find(binding.action)?.Label}; Esc cancels.";
    }

    private void EndCapture()
    {
        var b = Capturing;
        Capturing = null;
        HoldFocusKeys(false);
        if (b?.GetComponent<Button>() is { } button) UiSystem.Ensure(Engine.Current).SetFocus(button);
    }

    private void CancelRebind()
    {
        var b = Capturing;
        EndCapture();
        b?.Refresh();
        if (message is not null) message.Content = "Unchanged.";
    }

    public void RestoreDefaults()
    {
        if (Capturing is not null) CancelRebind();
        GameControls.Current.RestoreDefaults();
        if (message is not null) message.Content = "Every control is back on its default key.";
        Log.Info("controls restored to their defaults");
    }

    protected override void Update()
    {
        if (Capturing is { } binding)
        {
            // The press that started the wait (Enter on a focused row) is not the new key.
            if (Time.FrameCount == _captureFrame) return;
            if (Input.GetKeyDown(Key.Escape)) { CancelRebind(); return; }
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                if (k is Key.MouseLeft or Key.MouseRight || !Input.GetKeyDown(k)) continue;
                bool pad = InputActions.IsPadButton(k);
                if (pad != (binding.slot == BindingSlot.Pad)) continue;
                var result = GameControls.Current.Rebind(binding.action, binding.slot, k);
                EndCapture();
                binding.Refresh();
                if (message is not null) message.Content = result.Message;
                Log.Info("rebind: " + result.Message);
                return;
            }
        }
    }
}
