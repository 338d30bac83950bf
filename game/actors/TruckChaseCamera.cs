using Gatehouse.Host;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Actors;

/// <summary>Puts the chase camera on the truck, a little farther back and higher than for the jeep.</summary>
public sealed class TruckChaseCamera : Component
{
    public CarCamera? Camera;
    public float Distance = 16f, Height = 6f;

    protected override void OnEnable()
    {
        if (!Camera) return;
        Camera!.Target = GetComponent<CarController>();
        Camera.ThirdPersonDistance = Distance;
        Camera.ThirdPersonHeight = Height;
        Camera.Snap();
    }
}
