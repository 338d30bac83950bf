using Gatehouse.Host;

namespace Gatehouse.Host.Vehicles;

/// <summary>
/// What the driver asks of the vehicle this frame: the keyboard and gamepad axes, plus the held
/// buttons of the on-screen driving controls. One shared instance, because one vehicle is driven at a time.
/// </summary>
public static class VehicleInput
{
    /// <summary>Held on-screen buttons (set by the driving-controls overlay).</summary>
    public static bool UiLeft, UiRight, UiAccelerate, UiBrake;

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

    /// <summary>Hand brake (Space or the gamepad's X).</summary>
    public static bool HandBrake => DrivingControlsGate.DrivingAllowed && (Input.GetKey(Key.Space) || Input.GetKey(Key.GamepadX));

    public static void ReleaseUi() => UiLeft = UiRight = UiAccelerate = UiBrake = false;
}
