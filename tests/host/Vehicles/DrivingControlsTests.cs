/*
 * Presses the on-screen driving buttons with simulated pointers and reads what VehicleInput then
 * reports. A pointer event goes in through Engine.Input, Frame lets the HoldButton handle it, and
 * Asked shows the resulting steer and throttle, so a frame must run between an event and its
 * check. Virtual pointers act as fingers; Mouse and MouseClick use the physical mouse pointer,
 * which alone can latch the gas. VehicleInput is static and shared by the tests.
 */
using Gatehouse.Host.Tests.UI;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Host.Tests.Vehicles;

public sealed class DrivingControlsTests : UiFixture
{
    private readonly GameObject _overlay;

    public DrivingControlsTests()
    {
        // Button state is static and outlives a test, so anything still held from an earlier one
        // is let go before the overlay is built.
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
        // The screen's middle is at (640, 360) and y grows downwards, so 640 splits left from
        // right and y above 520 is the bottom strip.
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
        // The finger slides off while still down. The button keeps following the finger that
        // pressed it, so only lifting it releases the pedal, wherever that happens.
        Engine.Input.Virtual.MovePointer(new Vector2(640, 360));
        Frame();
        Assert.True(VehicleInput.UiAccelerate);
        Engine.Input.Virtual.PointerUp(new Vector2(640, 360));
        Frame();
        Assert.False(VehicleInput.UiAccelerate);
        // Nothing of the overlay may catch a pointer here, or it would block touches meant for
        // what lies beneath.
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

        // Finger 1 is still on this pedal. The button has to track its fingers separately, because
        // a single pressed flag would be cleared when finger 1 lifts.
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
        // The fingers lift only after the overlay has gone, so these late releases must not
        // disturb the state, nor leave a press behind for when it is shown again.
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

    // The desktop mouse: one pointer, so a quick click on GAS keeps it down while the mouse steers.
    private void Mouse(string name, bool down)
    {
        var m = Engine.Input.Physical;
        m.MovePointer(HoldButton.MousePointerId, Centre(name));
        m.SetPointerDown(HoldButton.MousePointerId, down);
        // The frame is part of the step, so callers can check Asked straight after a Mouse call.
        Frame();
    }

    private void MouseClick(string name, int heldFrames = 0)
    {
        Mouse(name, true);
        // Pressing already took one frame, so heldFrames counts the extra ones: 0 still holds the
        // button for a frame.
        Frame(heldFrames);
        Mouse(name, false);
    }

    [Theory]
    [InlineData(0, true)]    // a click: GAS stays down
    [InlineData(5, true)]    // a short press is still a click
    [InlineData(60, false)]  // held a second and let go: a pedal, not a latch
    public void AMouseClickOnGas_KeepsItDown_AHeldPressDoesNot(int heldFrames, bool latched)
    {
        var gas = _overlay.Transform.Find("Accelerate")!.GameObject.GetComponent<HoldButton>()!;
        gas.LatchOnClick = true;
        MouseClick("Accelerate", heldFrames);
        Frame(10);
        Assert.Equal(latched, VehicleInput.UiAccelerate);
    }

    [Fact]
    public void LatchedGas_StaysDownWhileTheMouseSteers_AndGoesWithTheNextClickOrWithBrake()
    {
        var gas = _overlay.Transform.Find("Accelerate")!.GameObject.GetComponent<HoldButton>()!;
        gas.LatchOnClick = true;
        MouseClick("Accelerate");
        Mouse("SteerLeft", true);
        Frame(20);
        Assert.Equal((-1f, 1f), Asked);
        Mouse("SteerLeft", false);
        // Letting go of the steering button ends the steering only; the latched gas carries on
        // with no pointer on it.
        Assert.Equal((0f, 1f), Asked);

        MouseClick("Accelerate");   // a second click lets go
        Frame(5);
        Assert.Equal((0f, 0f), Asked);

        MouseClick("Accelerate");
        // Pressing the brake drops the latch instead of just outweighing it, so the throttle reads
        // 0, not 1, once the brake is released.
        Mouse("Brake", true);
        Assert.Equal((0f, -1f), Asked);
        Mouse("Brake", false);
        Assert.Equal((0f, 0f), Asked);
        Assert.False(gas.IsLatched);
    }

    [Fact]
    public void AFingerTapOnGas_NeverLatches()
    {
        _overlay.Transform.Find("Accelerate")!.GameObject.GetComponent<HoldButton>()!.LatchOnClick = true;
        var v = Engine.Input.Virtual;
        // Same short press that latches with the mouse, but made by a finger.
        v.PointerDown(Centre("Accelerate"));
        Frame();
        v.PointerUp();
        Frame(5);
        Assert.False(VehicleInput.UiAccelerate);
    }
}
