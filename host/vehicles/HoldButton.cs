using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Vehicles;

/// <summary>What an on-screen driving button asks for while held.</summary>
public enum DrivingControl { SteerLeft, SteerRight, Accelerate, Brake }

/// <summary>
/// An on-screen pedal or steering button that counts while a finger rests on it, not on a click:
/// pointer-down sets its <see cref="VehicleInput"/> flag, the release of the last finger on it
/// clears it, and so does disabling it (hiding the overlay must never leave the jeep steering).
/// The button's own image brightens while held.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public DrivingControl Control;
    /// <summary>Drawn brighter while held (optional).</summary>
    public Image? Face;
    public Vector4 IdleColor = new(0.06f, 0.08f, 0.11f, 0.45f);
    public Vector4 HeldColor = new(0.91f, 0.64f, 0.24f, 0.7f);

    // Pointer ids resting on the button: two fingers on one pedal, one lifted, still holds it.
    private readonly List<int> _pointers = new(2);

    public bool IsHeld => _pointers.Count > 0;

    public void OnPointerDown(PointerEvent e)
    {
        if (!_pointers.Contains(e.PointerId)) _pointers.Add(e.PointerId);
        Apply();
    }

    public void OnPointerUp(PointerEvent e)
    {
        _pointers.Remove(e.PointerId);
        Apply();
    }

    /// <summary>Lets go of every finger at once.</summary>
    public void Release()
    {
        _pointers.Clear();
        Apply();
    }

    protected override void OnEnable() { if (Face) Face!.Color = IdleColor; }
    protected override void OnDisable() => Release();

    private void Apply()
    {
        bool held = IsHeld;
        switch (Control)
        {
            case DrivingControl.SteerLeft: VehicleInput.UiLeft = held; break;
            case DrivingControl.SteerRight: VehicleInput.UiRight = held; break;
            case DrivingControl.Accelerate: VehicleInput.UiAccelerate = held; break;
            case DrivingControl.Brake: VehicleInput.UiBrake = held; break;
        }
        if (Face) Face!.Color = held ? HeldColor : IdleColor;
    }
}
