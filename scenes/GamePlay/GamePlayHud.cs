using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>The mission scene's interface: HUD, driving controls, the statement and the outcome panels.</summary>
public sealed partial class GamePlayContext
{
    /// <summary>A goal progress ring on the HUD (hidden until a set piece shows it); fill 0..1.</summary>
    public Image GoalProgress(string name)
    {
        var holder = UiBuilder.Group(Hud, name + "Holder", UiPlace.At(UiAnchor.Bottom, 132, 132, 0, 150)).GameObject;
        var back = UiBuilder.Image(holder, "Track", UiPlace.Fill(), UiPalette.Track);
        back.CornerRadius = 66;
        back.RaycastTarget = false;
        var ring = UiBuilder.FillImage(holder, name, UiPlace.Fill(8, 8, 8, 8), UiPalette.Success, FillMethod.Radial360, 0f, 58);
        UiBuilder.Label(holder, "Caption", "HOLD", UiPlace.Fill(), 22, TextAlign.MiddleCenter, UiPalette.Text, bold: true);
        holder.SetActive(false);
        return ring;
    }

    /// <summary>Makes <paramref name="ring"/>'s holder show only while the ring fills.</summary>
    public Image ShowWhileFilling(Image ring)
    {
        var show = Hud.AddComponent<ShowWhileFilled>();
        show.Fill = ring;
        show.Holder = ring.Transform.Parent!.GameObject;
        return ring;
    }

    private void BuildHud()
    {
        var hudCanvas = UiBuilder.Canvas("HudCanvas", 0, Mission);
        // Anchored to the window's edges, the HUD takes the player's interface scale.
        hudCanvas.FollowsUiScale = true;
        Hud = hudCanvas.GameObject;

        var pause = UiBuilder.Button(Hud, "PauseButton", "II", UiPlace.At(UiAnchor.TopLeft, 72, 72, 24, -24), Manager.Pause, ButtonStyle.Secondary, 30);
        pause.GetComponent<Image>()!.CornerRadius = 36;
        // During play no button holds the focus; Back (Esc, pad B or Start) pauses.
        var play = UiBuilder.Focus(Hud, pause);
        play.Navigable = false;
        play.PauseIsBack = true;
        ActionKeyCap(pause.GameObject, GameControls.Pause, UiAnchor.BottomRight, 13);
        _pauseButton = pause;

        var ad = UiBuilder.ImageButton(Hud, "AdIcon", UiPlace.At(UiAnchor.TopLeft, 64, 64, 110, -28), Vector4.One, null, 16);
        ad.GameObject.AddComponent<MissionArtImage>().level = 3;
        ad.GameObject.AddComponent<MoreAppsAdIcon>().sceneIndex = 2;
        ad.GameObject.AddComponent<MoreGames>();
        ad.ClickSound = MenuStyle.ClickSound();
        Manager.adIcon = ad.GameObject;

        var clock = UiBuilder.Panel(Hud, "CountdownPanel", UiPlace.At(UiAnchor.Top, 190, 64, 0, -22), UiPalette.Panel, 32);
        UiBuilder.Label(clock, "ClockCaption", "TIME", UiPlace.At(UiAnchor.Left, 60, 40, 18, 0), 16, TextAlign.MiddleLeft, UiPalette.TextDim, bold: true);
        var countdownText = UiBuilder.Label(clock, "CountdownText", "--:--", UiPlace.Fill(70, 0, 16, 0), 34, TextAlign.MiddleLeft, UiPalette.Text, bold: true);
        _countdownText = countdownText;

        // The helicopter level's goal ring; the jeep and truck set pieces make their own with GoalProgress.
        Manager.successPoint = GoalProgress("successPoint");

        BuildReadouts();
        BuildDrivingControls();
        var hints = BuildKeyHints();
        _hintsPanel = hints.holder;

        var buttons = UiBuilder.Group(Hud, "GamePlayButtons", UiPlace.At(UiAnchor.Right, 120, 200, -24, -40)).GameObject;
        var horn = UiBuilder.Button(buttons, "HornButton", "HORN", UiPlace.At(UiAnchor.Top, 96, 72, 0, 0), null, ButtonStyle.Secondary, 22);
        horn.GetComponent<Image>()!.CornerRadius = 36;
        horn.ClickSound = MenuStyle.HornSound();
        Shortcut(horn, GameControls.Horn);
        // Steps through the camera views (the C key does the same); the camera set piece binds it.
        var camera = UiBuilder.Button(buttons, "CameraButton", "CAM", UiPlace.At(UiAnchor.Bottom, 96, 72, 0, 0), null, ButtonStyle.Secondary, 22);
        camera.GetComponent<Image>()!.CornerRadius = 36;
        Manager.gamePlayButtons = buttons;
        // No horn or camera while the player has no vehicle (briefing, cut scenes).
        buttons.AddComponent<ShowWhileInControl>().items = [horn.GameObject, camera.GameObject];

        var sub = UiBuilder.Group(Hud, "SubmarineButtons", UiPlace.At(UiAnchor.BottomRight, 120, 200, -200, 40)).GameObject;
        var rise = UiBuilder.Button(sub, "RiseButton", "RISE", UiPlace.At(UiAnchor.Top, 110, 84, 0, 0), null, ButtonStyle.Secondary, 24);
        rise.GameObject.AddComponent<PointerDownCheck>().pressState = true;
        var dive = UiBuilder.Button(sub, "DiveButton", "DIVE", UiPlace.At(UiAnchor.Bottom, 110, 84, 0, 0), null, ButtonStyle.Secondary, 24);
        dive.GameObject.AddComponent<PointerDownCheck>().pressState = true;
        Shortcut(rise, GameControls.Rise);
        Shortcut(dive, GameControls.Dive);
        sub.SetActive(false);
        Manager.submarinButton = sub;

        var plane = UiBuilder.Group(Hud, "PlaneCanvas", UiPlace.Fill()).GameObject;
        // On a dark pill: the helicopter flies over snow, where bare grey text vanishes.
        var hintBack = UiBuilder.Panel(plane, "PlaneHintBack", UiPlace.At(UiAnchor.Bottom, 780, 30, 0, 8), UiPalette.Panel, 12);
        hintBack.RaycastTarget = false;
        UiBuilder.Label(hintBack.GameObject, "PlaneHint", "Throttle up to lift off, steer with the stick", UiPlace.Fill(), 18, TextAlign.MiddleCenter, UiPalette.Text);
        var planeHints = plane.AddComponent<KeyHints>();
        planeHints.label = hints.label;
        planeHints.holder = hints.holder;
        planeHints.lineWidth = hints.lineWidth;
        planeHints.holderPadding = hints.holderPadding;
        plane.SetActive(false);
        Manager.planCanvas = plane;
    }

    /// <summary>
    /// Under the pause button, clear of the arrow, the clock, the minimap and the controls: the cars'
    /// speed, or the helicopter's height and climb. On dark pills, readable over summer grass and snow.
    /// </summary>
    private void BuildReadouts()
    {
        var speed = UiBuilder.Panel(Hud, "SpeedPanel", UiPlace.At(UiAnchor.TopLeft, 150, 58, 24, -112), UiPalette.Panel, 29);
        speed.RaycastTarget = false;
        var speedValue = UiBuilder.Label(speed, "SpeedValue", "0", UiPlace.Fill(12, 0, 70, 0), 32, TextAlign.MiddleRight, UiPalette.Text, bold: true);
        UiBuilder.Label(speed, "SpeedUnit", "km/h", UiPlace.At(UiAnchor.Right, 52, 40, -6, 0), 16, TextAlign.MiddleLeft, UiPalette.TextDim, bold: true);
        speed.GameObject.SetActive(false);
        _speed = Hud.AddComponent<SpeedReadout>();
        _speed.panel = speed.GameObject;
        _speed.value = speedValue;

        var flight = UiBuilder.Panel(Hud, "FlightPanel", UiPlace.At(UiAnchor.TopLeft, 196, 92, 24, -112), UiPalette.Panel, 20);
        flight.RaycastTarget = false;
        UiBuilder.Label(flight, "HeightCaption", "HEIGHT", UiPlace.At(UiAnchor.TopLeft, 80, 40, 14, -4), 15, TextAlign.MiddleLeft, UiPalette.TextDim, bold: true);
        var height = UiBuilder.Label(flight, "HeightValue", "-- m", UiPlace.At(UiAnchor.TopRight, 110, 40, -14, -4), 28, TextAlign.MiddleRight, UiPalette.Text, bold: true);
        var climbCaption = UiBuilder.Label(flight, "ClimbCaption", "HOVER", UiPlace.At(UiAnchor.BottomLeft, 80, 40, 14, 4), 15, TextAlign.MiddleLeft, UiPalette.TextDim, bold: true);
        var climb = UiBuilder.Label(flight, "ClimbValue", "0.0 m/s", UiPlace.At(UiAnchor.BottomRight, 110, 40, -14, 4), 22, TextAlign.MiddleRight, UiPalette.Text, bold: true);
        flight.GameObject.SetActive(false);
        var readout = Hud.AddComponent<FlightReadout>();
        readout.panel = flight.GameObject;
        readout.height = height;
        readout.climbCaption = climbCaption;
        readout.climb = climb;
        FlightReadout = readout;
    }

    /// <summary>The helicopter's height and climb readout; the level 8 set piece gives it the aircraft.</summary>
    public FlightReadout? FlightReadout { get; private set; }
    private SpeedReadout? _speed;

    /// <summary>Once the set pieces have put their vehicles in: the speed readout reads the jeep's and the truck's.</summary>
    private void WireReadouts()
    {
        if (_speed) _speed!.cars = [Manager.jeep, Manager.truck];
    }

    private Text? _countdownText;
    private Button? _pauseButton;
    private GameObject? _hintsPanel;

    /// <summary>The vehicle package's on-screen controls; the manager shows and hides them. Each names its keys.</summary>
    private void BuildDrivingControls()
    {
        var root = DrivingControls.Build(Hud.Transform);
        Manager.drivingControls = root;
        foreach (var (name, action) in new[] { ("SteerLeft", GameControls.SteerLeft), ("SteerRight", GameControls.SteerRight), ("Brake", GameControls.Brake), ("Accelerate", GameControls.Throttle) })
            if (root.Transform.Find(name) is { } b)
                ActionKeyCap(b.GameObject, action);
        // One mouse cannot hold GAS and an arrow at once: a click on GAS keeps it down.
        if (root.Transform.Find("Accelerate")?.GameObject.GetComponent<HoldButton>() is { } gas) gas.LatchOnClick = true;
    }

    /// <summary>The keys of the level's vehicle, shown for a while when the player takes it over.</summary>
    private KeyHints BuildKeyHints()
    {
        // Low between the steering and the pedals, over road already driven: at the top it hid the
        // arrow and the first gates just while the player learns what they are.
        var panel = UiBuilder.Panel(Hud, "KeyHintsPanel", UiPlace.At(UiAnchor.Bottom, 600, 150, 0, 8), UiPalette.Panel, 16).GameObject;
        var label = UiBuilder.Label(panel, "KeyHintsText", "", UiPlace.Fill(14, 6, 14, 6), 17, TextAlign.MiddleCenter, UiPalette.Text);
        label.Wrap = true;
        panel.SetActive(false);
        var hints = Manager.drivingControls!.AddComponent<KeyHints>();
        hints.label = label;
        hints.holder = panel;
        // The label's width, a little under; the box grows or shrinks to the lines it gets.
        hints.lineWidth = 566;
        hints.holderPadding = 16;
        return hints;
    }

    /// <summary>A button that an action's keys press too, with a cap naming its key now (it follows a rebind).</summary>
    private static void Shortcut(Button button, string action)
    {
        var keys = button.GameObject.AddComponent<KeyShortcut>();
        keys.Action = action;
        keys.Keys = InputActions.Current.BoundKeys(action);
        ActionKeyCap(button.GameObject, action);
    }

    /// <summary>A cap naming an action's keys now; it follows a rebind.</summary>
    private static void ActionKeyCap(GameObject owner, string action, UiAnchor corner = UiAnchor.TopRight, int fontSize = 15)
        => UiBuilder.KeyCap(owner, InputActions.Current.KeysText(action), corner, fontSize).GameObject.AddComponent<KeyHintText>().template = "{" + action + "}";

    /// <summary>Once everything is built: a camera button on the HUD, wherever it came from, gets C and the hints name it.</summary>
    private void WireCameraKey()
    {
        if (CutSceneKit.FindDeep(Hud.Transform, "CameraButton")?.GameObject.GetComponent<Button>() is not { } cam) return;
        if (cam.GetComponent<KeyShortcut>() is null)
        {
            Shortcut(cam, GameControls.Camera);
        }
        var found = new List<KeyHints>();
        Hud.GetComponentsInChildren(found, includeInactive: true);
        Panels.GetComponentsInChildren(found, includeInactive: true);
        foreach (var h in found) h.cameraKey = true;
    }

    private static GameObject Modal(GameObject parent, string name, string heading, Vector4 headingColour, out GameObject card, float height = 330, float width = 560)
    {
        var panel = UiBuilder.Group(parent, name, UiPlace.Fill()).GameObject;
        UiBuilder.Overlay(panel);
        card = UiBuilder.Panel(panel, "Card", UiPlace.Center(width, height)).GameObject;
        UiBuilder.Label(card, "Heading", heading, UiPlace.TopBand(60, 26), 40, TextAlign.MiddleCenter, headingColour, bold: true);
        panel.SetActive(false);
        return panel;
    }

    private void BuildPanels()
    {
        Panels = UiBuilder.Canvas("PanelCanvas", 10, Mission).GameObject;
        var m = Manager;

        // The statement: the mission's number and name, the typed briefing and the play button.
        var statement = UiBuilder.Group(Panels, "StatementPanel", UiPlace.Fill()).GameObject;
        UiBuilder.Image(statement, "Shade", UiPlace.Fill(), UiPalette.Rgba(0x05, 0x07, 0x0a, 0.3f));
        // A band along the bottom, so the vehicle the chase camera holds mid-screen shows above it.
        // Opaque, so the horizon behind does not split the card into two tones.
        var card = UiBuilder.Panel(statement, "Card", UiPlace.At(UiAnchor.Bottom, 1100, 210, 0, 14), UiPalette.Panel with { W = 1 });
        var stripe = UiBuilder.Image(card, "Stripe", UiPlace.TopBand(6), UiPalette.Accent);
        stripe.RaycastTarget = false;
        var heading = UiBuilder.Label(card, "StatementHeading", "MISSION", UiPlace.TopBand(42, 16, 36), 30, TextAlign.MiddleLeft, UiPalette.Accent, bold: true);
        UiBuilder.Label(card, "StatementCaption", "BRIEFING", UiPlace.TopBand(22, 60, 36), 16, TextAlign.MiddleLeft, UiPalette.TextDim, bold: true);
        var text = UiBuilder.Label(card, "StatementText", "", UiPlace.Fill(36, 14, 380, 88), 24, TextAlign.UpperLeft, UiPalette.Text);
        text.Wrap = true;
        var start = UiBuilder.Button(card, "PlayStatement", "START MISSION", UiPlace.At(UiAnchor.Right, 300, 76, -36, 0), m.playButton, ButtonStyle.Primary, 30);
        UiBuilder.Focus(statement, _pauseButton, start).PauseIsBack = true;
        Statement.missionTextMesh = text;
        m.statementPannel = statement;
        statement.AddComponent<StatementHeading>().heading = heading;

        var pause = Modal(Panels, "PausePanel", "PAUSED", UiPalette.Accent, out var pauseCard, 560, 1000);
        var resume = UiBuilder.Button(pauseCard, "ResumeButton", "Resume", UiPlace.Center(300, 66, 0, 150), m.Resume, ButtonStyle.Primary, 28);
        UiBuilder.Focus(pause, resume, resume).PauseIsBack = true;
        UiBuilder.Button(pauseCard, "RestartButton", "Restart", UiPlace.Center(300, 66, 0, 70), m.Restart, ButtonStyle.Secondary, 28);
        UiBuilder.Button(pauseCard, "HomeButton", "Main menu", UiPlace.Center(300, 66, 0, -10), m.Home, ButtonStyle.Secondary, 28);
        UiBuilder.Label(pauseCard, "PauseKeysCaption", "CONTROLS", UiPlace.BottomBand(24, 128, 30), 16, TextAlign.MiddleCenter, UiPalette.TextDim, bold: true);
        var pauseKeys = UiBuilder.Label(pauseCard, "PauseKeys", "", UiPlace.BottomBand(100, 26, 30), 19, TextAlign.MiddleCenter, UiPalette.Text);
        pauseKeys.Wrap = true;
        var keysOnPause = pause.AddComponent<KeyHints>();
        keysOnPause.label = pauseKeys;
        keysOnPause.seconds = 0;
        keysOnPause.lineWidth = 930;
        // The same keys are on the card; the hand-over hint waits behind it and comes back after.
        pause.AddComponent<HideOnShow>().hide = [_hintsPanel!];
        m.pausePannel = pause;
        var options = OptionsScreen.Build(Mission, MenuStyle.ClickSound());
        UiBuilder.Button(pauseCard, "PauseOptionsButton", "Options", UiPlace.Center(300, 66, 0, -90), options.Open, ButtonStyle.Secondary, 28).ClickSound = MenuStyle.ClickSound();
        // Another window taking the focus pauses play behind this panel.
        new GameObject("FocusPause", Mission).AddComponent<MissionFocusPause>().manager = m;

        var success = Modal(Panels, "SuccessPanel", "MISSION COMPLETE", UiPalette.Success, out var successCard);
        var successNote = UiBuilder.Label(successCard, "SuccessNote", SuccessPanelText.NextMissionNote, UiPlace.TopBand(34, 96, 20), 22, TextAlign.MiddleCenter, UiPalette.TextDim);
        var next = UiBuilder.Button(successCard, "NextButton", "Next mission", UiPlace.Center(300, 70, 0, -30), m.Next, ButtonStyle.Primary, 30);
        UiBuilder.Focus(success, null, next);
        var successHome = UiBuilder.Button(successCard, "SuccessHome", "Main menu", UiPlace.Center(300, 60, 0, -110), m.Home, ButtonStyle.Secondary, 26);
        var successText = success.AddComponent<SuccessPanelText>();
        successText.note = successNote;
        successText.nextLabel = next.GetComponentInChildren<Text>(includeInactive: true);
        successText.homeButton = successHome.GameObject;
        m.successPannel = success;
        SuccessNotices(success);

        var fail = Modal(Panels, "FailPanel", "MISSION FAILED", UiPalette.Danger, out var failCard);
        m.failNote = UiBuilder.Label(failCard, "FailNote", "The escort did not make it. Try again?", UiPlace.TopBand(34, 96, 20), 22, TextAlign.MiddleCenter, UiPalette.Text);
        // Try again reloads as it is; the click is the button's own.
        var again = UiBuilder.Button(failCard, "FailRestart", "Try again", UiPlace.Center(300, 70, 0, -30), m.gameRestart, ButtonStyle.Primary, 30);
        again.ClickSound = MenuStyle.ClickSound();
        UiBuilder.Focus(fail, null, again);
        UiBuilder.Button(failCard, "FailHome", "Main menu", UiPlace.Center(300, 60, 0, -110), m.Home, ButtonStyle.Secondary, 26);
        m.failPannel = fail;
    }

    public const string Mode2Unlocked = "Mode 2 unlocked: the winter campaign is open";
    public const string CampaignComplete = "Campaign complete: all ten missions won";

    /// <summary>A banner over the success card that pops up what the win unlocked.</summary>
    private static void SuccessNotices(GameObject success)
    {
        var banner = UiBuilder.Panel(success, "NoticeBanner", UiPlace.Center(640, 64, 0, 250), UiPalette.Rgba(0x1a, 0x3a, 0x22, 0.95f), 16).GameObject;
        var label = UiBuilder.Label(banner, "NoticeText", "", UiPlace.Fill(), 26, TextAlign.MiddleCenter, UiPalette.Success, bold: true);
        banner.SetActive(false);
        GameObject Notice(string name, string text)
        {
            var holder = new GameObject(name, success);
            var pop = holder.AddComponent<PopUp>();
            pop.pop_up_panel = banner;
            pop.pop_up_text = label;
            pop.text_to_show = text;
            holder.SetActive(false);
            return holder;
        }
        var notices = success.AddComponent<SuccessNotices>();
        notices.modeUnlocked = Notice("Mode2UnlockedNotice", Mode2Unlocked);
        notices.campaignComplete = Notice("CampaignCompleteNotice", CampaignComplete);
    }

    private void BuildCountdown()
    {
        var timeUp = UiBuilder.Panel(Panels, "TimeUpPanel", UiPlace.Center(640, 190, 0, 130), UiPalette.Rgba(0x5a, 0x12, 0x10, 0.92f), 20).GameObject;
        var timeUpText = UiBuilder.Label(timeUp, "TimeUpText", "", UiPlace.TopBand(100, 6), 40, TextAlign.MiddleCenter, UiPalette.Text, bold: true);
        timeUp.SetActive(false);
        // The fail panel says why itself; the clock and the banner would only cover it.
        Manager.failPannel!.AddComponent<HideOnShow>().hide = [_countdownText!.Transform.Parent!.GameObject, timeUp];

        var go = new GameObject("Countdown", Mission);
        Countdown = go.AddComponent<TimeController>();
        Countdown.timecounterText = _countdownText;
        Countdown.TimeUptext = timeUpText;
        Countdown.timeToCompleteLevels = (int[])GamePlayMissions.TimeLimits.Clone();

        // Once per mission, the time-up offers ten more seconds before the fail comes.
        var chance = go.AddComponent<OneMoreChance>();
        chance.countdown = Countdown;
        chance.panel = timeUp;
        chance.offer = UiBuilder.Button(timeUp, "OneMoreChance", "One more chance: +10 s", UiPlace.At(UiAnchor.Bottom, 340, 62, 0, 18), chance.Take, ButtonStyle.Primary, 26).GameObject;
    }
}
