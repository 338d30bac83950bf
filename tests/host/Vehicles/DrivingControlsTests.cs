using Gatehouse.Host.Tests.UI;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Host.Tests.Vehicles;

public sealed class DrivingControlsTests : UiFixture
{
    private readonly GameObject _overlay;

    public DrivingControlsTests()
    {
        VehicleInput.ReleaseUi();
        _overlay = DrivingControls.Build(Canvas.Transform);
        Frame();
    }

    private Vector2 Centre(string name) => CentreOf(_overlay.Transform.Find(name)!.GameObject.GetComponent<HoldButton>()!);
    private static (float Steer, float Throttle) Asked => (VehicleInput.Steer, VehicleInput.Throttle);

    [Theory]
    [InlineData("SteerLeft", -1, 0, true)]
    [InlineData("SteerRight", 1, 0, true)]
    [InlineData("Brake", 0, -1, false)]
    [InlineData("Accelerate", 0, 1, false)]
    public void HeldButton_DrivesUntilReleased_FromItsCornerOfTheScreen(string name, float steer, float throttle, bool onTheLeft)
    {
        var p = Centre(name);
        Assert.Equal(onTheLeft, p.X < 640);
        Assert.True(p.Y > 520, $"{name} at {p} is not along the bottom");

        Engine.Input.Virtual.PointerDown(p);
        for (int i = 0; i < 10; i++) { Frame(); Assert.Equal((steer, throttle), Asked); }
        Engine.Input.Virtual.PointerUp(p);
        Frame();
        Assert.Equal((0f, 0f), Asked);
        Assert.False(VehicleInput.UiLeft || VehicleInput.UiRight || VehicleInput.UiAccelerate || VehicleInput.UiBrake);
    }

    [Fact]
    public void ReleasedAwayFromTheButton_StillLetsGo_AndTheMiddleOfTheScreenIsNotCovered()
    {
        Engine.Input.Virtual.PointerDown(Centre("Accelerate"));
        Frame();
        Engine.Input.Virtual.MovePointer(new Vector2(640, 360));
        Frame();
        Assert.True(VehicleInput.UiAccelerate);
        Engine.Input.Virtual.PointerUp(new Vector2(640, 360));
        Frame();
        Assert.False(VehicleInput.UiAccelerate);
        Assert.Null(Ui.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void TwoFingers_SteerAndAccelerateTogether_AndTwoOnOnePedalHoldUntilBothLift()
    {
        var v = Engine.Input.Virtual;
        v.PointerDown(Centre("SteerLeft"), finger: 0);
        v.PointerDown(Centre("Accelerate"), finger: 1);
        Frame();
        Assert.Equal((-1f, 1f), Asked);
        v.PointerUp(finger: 0);
        Frame();
        Assert.Equal((0f, 1f), Asked);

        v.PointerDown(Centre("Accelerate"), finger: 2);
        Frame();
        v.PointerUp(finger: 1);
        Frame();
        Assert.True(VehicleInput.UiAccelerate);
        v.PointerUp(finger: 2);
        Frame();
        Assert.False(VehicleInput.UiAccelerate);
    }

    [Theory]
    [InlineData(false)]  // hidden with the level's overlay object
    [InlineData(true)]   // thrown away with the scene
    public void HidingTheOverlay_ReleasesEverythingHeld(bool destroy)
    {
        var v = Engine.Input.Virtual;
        v.PointerDown(Centre("SteerRight"), finger: 0);
        v.PointerDown(Centre("Accelerate"), finger: 1);
        Frame();
        Assert.Equal((1f, 1f), Asked);

        if (destroy) GameObject.Destroy(_overlay); else _overlay.SetActive(false);
        Frame();
        Assert.Equal((0f, 0f), Asked);
        v.PointerUp(finger: 0);
        v.PointerUp(finger: 1);
        Frame();
        if (destroy) return;

        // Shown again, it starts released and holds again from a fresh press.
        _overlay.SetActive(true);
        Frame();
        Assert.Equal((0f, 0f), Asked);
        v.PointerDown(Centre("Brake"));
        Frame();
        Assert.Equal((0f, -1f), Asked);
        v.PointerUp();
        Frame();
        Assert.Equal((0f, 0f), Asked);
    }
}
