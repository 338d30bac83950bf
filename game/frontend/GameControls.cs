using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// Every action the game reads and the keys it ships with. Contexts keep the defaults apart where
/// two actions are live at once ("walk" is the narration rooms, "panel" any open panel); the same
/// arrows steer the jeep and tilt the helicopter because the two never drive at once. "road" is the
/// jeep and the truck, "sea" the submarine: R puts a car back on the road and makes the boat rise,
/// so the boat's way back onto its route has a key of its own.
/// </summary>
public static class GameControls
{
    public const string Throttle = "Throttle", Brake = "Brake", SteerLeft = "SteerLeft", SteerRight = "SteerRight";
    public const string HandBrake = "HandBrake", Horn = "Horn", Camera = "Camera", Rise = "Rise", Dive = "Dive", BackOnRoad = "BackOnRoad", BackOnRoute = "BackOnRoute";
    public const string HeliThrottleUp = "HeliThrottleUp", HeliThrottleDown = "HeliThrottleDown";
    public const string StickForward = "StickForward", StickBack = "StickBack", StickLeft = "StickLeft", StickRight = "StickRight";
    public const string Jump = "Jump", Interact = "Interact", Pause = "Pause", Confirm = "Confirm", Back = "Back";

    /// <summary>Named axes of the helicopter's stick (the car's are "Horizontal" and "Vertical").</summary>
    public const string StickHorizontalAxis = "StickHorizontal", StickVerticalAxis = "StickVertical";

    /// <summary>The engine's action map with the game's actions in it (defined on first use).</summary>
    public static InputActions Map(Engine engine)
    {
        var map = InputActions.Of(engine);
        if (map.Find(Back) is null) Install(map);
        return map;
    }

    public static InputActions Current => Map(Engine.Current);

    public static bool Held(string action) => Current.IsHeld(action);
    public static bool WentDown(string action) => Current.WentDown(action);

    private static void Install(InputActions m)
    {
        m.Define(Throttle, "Throttle / forward", "drive,road,sea,walk", Key.Up, Key.W, Key.GamepadDpadUp);
        m.Define(Brake, "Brake / reverse", "drive,road,sea,walk", Key.Down, Key.S, Key.GamepadDpadDown);
        m.Define(SteerLeft, "Steer left", "drive,road,sea,walk", Key.Left, Key.A, Key.GamepadDpadLeft);
        m.Define(SteerRight, "Steer right", "drive,road,sea,walk", Key.Right, Key.D, Key.GamepadDpadRight);
        m.Define(HandBrake, "Hand brake", "drive,road,sea", Key.Space, Key.None, Key.GamepadX);
        m.Define(Horn, "Horn", "drive,road,sea", Key.H, Key.None, Key.GamepadY);
        m.Define(Camera, "Camera", "drive,road,sea", Key.C, Key.None, Key.GamepadBack);
        m.Define(Rise, "Rise (submarine)", "sea", Key.R, Key.None, Key.GamepadRightBumper);
        m.Define(Dive, "Dive (submarine)", "sea", Key.F, Key.None, Key.GamepadLeftBumper);
        m.Define(BackOnRoad, "Back on the road", "road", Key.R, Key.None, Key.GamepadRightBumper);
        m.Define(BackOnRoute, "Back on the route (submarine)", "sea", Key.T, Key.None, Key.GamepadA);
        m.Define(HeliThrottleUp, "Helicopter throttle up", "heli", Key.Space, Key.None, Key.GamepadRightBumper);
        m.Define(HeliThrottleDown, "Helicopter throttle down", "heli", Key.LeftShift, Key.None, Key.GamepadLeftBumper);
        m.Define(StickForward, "Stick forward", "heli", Key.Up, Key.W, Key.GamepadDpadUp);
        m.Define(StickBack, "Stick back", "heli", Key.Down, Key.S, Key.GamepadDpadDown);
        m.Define(StickLeft, "Stick left", "heli", Key.Left, Key.A, Key.GamepadDpadLeft);
        m.Define(StickRight, "Stick right", "heli", Key.Right, Key.D, Key.GamepadDpadRight);
        m.Define(Jump, "Jump", "walk", Key.Space, Key.None, Key.GamepadA);
        m.Define(Interact, "Interact / skip line", "walk", Key.Enter, Key.E, Key.GamepadX);
        m.Define(Pause, "Pause", "drive,road,sea,heli,walk", Key.Escape, Key.None, Key.GamepadStart);
        m.Define(Confirm, "Confirm", "panel", Key.Enter, Key.None, Key.GamepadA);
        m.Define(Back, "Back", "panel", Key.Escape, Key.Backspace, Key.GamepadB);

        // The names the components have always read now come from the map.
        m.BindAxis("Horizontal", SteerLeft, SteerRight, 0);
        m.BindAxis("Vertical", Brake, Throttle, 1);
        m.BindAxis(StickHorizontalAxis, StickLeft, StickRight, 0);
        m.BindAxis(StickVerticalAxis, StickBack, StickForward, 1);
        m.BindButton("HandBrake", HandBrake);
        m.BindButton("Jump", Jump);
        m.BindButton("Submit", Interact);
        m.BindButton("Cancel", Back, Pause);
        m.BindButton("Back", Back);
        m.BindButton("Pause", Pause);
        m.BindButton("Confirm", Confirm);
    }
}
