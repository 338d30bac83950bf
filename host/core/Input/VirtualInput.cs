namespace Gatehouse.Host;

/// <summary>
/// The virtual input device that tests, the script runner and autoplay drive. It is an
/// <see cref="InputDevice"/> like the physical one, merged by the same frame edge; only its
/// convenience calls are new. Positions are window pixels (origin top-left).
/// </summary>
public sealed class VirtualInput
{
    /// <summary>Pointer id of the virtual device's one pointer, as it appears in <see cref="InputState.Pointers"/>.</summary>
    public const int PointerId = 1000;
    private readonly InputState _input;

    internal VirtualInput(InputState input, InputDevice device) { _input = input; Device = device; }

    public InputDevice Device { get; }

    public void Press(Key key) => Device.SetKey(key, true);
    public void Release(Key key) => Device.SetKey(key, false);

    /// <summary>Presses the first key mapped to a named button ("Submit", "Jump", "Cancel").</summary>
    public void PressButton(string name) => Device.SetKey(_input.FirstKeyOf(name), true);
    public void ReleaseButton(string name) => Device.SetKey(_input.FirstKeyOf(name), false);

    /// <summary>
    /// Tilts the virtual stick along the named axis ("Horizontal" is x, "Vertical" is y), the path a
    /// gamepad takes; the stick's dead zone applies.
    /// </summary>
    public void SetAxis(string axis, float value)
    {
        int a = _input.StickAxisOf(axis);
        var s = Device.Stick;
        if (a == 0) s.X = value; else s.Y = value;
        Device.SetStick(s);
    }

    /// <summary>
    /// Pointer calls take a finger number for touch-like use (hold the throttle and steer at once);
    /// finger n appears as pointer id <see cref="PointerId"/> + n.
    /// </summary>
    public void MovePointer(Vector2 position, int finger = 0) => Device.MovePointer(finger, position);
    public void PointerDown(Vector2 position, int finger = 0) { Device.MovePointer(finger, position); Device.SetPointerDown(finger, true); }
    public void PointerUp(Vector2 position, int finger = 0) { Device.MovePointer(finger, position); Device.SetPointerDown(finger, false); }
    public void PointerUp(int finger = 0) => Device.SetPointerDown(finger, false);
    public void Scroll(float steps) => Device.AddScroll(steps);
    public void ReleaseAll() => Device.ReleaseAll();
}
