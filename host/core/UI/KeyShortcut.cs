namespace Gatehouse.Host.UI;

/// <summary>
/// Clicks the button on the same object when one of its keys goes down, as a pointer click would,
/// while the button is shown and its panel is the one on top (no horn behind the pause panel).
/// </summary>
public sealed class KeyShortcut : Component
{
    public Key[] Keys = [];
    /// <summary>An action of the engine's action map: its bound keys replace <see cref="Keys"/>, so a rebind reaches the button.</summary>
    public string? Action;
    private Button? _button;
    private int _seen = -1;

    protected internal override void Awake() => _button = GetComponent<Button>();

    // A button on a panel that is off while the scene loads looks its keys up then, not when it shows.
    protected internal override void PrepareWhileOff() => FollowBindings();

    protected internal override void Update()
    {
        FollowBindings();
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

    private void FollowBindings()
    {
        if (Action is not null && GameOptions.Of(Engine.Current).Version != _seen && Engine.Current.GetSystem<InputActions>() is { } map && map.Find(Action) is not null)
        {
            _seen = GameOptions.Of(Engine.Current).Version;
            Keys = map.BoundKeys(Action);
        }
    }
}
