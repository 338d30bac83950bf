using Gatehouse.Host;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// The on-screen driving controls: four hold buttons whose held state the vehicle reads every
/// frame. Hiding the overlay lets go of all four, so a cut scene never drives on with a held pedal.
/// </summary>
public sealed class DrivingControlsOverlay : Component
{
    public PointerDownCheck? left, right, accelerate, brake;

    protected override void Update()
    {
        VehicleInput.UiLeft = left is { pressing: true };
        VehicleInput.UiRight = right is { pressing: true };
        VehicleInput.UiAccelerate = accelerate is { pressing: true };
        VehicleInput.UiBrake = brake is { pressing: true };
    }

    protected override void OnDisable() => VehicleInput.ReleaseUi();
}
