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
/// Named buttons and axes over the physical controls. Every device writes key states through
/// <see cref="SetKey"/> and analogue sticks through <see cref="SetStick"/>; the frame edge
/// (<see cref="BeginFrame"/>) turns them into went-down, released and held for that frame.
/// A key pressed and released between two frames still counts as down and released once.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressedSinceFrame = new bool[(int)Key.Count];
    private readonly bool[] _releasedSinceFrame = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _heldFrame = new bool[(int)Key.Count];
    private readonly Dictionary<string, Key[]> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Key neg1, Key pos1, Key neg2, Key pos2, int stickAxis)> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axisOverride = new(StringComparer.Ordinal);
    private Vector2 _stick;

    public InputState()
    {
        MapButton("Submit", Key.Enter, Key.Space, Key.GamepadA);
        MapButton("Jump", Key.Space, Key.GamepadA);
        MapButton("Cancel", Key.Escape, Key.GamepadB);
        MapButton("Fire1", Key.LeftControl, Key.MouseLeft);
        MapAxis("Horizontal", Key.A, Key.D, Key.Left, Key.Right, 0);
        MapAxis("Vertical", Key.S, Key.W, Key.Down, Key.Up, 1);
    }

    /// <summary>Pointer position in window pixels (origin top-left).</summary>
    public Vector2 PointerPosition { get; set; }
    public float ScrollDelta { get; set; }

    public void MapButton(string name, params Key[] keys) => _buttons[name] = keys;
    public void MapAxis(string name, Key negative, Key positive, Key negative2, Key positive2, int stickAxis)
        => _axes[name] = (negative, positive, negative2, positive2, stickAxis);

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (held && !_held[i]) _pressedSinceFrame[i] = true;
        if (!held && _held[i]) _releasedSinceFrame[i] = true;
        _held[i] = held;
    }

    /// <summary>Left stick, each axis -1..1 (y up).</summary>
    public void SetStick(Vector2 value) => _stick = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    /// <summary>Forces an axis value (the virtual device's <c>axis</c> command); NaN clears it.</summary>
    public void SetAxisOverride(string axis, float value)
    {
        if (float.IsNaN(value)) _axisOverride.Remove(axis);
        else _axisOverride[axis] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Latches this frame's edges. Called by the engine at the start of every frame.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            _down[i] = _pressedSinceFrame[i];
            _up[i] = _releasedSinceFrame[i];
            _heldFrame[i] = _held[i] || _down[i];
            _pressedSinceFrame[i] = false;
            _releasedSinceFrame[i] = false;
        }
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

    /// <summary>Keyboard gives exactly -1, 0 or 1; a stick gives its value when the keys are idle.</summary>
    public float GetAxisRaw(string name)
    {
        if (_axisOverride.TryGetValue(name, out var forced)) return forced;
        if (!_axes.TryGetValue(name, out var a)) return 0f;
        int v = 0;
        if (_heldFrame[(int)a.pos1] || _heldFrame[(int)a.pos2]) v += 1;
        if (_heldFrame[(int)a.neg1] || _heldFrame[(int)a.neg2]) v -= 1;
        if (v != 0) return v;
        float s = a.stickAxis == 0 ? _stick.X : _stick.Y;
        return MathF.Abs(s) < 0.15f ? 0f : s;
    }

    public float GetAxis(string name) => GetAxisRaw(name);

    public bool IsKnownButton(string name) => _buttons.ContainsKey(name);
    public bool IsKnownAxis(string name) => _axes.ContainsKey(name);

    /// <summary>Releases everything (focus lost, scene scripts ending).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++) SetKey((Key)i, false);
        _stick = Vector2.Zero;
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
