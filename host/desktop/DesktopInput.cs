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

    private static readonly HashSet<KeyboardKey> s_queued = new();

    /// <summary>Polls every device into <paramref name="engine"/>'s input and tells the UI the window size.</summary>
    public static void Poll(Engine engine)
    {
        var dev = engine.Input.Physical;
        UiSystem.Ensure(engine).SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // A press and release inside one window frame still reaches the game: down first, then up.
        // Raylib's key state misses a tap that goes down and up inside one event poll; its queue of
        // pressed keys does not.
        s_queued.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) s_queued.Add((KeyboardKey)k);
        foreach (var (key, rl) in s_keys) Apply(dev, key, Raylib.IsKeyPressed(rl) || s_queued.Contains(rl), Raylib.IsKeyDown(rl));
        Apply(dev, Key.MouseLeft, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left));
        Apply(dev, Key.MouseRight, Raylib.IsMouseButtonPressed(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Right));

        var mouse = Raylib.GetMousePosition();
        var last = engine.Input.Pointers.FirstOrDefault(p => p.Id == 0);
        if (mouse != last.Position || Raylib.IsMouseButtonPressed(MouseButton.Left)) dev.MovePointer(0, mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) dev.SetPointerDown(0, true);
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
