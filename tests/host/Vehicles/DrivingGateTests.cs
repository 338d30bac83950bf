/*
 * Checks when axis input may reach VehicleInput: it passes with no driving overlay in the scene,
 * is held at zero while an overlay exists but is hidden, and passes again once that is shown. Both
 * axes stay set throughout, so only the overlay's state can change the result, one frame later.
 */
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Host.Tests.Vehicles;

public sealed class DrivingGateTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void HiddenDrivingControls_KeepTheKeyboardFromDriving_UntilTheyAreShown()
    {
        _engine.Input.Virtual.SetAxis("Vertical", 1);
        _engine.Input.Virtual.SetAxis("Horizontal", -1);
        _engine.RunFrame(0.02f);
        Assert.Equal((1f, -1f), (VehicleInput.Throttle, VehicleInput.Steer)); // no overlay in the scene: free

        var overlay = DrivingControls.Build(UiBuilder.Canvas("Hud").Transform);
        overlay.SetActive(false); // a cut scene
        _engine.RunFrame(0.02f);
        Assert.Equal((0f, 0f), (VehicleInput.Throttle, VehicleInput.Steer));

        overlay.SetActive(true); // the hand-over
        _engine.RunFrame(0.02f);
        Assert.Equal((1f, -1f), (VehicleInput.Throttle, VehicleInput.Steer));
    }
}
