using Gatehouse.Host;

namespace Gatehouse.Host.Vehicles;

/// <summary>
/// What the driver asks of the vehicle this frame: the keyboard and gamepad axes, plus the held
/// buttons of the on-screen driving controls. One per engine, because one vehicle is driven at a time.
/// </summary>
public static class VehicleInput
{
    /// <summary>Held on-screen buttons (set by the driving-controls overlay).</summary>
    public static bool UiLeft { get => Held?.Left ?? false; set => Buttons.Of(Engine.Current).Left = value; }
    public static bool UiRight { get => Held?.Right ?? false; set => Buttons.Of(Engine.Current).Right = value; }
    public static bool UiAccelerate { get => Held?.Accelerate ?? false; set => Buttons.Of(Engine.Current).Accelerate = value; }
    public static bool UiBrake { get => Held?.Brake ?? false; set => Buttons.Of(Engine.Current).Brake = value; }

    private static Buttons? Held => Engine.HasCurrent ? Engine.Current.GetSystem<Buttons>() : null;

    /// <summary>The held on-screen buttons of one engine.</summary>
    public sealed class Buttons : EngineSystem
    {
        public bool Left, Right, Accelerate, Brake;
        public static Buttons Of(Engine e) => e.GetSystem<Buttons>() ?? e.AddSystem(new Buttons());
    }

    /// <summary>Steering -1 (left) … 1 (right); 0 while the scene's driving controls are hidden.</summary>
    public static float Steer
    {
        get
        {
            if (!DrivingControlsGate.DrivingAllowed) return 0;
            float s = Input.GetAxisRaw("Horizontal");
            if (UiLeft) s -= 1;
            if (UiRight) s += 1;
            return Math.Clamp(s, -1f, 1f);
        }
    }

    /// <summary>Throttle -1 (reverse/brake) … 1 (forward); 0 while the scene's driving controls are hidden.</summary>
    public static float Throttle
    {
        get
        {
            if (!DrivingControlsGate.DrivingAllowed) return 0;
            float t = Input.GetAxisRaw("Vertical");
            if (UiAccelerate) t += 1;
            if (UiBrake) t -= 1;
            return Math.Clamp(t, -1f, 1f);
        }
    }

    /// <summary>Hand brake: the named button "HandBrake" when the game maps one, else Space or the gamepad's X.</summary>
    public static bool HandBrake => DrivingControlsGate.DrivingAllowed
        && (Engine.Current.Input.IsKnownButton("HandBrake") ? Input.GetButton("HandBrake") : Input.GetKey(Key.Space) || Input.GetKey(Key.GamepadX));

    public static void ReleaseUi()
    {
        if (Held is { } b) b.Left = b.Right = b.Accelerate = b.Brake = false;
    }
}
