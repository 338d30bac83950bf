/*
 * Checks keyboard, gamepad, stick and pointer focus in the UI by building small panels, feeding
 * virtual input and stepping frames. A panel takes part once UiBuilder.Focus gives it a FocusScope
 * with a back button and a primary button, either of which may be left out or changed in role by
 * the scope's flags. The top scope receives the keys, and focus is settled as frames run, so the
 * tests step a frame after opening or closing a panel before they read it. Results are read from
 * the focused widget's name and from the list of clicked buttons.
 */
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.UI;

public sealed class FocusTests : UiFixture
{
    /// <summary>
    /// Names of the pressed buttons in order. Tests compare the whole list, so an extra or doubled
    /// click fails as surely as a missing one.
    /// </summary>
    private readonly List<string> _clicks = new();

    /// <summary>
    /// Positions are offsets from the parent's centre with y pointing up, so -150 lies below the
    /// middle. The name serves as object name, label and click record at once.
    /// </summary>
    private Button Btn(GameObject parent, string name, float x, float y, float w = 160, float h = 60)
        => UiBuilder.Button(parent, name, name, UiPlace.Center(w, h, x, y), () => _clicks.Add(name));

    /// <summary>
    /// Holds the key for one frame and lets go for another, so the UI sees both the press and the
    /// release. Two taps in a row are therefore two separate presses, not one held key.
    /// </summary>
    private void Tap(Key key)
    {
        Engine.Input.Virtual.Press(key);
        Frame();
        Engine.Input.Virtual.Release(key);
        Frame();
    }

    private string? FocusedName => Ui.Focused?.Name;

    /// <summary>A menu: a row of three, one button below the middle, a locked one above, Back at the bottom left.</summary>
    private (GameObject panel, Button back) Menu()
    {
        var panel = UiBuilder.Group(Canvas, "Menu", UiPlace.Fill()).GameObject;
        Btn(panel, "Left", -300, 0);
        var mid = Btn(panel, "Middle", 0, 0);
        Btn(panel, "Right", 300, 0);
        Btn(panel, "Below", 40, -150);
        Btn(panel, "Locked", 0, 150).Interactable = false;
        var back = UiBuilder.Button(panel, "Back", "Back", UiPlace.At(UiAnchor.BottomLeft, 160, 60, 20, 20), () => _clicks.Add("Back"));
        // The second argument is the button that the back keys click, the third the one that gets
        // focus when the panel opens. No focus exists until a frame has run.
        UiBuilder.Focus(panel, back, mid);
        return (panel, back);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadA)]
    public void APanelOpensWithItsPrimaryFocused_AndConfirmPressesIt(Key confirm)
    {
        Menu();
        Frame();
        Assert.Equal("Middle", FocusedName);
        Assert.True(Ui.Focused!.IsFocused);
        Tap(confirm);
        Assert.Equal(["Middle"], _clicks);
    }

    /// <summary>
    /// Each case starts on Middle at (0, 0). Below sits 40 to the right, so Down has to accept a
    /// button that is not exactly in line.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "Right")]
    [InlineData(Key.Left, "Left")]
    [InlineData(Key.Down, "Below")]
    [InlineData(Key.GamepadDpadRight, "Right")]
    [InlineData(Key.GamepadDpadDown, "Below")]
    [InlineData(Key.Up, "Middle")]          // the one above is locked: the focus stays
    public void ArrowsAndDpad_MoveToTheNearestButtonThatWay(Key key, string expected)
    {
        Menu();
        Frame();
        Tap(key);
        Assert.Equal(expected, FocusedName);
    }

    /// <summary>
    /// A panel's buttons fly in as it opens: an arrow pressed mid-flight acts on where they come to rest,
    /// not on where they happen to be (the right-hand button still sweeping in from the far left), and a
    /// confirm pressed after it presses the button the arrow moved to.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnArrowPressedWhileThePanelFliesIn_ActsWhereItsButtonsComeToRest(bool thenConfirm)
    {
        var (panel, _) = Menu();
        var right = panel.Transform.Find("Right")!.GetComponent<RectTransform>()!;
        var rest = right.AnchoredPosition;
        // Places Right at 120 units times the frames still to go, left of its rest. At frame 0 it
        // is 960 off, at -660 and so left of Middle; from frame 8 on it is at rest. Judged by its
        // current place, a Right arrow would not find it.
        void Fly(int frame) => right.AnchoredPosition = rest + new Vector2(MathF.Max(0, 8 - frame) * -120f, 0);
        Fly(0);
        Frame();
        Assert.Equal("Middle", FocusedName);
        Engine.Input.Virtual.Press(Key.Right);
        Fly(1);
        Frame();
        Engine.Input.Virtual.Release(Key.Right);
        // Enter follows in the very next frame, while Right is still 720 units away, so the
        // confirm has to wait for the arrow's result instead of pressing Middle.
        if (thenConfirm) Engine.Input.Virtual.Press(Key.Enter);
        for (int f = 2; f <= 12; f++)
        {
            Fly(f);
            Frame();
            // Enter is down for a single frame; a confirm that was only looked at after landing
            // would be lost.
            if (f == 2 && thenConfirm) Engine.Input.Virtual.Release(Key.Enter);
        }
        Assert.Equal("Right", FocusedName);
        Assert.Equal(thenConfirm ? ["Right"] : [], _clicks);
    }

    /// <summary>
    /// The main menu's buttons come in one after another over a few seconds: an arrow pressed before the
    /// last has come puts them all in place at once and moves among them as they stand at rest.
    /// </summary>
    [Fact]
    public void AnArrowDuringAStaggeredEntrance_PutsTheButtonsInPlace_AndMovesAmongThem()
    {
        var (panel, _) = Menu();
        var right = panel.Transform.Find("Right")!;
        var rest = right.LocalPosition;
        right.LocalPosition = rest with { X = -900 };
        Gatehouse.Host.Tweening.Tween.MoveTo(right.GameObject, Gatehouse.Host.Tweening.TweenArgs.Hash("x", rest.X, "time", 0.5f, "delay", 2f, "islocal", true));
        // The entrance must still be waiting out its delay here, so that the arrow is what puts
        // the button in place and not the tween's own end.
        Frame(60);
        Assert.Equal("Middle", FocusedName);
        Tap(Key.Right);
        Frame(2);
        Assert.Equal(rest, right.LocalPosition);
        Assert.Equal("Right", FocusedName);
        // The tween has to be gone as well as the button placed; a live one would later start and
        // move the button again.
        Assert.False(Gatehouse.Host.Tweening.Tween.IsTweening(right.GameObject));
    }

    [Fact]
    public void Navigation_ReachesEveryButton_FromTheEndOfTheRowDownToBack()
    {
        Menu();
        Frame();
        Tap(Key.Right);
        Tap(Key.Down);
        // From Right (300, 0) down: Below (40, -150) is nearer and more in line than Back in its corner.
        Assert.Equal("Below", FocusedName);
        Tap(Key.Down);
        Assert.Equal("Back", FocusedName);
        // Nothing lies below Back, so the focus stays there and does not wrap round to the top.
        Tap(Key.Down);
        Assert.Equal("Back", FocusedName);
    }

    /// <summary>An options column: buttons and a wider slider, all left-aligned, one row each.</summary>
    [Theory]
    [InlineData("Resolution", Key.Down, "Scale")]
    [InlineData("Counter", Key.Up, "Scale")]
    [InlineData("Scale", Key.Down, "Counter")]
    [InlineData("Scale", Key.Up, "Resolution")]
    public void UpAndDown_ReachAWideSliderBetweenNarrowerButtons(string from, Key key, string expected)
    {
        var panel = UiBuilder.Group(Canvas, "Options", UiPlace.Fill()).GameObject;
        // Rows are 62 apart and 48 high, which leaves gaps of 14. All share the left edge at 400,
        // so the 420-wide slider has its centre at 610 and the 300-wide buttons theirs at 550. A
        // search that punishes this offset of 60 too hard would skip the slider for the button
        // beyond it.
        UiPlace Row(int row, float width) => UiPlace.At(UiAnchor.TopLeft, width, 48, 400, -100 - row * 62);
        var window = UiBuilder.Button(panel, "Window", "Window", Row(0, 300), null);
        UiBuilder.Button(panel, "Resolution", "Resolution", Row(1, 300), null);
        UiBuilder.Slider(panel, "Scale", Row(2, 420)).KeyStep = 1;
        UiBuilder.Button(panel, "Counter", "Counter", Row(3, 300), null);
        UiBuilder.Focus(panel, window, window);
        Frame();
        var all = new List<Selectable>();
        panel.GetComponentsInChildren(all);
        // The frame before has already given the focus to Window, so this call moves it to the row
        // under test and no opening focus overrides it.
        Ui.SetFocus(all.First(s => s.Name == from));
        Tap(key);
        Assert.Equal(expected, FocusedName);
    }

    [Theory]
    [InlineData(Key.Escape, false, true)]
    [InlineData(Key.GamepadB, false, true)]
    [InlineData(Key.GamepadStart, false, false)]   // Start pauses; in a menu it is no way back
    [InlineData(Key.GamepadStart, true, true)]
    public void Back_ClicksThePanelsBackButton_WhereverTheFocusIs(Key key, bool pauseIsBack, bool backs)
    {
        var (panel, _) = Menu();
        panel.GetComponent<FocusScope>()!.PauseIsBack = pauseIsBack;
        Frame();
        // Moves the focus off the primary first, to show that the back keys click Back without
        // needing it to be focused.
        Tap(Key.Right);
        Tap(key);
        Assert.Equal(backs ? ["Back"] : [], _clicks);
    }

    [Fact]
    public void APopupOnTop_TakesTheKeys_AndClosingItGivesThemBackToThePanelBeneath()
    {
        var (panel, _) = Menu();
        var popup = UiBuilder.Group(Canvas, "Popup", UiPlace.Fill()).GameObject;
        UiBuilder.Overlay(popup);
        var no = Btn(popup, "No", 100, 0);
        var yes = Btn(popup, "Yes", -100, 0);
        // No is both the popup's back button and the one that closes it, so Escape records a click
        // on No and hides the popup in one go.
        no.OnClick.AddListener(() => popup.SetActive(false));
        UiBuilder.Focus(popup, no, no);
        Frame();
        Assert.Equal("No", FocusedName);
        // The menu's Middle at x = 0 is nearer to No at x = 100 than Yes at x = -100 is. Landing
        // on Yes shows that the search stays inside the top scope.
        Tap(Key.Left);
        Assert.Equal("Yes", FocusedName);   // Left never reaches the menu's buttons beneath
        Tap(Key.Escape);
        Assert.Equal(["No"], _clicks);
        Frame();
        Assert.Same(panel.GetComponent<FocusScope>(), Ui.TopScope);
        Assert.Equal("Middle", FocusedName);
        Assert.NotNull(yes);
    }

    [Fact]
    public void ClosingAPopup_PutsTheFocusBackWhereItWas_ButAPanelOpenedAfreshStartsOnItsPrimary()
    {
        var (panel, _) = Menu();
        var popup = UiBuilder.Group(Canvas, "Popup", UiPlace.Fill()).GameObject;
        var ok = Btn(popup, "Ok", 0, 0);
        ok.OnClick.AddListener(() => popup.SetActive(false));
        UiBuilder.Focus(popup, ok, ok);
        // The popup is hidden before the first frame, so the menu is on top and takes the focus
        // first.
        popup.SetActive(false);
        Frame();
        Tap(Key.Right);
        popup.SetActive(true);
        Frame();
        Assert.Equal("Ok", FocusedName);
        Tap(Key.Enter);
        Frame();
        // The menu stayed active under the popup, so it still remembers Right, where the arrow had
        // left the focus.
        Assert.Equal("Right", FocusedName);

        popup.SetActive(true);
        Frame();
        // Switching the menu off and on while it is covered makes it forget Right. Once the popup
        // goes, it counts as newly opened and starts on Middle.
        panel.SetActive(false);   // the menu closes behind the popup
        Frame();
        panel.SetActive(true);
        popup.SetActive(false);
        Frame();
        Assert.Equal("Middle", FocusedName);
    }

    [Fact]
    public void APanelThatPlacesItsFocusWhileOpening_KeepsIt_AndClosingItGoesBackToTheButtonThatOpenedIt()
    {
        var (panel, _) = Menu();
        var options = UiBuilder.Group(Canvas, "Options", UiPlace.Fill()).GameObject;
        UiBuilder.Overlay(options);
        var audio = Btn(options, "Audio", -200, 200);
        var display = Btn(options, "Display", 200, 200);
        var close = Btn(options, "Close", 0, -200);
        close.OnClick.AddListener(() => options.SetActive(false));
        UiBuilder.Focus(options, close, audio);
        options.SetActive(false);
        // The click opens the panel and sets the focus before any frame has run. When the new
        // scope is then first handled, it has to keep Display and not replace it with its primary,
        // Audio.
        Canvas.Transform.Find("Menu/Right")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            options.SetActive(true);
            Ui.SetFocus(display);   // the tab it shows, in the same click
        });
        Frame();
        Tap(Key.Right);
        Tap(Key.Enter);
        Frame();
        Assert.Equal("Display", FocusedName);
        // Escape clicks Close, which hides the panel. The menu must return to Right, the button
        // whose click moved the focus away, and not to its primary.
        Tap(Key.Escape);
        Frame();
        Assert.Same(panel.GetComponent<FocusScope>(), Ui.TopScope);
        Assert.Equal("Right", FocusedName);
    }

    [Fact]
    public void APrimaryStillFlyingIn_TakesTheFocusWhenItArrives()
    {
        var panel = UiBuilder.Group(Canvas, "Menu", UiPlace.Fill()).GameObject;
        var play = Btn(panel, "Play", 0, 900);   // off the screen, tweening in
        Btn(panel, "Other", 0, -200);
        UiBuilder.Focus(panel, null, play);
        Frame();
        // Play is off the screen and cannot take the focus, so the other button holds it for now;
        // the primary claims it as soon as it can be reached.
        Assert.Equal("Other", FocusedName);
        play.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        Frame();
        Assert.Equal("Play", FocusedName);
    }

    [Fact]
    public void TheStick_MovesOnce_ThenRepeatsAfterADelay()
    {
        var panel = UiBuilder.Group(Canvas, "Row", UiPlace.Fill()).GameObject;
        // Five buttons 200 apart, from B0 at -400 to B4 at 400, so that after the expected moves
        // to B3 there is still one left to reach by mistake.
        for (int i = 0; i < 5; i++) Btn(panel, "B" + i, -400 + i * 200, 0);
        UiBuilder.Focus(panel, null, panel.Transform.Find("B0")!.GameObject.GetComponent<Button>()!);
        Frame();
        Engine.Input.Virtual.SetAxis("Horizontal", 0.9f);
        Frame();
        Assert.Equal("B1", FocusedName);
        // Stops two frames short of the repeat delay, counted at 60 frames a second, so the held
        // stick has moved the focus only once so far.
        Frame((int)(UiSystem.NavRepeatDelay * 60) - 2);
        Assert.Equal("B1", FocusedName);
        // These frames go two past the delay plus one interval. That gives a repeat at the end of
        // the delay and another an interval later: B1 to B2 to B3.
        Frame(4 + (int)(UiSystem.NavRepeatInterval * 60));
        Assert.Equal("B3", FocusedName);
        Engine.Input.Virtual.SetAxis("Horizontal", 0.2f);   // inside the threshold: let go
        Frame(40);
        Assert.Equal("B3", FocusedName);
    }

    [Fact]
    public void AHudScope_FocusesNothing_EnterDoesNothing_BackStillWorks_AndShortcutsWorkOnlyOnTop()
    {
        var hud = UiBuilder.Group(Canvas, "Hud", UiPlace.Fill()).GameObject;
        var pause = Btn(hud, "Pause", -500, 300);
        var horn = Btn(hud, "Horn", 500, 0);
        horn.GameObject.AddComponent<KeyShortcut>().Keys = [Key.H];
        var play = UiBuilder.Focus(hud, pause);
        // With Navigable off the scope gives focus to nothing, so Enter has no target, while the
        // back keys and shortcuts still work. PauseIsBack lets Start click Pause as well.
        play.Navigable = false;
        play.PauseIsBack = true;
        Frame();
        Assert.Null(Ui.Focused);
        Tap(Key.Enter);
        Tap(Key.H);
        Assert.Equal(["Horn"], _clicks);

        var paused = UiBuilder.Group(Canvas, "Paused", UiPlace.Fill()).GameObject;
        var resume = Btn(paused, "Resume", 0, 0);
        resume.OnClick.AddListener(() => paused.SetActive(false));
        UiBuilder.Focus(paused, resume, resume);
        Frame();
        Tap(Key.H);   // no horn behind the pause panel
        // The order matters: Escape clicks Resume, which hides the pause panel, and only then is
        // the HUD on top again for Start to click its Pause button. H adds nothing while the panel
        // covers the HUD.
        Tap(Key.Escape);
        Tap(Key.GamepadStart);
        Assert.Equal(["Horn", "Resume", "Pause"], _clicks);
    }

    [Fact]
    public void APointerPress_MovesTheFocus_AndOnlyTheFocusedWidgetGetsARing()
    {
        Menu();
        Frame();
        var right = Canvas.Transform.Find("Menu/Right")!.GameObject;
        ClickAt(CentreOf(right.GetComponent<Button>()!));
        Assert.Equal("Right", FocusedName);
        var items = new List<UiDrawItem>();
        Ui.BuildDrawList(items);
        var ring = Assert.Single(items, i => i.FocusRing);
        // The ring belongs to the pressed button's own graphic, and Assert.Single fails if Middle,
        // the former focus, still draws one.
        Assert.Same(right, ring.Graphic.GameObject);
        Assert.False(Canvas.Transform.Find("Menu/Middle")!.GameObject.GetComponent<Button>()!.IsFocused);
    }

    [Fact]
    public void UpAndDown_ScrollTheText_WhenNoButtonLiesThatWay()
    {
        var panel = UiBuilder.Group(Canvas, "Privacy", UiPlace.Fill()).GameObject;
        var scroll = UiBuilder.ScrollText(panel, "Scroll", UiPlace.Center(600, 300, 0, 60), string.Join("\n", Enumerable.Range(1, 80).Select(i => "Line " + i)), 22, out _);
        var close = Btn(panel, "Close", 0, -200);
        // Close is the only button, so neither Up nor Down finds a target; the keys then fall
        // through to the linked scroll view. A position of 1 is the top of the text.
        UiBuilder.Focus(panel, close, close).Scroll = scroll;
        Frame();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Tap(Key.Down);
        float down = scroll.VerticalNormalizedPosition;
        Assert.True(down < 1f, $"at {down} after Down");
        Tap(Key.Up);
        // One Up undoes one Down, and the focus has not moved meanwhile.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal("Close", FocusedName);
    }

    [Theory]
    [InlineData(Key.Left, false, 45f, "Volume")]
    [InlineData(Key.Right, false, 55f, "Volume")]
    [InlineData(Key.GamepadDpadLeft, false, 45f, "Volume")]
    [InlineData(Key.Down, false, 50f, "Close")]      // across the slider the arrows still move on
    [InlineData(Key.Up, true, 55f, "Volume")]        // a vertical slider steps on up and down
    [InlineData(Key.Left, true, 50f, "Close")]
    public void ArrowsAlongAFocusedSlider_StepItsValue_AndAcrossItMoveTheFocus(Key key, bool vertical, float expected, string focused)
    {
        var panel = UiBuilder.Group(Canvas, "Options", UiPlace.Fill()).GameObject;
        // The range is 0 to 100 from a start of 50, and KeyStep makes one tap worth 5, hence 45
        // and 55.
        var slider = UiBuilder.Slider(panel, "Volume", UiPlace.Center(vertical ? 30 : 400, vertical ? 300 : 30, 0, 100), 0, 100, 50, vertical);
        slider.KeyStep = 5;
        // Close is placed across the slider's direction: below a horizontal one, to the left of a
        // vertical one. An arrow either steps the value or moves the focus, not both.
        var close = Btn(panel, "Close", vertical ? -300 : 0, vertical ? 100 : -100);
        UiBuilder.Focus(panel, close, slider);
        Frame();
        Tap(key);
        Assert.Equal(expected, slider.Value);
        Assert.Equal(focused, FocusedName);
    }

    [Fact]
    public void DownThroughAList_ReachesTheRowsScrolledOutOfSight_BeforeLeavingIt()
    {
        var panel = UiBuilder.Group(Canvas, "Controls", UiPlace.Fill()).GameObject;
        // Twelve rows of 50 make 600 units of content in a view of 200, so about four rows show at
        // a time and the rest need scrolling.
        var list = UiBuilder.ScrollView(panel, "List", UiPlace.Center(400, 200, 0, 100), 12 * 50);
        for (int i = 0; i < 12; i++)
            UiBuilder.Button(list.Content!.GameObject, "Row" + i, "Row " + i, UiPlace.At(UiAnchor.TopLeft, 300, 40, 10, -5 - i * 50), () => _clicks.Add("row"));
        var reset = Btn(panel, "Reset", 0, -200);
        UiBuilder.Focus(panel, reset, list.Content!.Transform.Find("Row0")!.GameObject.GetComponent<Button>()!).Scroll = list;
        Frame();
        Assert.Equal("Row0", FocusedName);
        for (int i = 1; i < 12; i++)
        {
            Tap(Key.Down);
            Assert.Equal("Row" + i, FocusedName);
            // A focused row must also be scrolled into view: it needs a point where a click would
            // reach it, and the reason for a failure becomes the assert message.
            Assert.True(Ui.TryGetClickPoint(Ui.Focused!.GetComponent<RectTransform>()!, out _, out var why), why);
        }
        // Row11 ends at 595 of 600. Scrolling just far enough to show it would stop 5 / 400 =
        // 0.0125 above the bottom, so the list has to go all the way to its end.
        Assert.Equal(0f, list.VerticalNormalizedPosition, 3);
        Tap(Key.Down);
        Assert.Equal("Reset", FocusedName);
        // The first Up goes from Reset back into the list at its last row, Row11, and the second
        // to Row10; ten more reach Row0.
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal("Row10", FocusedName);
        for (int i = 0; i < 10; i++) Tap(Key.Up);
        Assert.Equal("Row0", FocusedName);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void AStickHeldFromDriving_DoesNotMoveTheFocusOfAPanelThatOpens_UntilItIsPushedAgain()
    {
        var panel = UiBuilder.Group(Canvas, "Fail", UiPlace.Fill()).GameObject;
        var again = Btn(panel, "Again", 0, 40);
        Btn(panel, "Home", 0, -40);
        UiBuilder.Focus(panel, null, again);
        panel.SetActive(false);
        Frame();
        Engine.Input.Virtual.SetAxis("Vertical", -1);   // reversing when the panel comes up
        // The stick is already held down for half the frames of a later wait when the panel opens,
        // so its push belongs to what came before.
        Frame(30);
        panel.SetActive(true);
        // Sixty frames is long enough for a held stick to repeat if the panel accepted it, yet
        // Again keeps the focus.
        Frame(60);
        Assert.Equal("Again", FocusedName);
        // One frame at rest releases the hold, after which the same push counts as new and moves
        // the focus down to Home.
        Engine.Input.Virtual.SetAxis("Vertical", 0);
        Frame();
        Engine.Input.Virtual.SetAxis("Vertical", -1);
        Frame();
        Assert.Equal("Home", FocusedName);
    }
}
