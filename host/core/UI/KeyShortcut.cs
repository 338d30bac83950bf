namespace Gatehouse.Host.UI;

/// <summary>
/// Clicks the button on the same object when one of its keys goes down, as a pointer click would,
/// while the button is shown and its panel is the one on top (no horn behind the pause panel).
/// </summary>
public sealed class KeyShortcut : Component
{
    public Key[] Keys = [];
    private Button? _button;

    protected internal override void Awake() => _button = GetComponent<Button>();

    protected internal override void Update()
    {
        if (_button is not { IsActiveAndEnabled: true, Interactable: true } b) return;
        var input = Engine.Current.Input;
        foreach (var k in Keys)
            if (input.GetKeyDown(k))
            {
                var ui = UiSystem.Ensure(Engine.Current);
                if (ui.IsOnTop(b)) ui.Click(b);
                return;
            }
    }
}
