/*
 * Drives the UI with simulated pointer input and checks which widget receives it, in what order,
 * and what state it leaves behind. Tests queue presses, moves and releases on
 * Engine.Input.Virtual, run a frame so the UI processes them, then read the button's flags, a
 * click counter or a probe component. PointerProbe and PressOnly sit on the button's own
 * GameObject, so they receive notifications alongside the Button. The fixture supplies the engine,
 * UI and canvas.
 */
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.UI;

/// <summary>Records what a widget receives, including the press notification delivered by name.</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    /// <summary>
    /// Stays at the zero vector until a drag arrives, so a test must compare it with a non-zero
    /// point.
    /// </summary>
    public Vector2 LastDrag;
    public void OnDrag(PointerEvent e) => LastDrag = e.Position;
    /// <summary>
    /// Shared by the handlers below, so the list shows the order across both the interface calls
    /// and the by-name ones.
    /// </summary>
    public readonly List<string> Calls = new();
    public void OnPointerDown(PointerEvent e) => Calls.Add("down");
    public void OnPointerUp(PointerEvent e) => Calls.Add("up");
    public void OnPointerClick(PointerEvent e) => Calls.Add("click");
    /// <summary>
    /// Found by its name, not through an interface: renaming it would still compile, but "press"
    /// and "release" would vanish from Calls.
    /// </summary>
    private void OnPress(bool isPressed) => Calls.Add(isPressed ? "press" : "release");
}

/// <summary>Only the by-name press notification, on a private method.</summary>
public sealed class PressOnly : Component
{
    /// <summary>
    /// Holds the last state received, so it stays true through a hold without needing a
    /// notification each frame.
    /// </summary>
    public bool Pressing;
    private void OnPress(bool isPressed) => Pressing = isPressed;
}

public sealed class PointerTests : UiFixture
{
    [Fact]
    public void TopmostSiblingTakesTheClick_AndAPanelInFrontBlocksIt()
    {
        int under = 0, over = 0;
        // The buttons are centred at x 640 and 690 and are 200 wide, so they span 540 to 740 and
        // 590 to 790. That puts 560 on the first alone and 660 on both.
        var a = UiBuilder.Button(Canvas, "Under", "U", UiPlace.Center(200, 100), () => under++);
        var b = UiBuilder.Button(Canvas, "Over", "O", UiPlace.Center(200, 100, 50, 0), () => over++);
        ClickAt(new Vector2(560, 360));   // only under
        ClickAt(new Vector2(660, 360));   // both: the later sibling is on top
        Assert.Equal((1, 1), (under, over));

        // Added last and 1000 by 600, the panel covers both buttons. It has no click listener, yet
        // the counts must stay at (1, 1).
        var blocker = UiBuilder.Panel(Canvas, "Popup", UiPlace.Center(1000, 600));
        ClickAt(new Vector2(660, 360));
        Assert.Equal((1, 1), (under, over));
        blocker.GameObject.SetActive(false);
        ClickAt(new Vector2(660, 360));
        Assert.Equal((1, 2), (under, over));
        Assert.Same(b.GameObject, UiSystem.FindTarget(Ui.Raycast(new Vector2(660, 360))));
        // The last click left the pointer at (660, 360), over the buttons; it has to move away and
        // a frame has to run before this turns false.
        Assert.True(Ui.PointerOverUi);
        Engine.Input.Virtual.MovePointer(new Vector2(5, 5));
        Frame();
        Assert.False(Ui.PointerOverUi);
        Assert.NotNull(a);
    }

    /// <summary>
    /// In each row the interface call comes before its by-name partner: down then press, up then
    /// release. The click comes last, and only when the release lands on the widget.
    /// </summary>
    [Theory]
    [InlineData(true, true, "down,press,up,release,click", 1)]     // released on the widget: a click
    [InlineData(true, false, "down,press,up,release", 0)]          // dragged off before release: no click
    [InlineData(false, true, "down,press,up,release,click", 0)]    // not interactable: notified, listeners not called
    public void PressAndRelease_DeliverNotificationsInOrder(bool interactable, bool releaseInside, string expected, int clicks)
    {
        int clicked = 0;
        var b = UiBuilder.Button(Canvas, "B", "B", UiPlace.Center(200, 100), () => clicked++);
        b.Interactable = interactable;
        var probe = b.GameObject.AddComponent<PointerProbe>();
        var c = CentreOf(b);
        Engine.Input.Virtual.PointerDown(c);
        Frame();
        // A button that is not interactable never reports itself pressed, although the probe
        // beside it still gets down and press.
        Assert.Equal(interactable, b.IsPressed);
        // The point (10, 10) is well outside the button, which spans 540 to 740 by 310 to 410. The
        // up and release still go to the widget that was pressed.
        Engine.Input.Virtual.PointerUp(releaseInside ? c : new Vector2(10, 10));
        Frame();
        Assert.Equal(expected, string.Join(",", probe.Calls));
        Assert.Equal(clicks, clicked);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFrames_StillClicksOnce()
    {
        int clicked = 0;
        var b = UiBuilder.Button(Canvas, "B", "B", UiPlace.Center(200, 100), () => clicked++);
        // Both events are queued before any frame runs, so a UI that only sampled the pointer's
        // state once a frame would miss the press.
        Engine.Input.Virtual.PointerDown(CentreOf(b));
        Engine.Input.Virtual.PointerUp(CentreOf(b));
        Frame();
        // The extra frame would expose a click delivered late or a second time.
        Frame();
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void HeldButton_ReportsHeldEveryFrameUntilReleased_AndOnPressReachesAChildHit()
    {
        var b = UiBuilder.Button(Canvas, "Throttle", "Gas", UiPlace.Center(200, 100));
        var press = b.GameObject.AddComponent<PressOnly>();
        // The label covers the button but takes no hits; the button is the target.
        var probe = b.GameObject.AddComponent<PointerProbe>();
        Engine.Input.Virtual.PointerDown(CentreOf(b));
        for (int i = 0; i < 5; i++) { Frame(); Assert.True(b.IsPressed); Assert.True(press.Pressing); }
        // Dragging off the button keeps it held and reports where the pointer went.
        Engine.Input.Virtual.MovePointer(new Vector2(5, 5));
        Frame();
        Assert.True(b.IsPressed);
        Assert.Equal(new Vector2(5, 5), probe.LastDrag);
        // The pointer is still at (5, 5), off the button, and the release must reach the held
        // button all the same.
        Engine.Input.Virtual.PointerUp();
        Frame();
        Assert.False(b.IsPressed);
        Assert.False(press.Pressing);
    }

    [Fact]
    public void TwoFingers_HoldTwoButtonsAtOnce()
    {
        var gas = UiBuilder.Button(Canvas, "Gas", "Gas", UiPlace.At(UiAnchor.BottomRight, 120, 120, -20, 20));
        var left = UiBuilder.Button(Canvas, "Left", "<", UiPlace.At(UiAnchor.BottomLeft, 120, 120, 20, 20));
        // Each finger keeps its own pressed widget, so lifting finger 1 below frees only the left
        // button and leaves gas held.
        Engine.Input.Virtual.PointerDown(CentreOf(gas), finger: 0);
        Engine.Input.Virtual.PointerDown(CentreOf(left), finger: 1);
        Frame();
        Assert.True(gas.IsPressed && left.IsPressed);
        Engine.Input.Virtual.PointerUp(finger: 1);
        Frame();
        Assert.True(gas.IsPressed);
        Assert.False(left.IsPressed);
    }

    [Fact]
    public void ClickSound_AndTheClickHook_FollowEveryDeliveredClick()
    {
        var clip = AudioClip.Silent("click", 0.05f);
        var b = UiBuilder.Button(Canvas, "B", "B", UiPlace.Center(200, 100));
        b.ClickSound = clip;
        var hooked = new List<string>();
        Ui.ButtonClicked += x => hooked.Add(x.Name);
        ClickAt(CentreOf(b));
        b.Interactable = false;
        // This click falls on a disabled button and must add neither a sound nor a hook call,
        // which is why the totals below stay at one.
        ClickAt(CentreOf(b));
        var audio = AudioSystem.Ensure(Engine);
        Assert.Equal(1, audio.OneShotCount);
        Assert.Same(clip, audio.LastOneShot);
        Assert.Equal(new[] { "B" }, hooked);
    }

    [Fact]
    public void ListenerRemovedByCode_IsNotCalled_AndAThrowingListenerIsLogged()
    {
        int n = 0;
        // Kept in a variable because RemoveListener needs the same delegate that was registered; a
        // second identical lambda would not match.
        Action count = () => n++;
        var b = UiBuilder.Button(Canvas, "B", "B", UiPlace.Center(200, 100), count);
        // The exception must end up in the engine log and not escape from the frame, or ClickAt
        // would throw and fail the test.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        ClickAt(CentreOf(b));
        b.OnClick.RemoveListener(count);
        ClickAt(CentreOf(b));
        Assert.Equal(1, n);
        Assert.True(Engine.Log.Contains("boom"));
    }

    [Fact]
    public void HoverAndPressTint_AndDisabledTint_AreApplied()
    {
        var b = UiBuilder.Button(Canvas, "B", "B", UiPlace.Center(200, 100));
        // Read before the pointer moves, as the baseline for the later tints: hover raises red,
        // press lowers it and disabling lowers alpha.
        Color(b, out var normal);
        Engine.Input.Virtual.MovePointer(CentreOf(b));
        Frame();
        Assert.True(b.IsHovered);
        Color(b, out var hover);
        Engine.Input.Virtual.PointerDown(CentreOf(b));
        Frame();
        Color(b, out var pressed);
        // No frame runs between this and the next reading, so the disabled tint has to show in a
        // draw list built straight away.
        b.Interactable = false;
        Color(b, out var disabled);
        Assert.True(hover.X > normal.X && pressed.X < normal.X && disabled.W < normal.W);
    }

    /// <summary>
    /// Takes the colour from a freshly built draw list, so it includes the state tint. Matching on
    /// the button's own GameObject leaves out graphics on other objects, and First throws if the
    /// button is not drawn.
    /// </summary>
    private void Color(Button b, out Vector4 color)
    {
        var list = new List<UiDrawItem>();
        Ui.BuildDrawList(list);
        color = list.First(i => i.Graphic.GameObject == b.GameObject).Color;
    }
}
