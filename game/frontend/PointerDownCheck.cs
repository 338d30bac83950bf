using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// A hold button: <see cref="pressing"/> is true while a pointer is down on the control. With
/// <see cref="pressState"/> the control shrinks a little while held; a slider on it springs back
/// to the middle on release.
/// </summary>
public sealed class PointerDownCheck : Component, IPointerDownHandler, IPointerUpHandler
{
    private Button? button;
    private Slider? slider;
    public bool pressing;
    public bool pressState;

    public Button? ButtonWidget => button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        slider = GetComponent<Slider>();
    }

    public void OnPointerDown(PointerEvent e)
    {
        pressing = true;
        if (pressState) Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
    }

    public void OnPointerUp(PointerEvent e)
    {
        pressing = false;
        if (pressState) Transform.LocalScale = Vector3.One;
        if (slider is not null) slider.Value = 0.5f;
    }

    private void OnPress(bool isPressed) => pressing = isPressed;
}
