using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Vehicles;

/// <summary>What an on-screen driving button asks for while held.</summary>
public enum DrivingControl { SteerLeft, SteerRight, Accelerate, Brake }

/// <summary>
/// An on-screen pedal or steering button that counts while a finger rests on it, not on a click:
/// pointer-down sets its <see cref="VehicleInput"/> flag, the release of the last finger on it
/// clears it, and so does disabling it (hiding the overlay must never leave the jeep steering).
/// The button's own image brightens while held. With <see cref="LatchOnClick"/> a quick click of
/// the desktop mouse leaves it held (a cruise pedal), so one mouse can hold GAS and steer; the next
/// mouse press on it, or on BRAKE, lets go.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public DrivingControl Control;
    /// <summary>Drawn brighter while held (optional).</summary>
    public Image? Face;
    public Vector4 IdleColor = new(0.06f, 0.08f, 0.11f, 0.45f);
    public Vector4 HeldColor = new(0.91f, 0.64f, 0.24f, 0.7f);
    /// <summary>A quick mouse click keeps the button held (see the class summary).</summary>
    public bool LatchOnClick;
    /// <summary>Pointer id of the desktop mouse; fingers never latch.</summary>
    public const int MousePointerId = 0;
    /// <summary>A press released within this many seconds (unscaled) is a click, not a hold.</summary>
    public const float ClickSeconds = 0.35f;

    private bool _latched, _unlatchPress;
    private double _downAt;

    // Pointer ids resting on the button: two fingers on one pedal, one lifted, still holds it.
    private readonly List<int> _pointers = new(2);

    public bool IsHeld => _pointers.Count > 0 || _latched;
    /// <summary>Held by a mouse click rather than by a pointer resting on it.</summary>
    public bool IsLatched => _latched;

    public void OnPointerDown(PointerEvent e)
    {
        if (e.PointerId == MousePointerId)
        {
            _downAt = Engine.Current.Time.UnscaledTimeAsDouble;
            _unlatchPress = _latched;
            _latched = false;
            if (!LatchOnClick) ReleaseLatchedSiblings();
        }
        if (!_pointers.Contains(e.PointerId)) _pointers.Add(e.PointerId);
        Apply();
    }

    public void OnPointerUp(PointerEvent e)
    {
        _pointers.Remove(e.PointerId);
        if (LatchOnClick && e.PointerId == MousePointerId && !_unlatchPress
            && Engine.Current.Time.UnscaledTimeAsDouble - _downAt <= ClickSeconds) _latched = true;
        _unlatchPress = false;
        Apply();
    }

    /// <summary>Lets go of every finger and of the latch at once.</summary>
    public void Release()
    {
        _pointers.Clear();
        _latched = _unlatchPress = false;
        Apply();
    }

    // BRAKE or a steering arrow pressed by the mouse: BRAKE lets go of a latched GAS, steering does not.
    private void ReleaseLatchedSiblings()
    {
        if (Control != DrivingControl.Brake || Transform.Parent is not { } parent) return;
        foreach (var c in parent.Children)
            if (c.GameObject.GetComponent<HoldButton>() is { IsLatched: true } other && other != this) other.Release();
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
