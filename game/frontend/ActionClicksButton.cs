using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>Lets an action's key press an on-screen button (the horn, rise and dive), exactly as a click on it would.</summary>
public sealed class ActionClicksButton : Component
{
    public string action = "";
    private Button? _button;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Update()
    {
        if (_button is not { Interactable: true } b || !b.GameObject.ActiveInHierarchy) return;
        if (GameControls.WentDown(action)) UiSystem.Ensure(Engine.Current).Click(b);
    }
}
