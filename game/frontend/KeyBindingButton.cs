using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// One binding of one action in the controls list: shows its key, and a click asks the options
/// screen to wait for the next key (or pad button) to put there.
/// </summary>
public sealed class KeyBindingButton : Component
{
    public string action = "";
    public BindingSlot slot;
    public OptionsPanel? panel;
    public Text? label;
    private int _seen = -1;

    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(() => panel?.BeginRebind(this));
        Refresh();
    }

    protected override void Update()
    {
        if (panel is not null && panel.Capturing == this) return;
        if (GameOptions.Current.Version != _seen) Refresh();
    }

    public void ShowWaiting() { if (label is not null) label.Content = slot == BindingSlot.Pad ? "press a button…" : "press a key…"; }

    public void Refresh()
    {
        _seen = GameOptions.Current.Version;
        if (label is not null) label.Content = KeyNames.Of(GameControls.Current.Binding(action, slot));
    }
}
