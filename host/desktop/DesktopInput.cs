using Raylib_cs;
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// Reads Raylib's keyboard, mouse and first gamepad into the core's physical input device, once per
/// frame before the engine's frame. The mouse is pointer 0 in window pixels (the UI maps pixels to
/// its units); the window's size goes to the UI at the same time so both agree.
/// </summary>
public static class DesktopInput
{
    private static readonly (Key key, KeyboardKey rl)[] s_keys = BuildKeys();
    private static readonly (Key key, GamepadButton rl)[] s_pad =
    [
        (Key.GamepadA, GamepadButton.RightFaceDown), (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadX, GamepadButton.RightFaceLeft), (Key.GamepadY, GamepadButton.RightFaceUp),
        (Key.GamepadStart, GamepadButton.MiddleRight), (Key.GamepadBack, GamepadButton.MiddleLeft),
        (Key.GamepadDpadLeft, GamepadButton.LeftFaceLeft), (Key.GamepadDpadRight, GamepadButton.LeftFaceRight),
        (Key.GamepadDpadUp, GamepadButton.LeftFaceUp), (Key.GamepadDpadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadLeftBumper, GamepadButton.LeftTrigger1), (Key.GamepadRightBumper, GamepadButton.RightTrigger1),
    ];

    private static readonly Dictionary<KeyboardKey, Key> s_keyOf = s_keys.ToDictionary(k => k.rl, k => k.key);

    /// <summary>One engine's raw-tap connection and its scratch set of keys tapped between polls.</summary>
    private sealed class State : EngineSystem
    {
        public readonly HashSet<Key> Queued = new();
        public X11Taps? Taps;
        public bool TapsTried;
        public static State Of(Engine e) => e.GetSystem<State>() ?? e.AddSystem(new State());
        public override void Dispose() { Taps?.Dispose(); Taps = null; TapsTried = false; }
    }

    /// <summary>True when the button went down since the last poll, also when it came up again before it.</summary>
    private static bool WentDown(MouseButton button, int rawPresses, bool inWindow)
        => Raylib.IsMouseButtonPressed(button) || rawPresses > 0 && inWindow && !Raylib.IsMouseButtonDown(button);

    /// <summary>Closes the raw-input connection (the window is closing).</summary>
    public static void Close(Engine engine) => engine.GetSystem<State>()?.Dispose();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>Polls every device into <paramref name="engine"/>'s input and tells the UI the window size.</summary>
    public static void Poll(Engine engine)
    {
        var dev = engine.Input.Physical;
        var s = State.Of(engine);
        UiSystem.Ensure(engine).SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // A press and release inside one window frame still reaches the game: down first, then up.
        // Raylib keeps a queue of key presses, so a key tapped between two polls is found there.
        for (int rl = Raylib.GetKeyPressed(); rl != 0; rl = Raylib.GetKeyPressed())
            if (s_keyOf.TryGetValue((KeyboardKey)rl, out var tapped)) s.Queued.Add(tapped);
        foreach (var (key, rl) in s_keys) Apply(dev, key, Raylib.IsKeyPressed(rl) || s.Queued.Contains(key), Raylib.IsKeyDown(rl));
        s.Queued.Clear();

        // For the mouse it keeps only the state at each poll; the raw presses say what happened between.
        if (!s.TapsTried) { s.TapsTried = true; s.Taps = X11Taps.TryOpen(); }
        int leftRaw = s.Taps?.TakePresses(out int rightRaw) ?? (rightRaw = 0);
        bool inWindow = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        bool leftPressed = WentDown(MouseButton.Left, leftRaw, inWindow);
        Apply(dev, Key.MouseLeft, leftPressed, Raylib.IsMouseButtonDown(MouseButton.Left));
        Apply(dev, Key.MouseRight, WentDown(MouseButton.Right, rightRaw, inWindow), Raylib.IsMouseButtonDown(MouseButton.Right));

        var mouse = Raylib.GetMousePosition();
        var last = engine.Input.Pointers.FirstOrDefault(p => p.Id == 0);
        if (mouse != last.Position || leftPressed) dev.MovePointer(0, mouse);
        if (leftPressed) dev.SetPointerDown(0, true);
        if (!Raylib.IsMouseButtonDown(MouseButton.Left)) dev.SetPointerDown(0, false);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) dev.AddScroll(wheel);

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (key, rl) in s_pad) Apply(dev, key, Raylib.IsGamepadButtonPressed(0, rl), Raylib.IsGamepadButtonDown(0, rl));
            // Raylib's stick y grows downward; ours grows upward.
            dev.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        }
        else dev.SetStick(Vector2.Zero);

        // Losing focus would leave keys stuck down.
        if (!Raylib.IsWindowFocused())
            foreach (var (key, _) in s_keys) dev.SetKey(key, false);
    }

    private static void Apply(InputDevice dev, Key key, bool pressed, bool down)
    {
        if (pressed) dev.SetKey(key, true);
        dev.SetKey(key, down);
    }
}
