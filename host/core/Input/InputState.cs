namespace Gatehouse.Host;

/// <summary>Physical controls the game knows. Devices (keyboard, gamepad, the virtual device) set them.</summary>
public enum Key
{
    None, Enter, Space, Escape, Tab, Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Left, Right, Up, Down, LeftShift, LeftControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadStart, GamepadBack,
    GamepadDpadLeft, GamepadDpadRight, GamepadDpadUp, GamepadDpadDown, GamepadLeftBumper, GamepadRightBumper,
    MouseLeft, MouseRight,
    Count,
}

/// <summary>
/// Named buttons and axes over the physical controls. Two devices feed it: <see cref="Physical"/>
/// (the desktop's keyboard, mouse and gamepad) and <see cref="Virtual"/> (tests, scripts, autoplay).
/// The frame edge (<see cref="BeginFrame"/>) merges them into went-down, released and held for that
/// frame; a key pressed and released between two frames still counts as down and released once.
/// </summary>
public sealed class InputState
{
    public const float StickDeadZone = 0.15f;
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _heldFrame = new bool[(int)Key.Count];
    private readonly Dictionary<string, Key[]> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Key[] negative, Key[] positive, int stickAxis)> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axisOverride = new(StringComparer.Ordinal);
    private readonly InputDevice[] _devices;
    private readonly List<PointerState> _pointers = new(4);
    private Vector2 _stick;

    public InputState()
    {
        Physical = new InputDevice(this, "physical", 0);
        var virt = new InputDevice(this, "virtual", VirtualInput.PointerId);
        Virtual = new VirtualInput(this, virt);
        _devices = [Physical, virt];
        // Space is the jump; the narrator's line is skipped with Enter, so a jump never skips it.
        MapButton("Submit", Key.Enter, Key.E, Key.GamepadX);
        MapButton("Jump", Key.Space, Key.GamepadA);
        MapButton("Cancel", Key.Escape, Key.GamepadB);
        MapButton("Fire1", Key.LeftControl, Key.MouseLeft);
        // Panels: Confirm presses the focused button, Back backs out, Pause pauses and resumes, Nav* move the focus.
        MapButton("Confirm", Key.Enter, Key.GamepadA);
        MapButton("Back", Key.Escape, Key.GamepadB);
        MapButton("Pause", Key.Escape, Key.GamepadStart);
        MapButton("NavLeft", Key.Left, Key.GamepadDpadLeft);
        MapButton("NavRight", Key.Right, Key.GamepadDpadRight);
        MapButton("NavUp", Key.Up, Key.GamepadDpadUp);
        MapButton("NavDown", Key.Down, Key.GamepadDpadDown);
        MapAxis("Horizontal", Key.A, Key.D, Key.Left, Key.Right, 0);
        MapAxis("Vertical", Key.S, Key.W, Key.Down, Key.Up, 1);
    }

    /// <summary>The desktop's keyboard, mouse (pointer 0) and gamepad write here.</summary>
    public InputDevice Physical { get; }
    /// <summary>The virtual device: same merge, same frame edge.</summary>
    public VirtualInput Virtual { get; }

    /// <summary>Position of the pointer that moved last, in window pixels (origin top-left).</summary>
    public Vector2 PointerPosition
    {
        get => LastPointerPosition;
        set => Physical.MovePointer(0, value);
    }
    internal Vector2 LastPointerPosition;

    /// <summary>The merged left stick this frame, each axis −1..1 (y up), before any dead zone.</summary>
    public Vector2 Stick => _stick;

    /// <summary>Wheel steps this frame (positive scrolls up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Every pointer of every device this frame.</summary>
    public IReadOnlyList<PointerState> Pointers => _pointers;

    public void MapButton(string name, params Key[] keys) => _buttons[name] = keys;
    public void MapAxis(string name, Key negative, Key positive, Key negative2, Key positive2, int stickAxis)
        => _axes[name] = ([negative, negative2], [positive, positive2], stickAxis);
    /// <summary>An axis read from any number of keys each way (Key.None entries are skipped) and a stick axis (0 x, 1 y, −1 none).</summary>
    public void MapAxis(string name, Key[] negative, Key[] positive, int stickAxis) => _axes[name] = (negative, positive, stickAxis);

    /// <summary>Sets a key of the physical device.</summary>
    public void SetKey(Key key, bool held) => Physical.SetKey(key, held);

    /// <summary>Sets the physical left stick, each axis −1..1 (y up).</summary>
    public void SetStick(Vector2 value) => Physical.SetStick(value);

    /// <summary>Forces an axis value over every device; NaN clears it.</summary>
    public void SetAxisOverride(string axis, float value)
    {
        if (float.IsNaN(value)) _axisOverride.Remove(axis);
        else _axisOverride[axis] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Latches this frame's edges from every device. Called by the engine at the start of every frame.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _heldFrame.Length; i++)
        {
            bool held = false, down = false, up = false;
            foreach (var d in _devices)
            {
                held |= d.Held[i];
                down |= d.PressedSince[i];
                up |= d.ReleasedSince[i];
                d.PressedSince[i] = false;
                d.ReleasedSince[i] = false;
            }
            _down[i] = down;
            _up[i] = up;
            _heldFrame[i] = held || down;
        }
        _stick = Vector2.Zero;
        float scroll = 0;
        _pointers.Clear();
        foreach (var d in _devices)
        {
            _stick += d.Stick;
            scroll += d.ScrollSince;
            d.ScrollSince = 0;
            foreach (var p in d.Pointers)
            {
                _pointers.Add(new PointerState(d.PointerIdBase + p.Id, p.Position, p.Held, p.PressedSince, p.ReleasedSince, p.DownPosition, p.UpPosition));
                p.PressedSince = p.ReleasedSince = p.Moved = false;
            }
        }
        _stick = Vector2.Clamp(_stick, -Vector2.One, Vector2.One);
        ScrollDelta = scroll;
    }

    public bool GetKey(Key key) => _heldFrame[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    public bool GetButton(string name) => Any(name, _heldFrame);
    public bool GetButtonDown(string name) => Any(name, _down);
    public bool GetButtonUp(string name) => Any(name, _up);

    private bool Any(string name, bool[] table)
    {
        if (!_buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys) if (table[(int)k]) return true;
        return false;
    }

    /// <summary>Keyboard gives exactly −1, 0 or 1; a stick gives its value (dead zone applied) when the keys are idle.</summary>
    public float GetAxisRaw(string name)
    {
        if (_axisOverride.TryGetValue(name, out var forced)) return forced;
        if (!_axes.TryGetValue(name, out var a)) return 0f;
        int v = 0;
        if (AnyHeld(a.positive)) v += 1;
        if (AnyHeld(a.negative)) v -= 1;
        if (v != 0) return v;
        if (a.stickAxis < 0) return 0f;
        float s = a.stickAxis == 0 ? _stick.X : _stick.Y;
        return MathF.Abs(s) < StickDeadZone ? 0f : s;
    }

    public float GetAxis(string name) => GetAxisRaw(name);

    private bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys) if (k != Key.None && _heldFrame[(int)k]) return true;
        return false;
    }

    public bool IsKnownButton(string name) => _buttons.ContainsKey(name);
    public bool IsKnownAxis(string name) => _axes.ContainsKey(name);

    internal Key FirstKeyOf(string button)
        => _buttons.TryGetValue(button, out var keys) && keys.Length > 0 ? keys[0] : throw new ArgumentException($"no button named \"{button}\"");

    internal int StickAxisOf(string axis)
        => _axes.TryGetValue(axis, out var a) ? a.stickAxis : throw new ArgumentException($"no axis named \"{axis}\"");

    /// <summary>Releases everything on every device (focus lost, scene scripts ending).</summary>
    public void ReleaseAll()
    {
        foreach (var d in _devices) d.ReleaseAll();
        _axisOverride.Clear();
    }
}

/// <summary>Static view of the running engine's input, for component code.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static Vector2 PointerPosition => S.PointerPosition;
}
