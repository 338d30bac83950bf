/*
 * Builds the menu scene in code: a 3D backdrop first, then one canvas whose panels are wired to a
 * single Script_Holder_QV01. That script is the shared hub: the panel builders store their panels,
 * buttons and slider in its fields, and clicks on cards, arrows and Back buttons call its methods.
 * The main menu stays active after building, while the mode, level, exit and loading panels are
 * switched off as the last step of their builders. MenuBackdrop works apart from the canvas: it
 * sets the global RenderSettings, fills a diorama under an inactive parent and hands it to
 * StartGame, then adds the sun and the orbiting camera.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Game.Kit;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// The menu scene "GUI": a slowly orbiting view of the army base behind the main menu, the mode
/// panel, one level panel per mode with five pages each, the loading screen, the exit question and
/// the privacy text. Object names are what the end-to-end scripts click.
/// </summary>
public sealed class GuiScene : ISceneData
{
    public string Name => "GUI";
    public int BuildIndex => 1;

    /// <summary>
    /// Shown in the scroll view of the main menu, with &lt;b&gt; marking the bold headings. The
    /// text makes promises to the player about what is written and where, and it names the
    /// "Analytics" switch and its place under the text, so it has to change together with the
    /// logging code and the layout below.
    /// </summary>
    public const string PrivacyText =
        "<b>Privacy</b>\n\n" +
        "Gatehouse keeps your progress (unlocked missions and campaigns) in a small settings file in the game's data folder on this computer.\n\n" +
        "<b>Analytics.</b> Only if you say yes (when the game first starts, or later with the \"Analytics\" switch under this text), the game writes a short line to analytics.jsonl in the same folder each time you press a menu button or start, pause, win or lose a mission: the event's name, a level number and the time; the same events then also appear in the game's log, gatehouse.log. Nothing is sent anywhere: both files stay on this computer, and you can delete them at any time. If you say no, no analytics events are written anywhere; the log still records what the game itself does (scenes loaded, levels unlocked, warnings), to help find faults.\n\n" +
        "<b>Ads.</b> The desktop edition shows no ads from the internet. The \"More games\" and \"Rate us\" buttons open panels inside the game.\n\n" +
        "<b>Children.</b> The game collects no personal information from anyone.\n\n" +
        "<b>Questions.</b> Write to the studio through the address in the README that came with the game.";

    /// <summary>
    /// The practice button leaves its flag at 1 in the settings, which outlive the scene, so it is
    /// cleared here on the way back; the write is skipped when the flag is already 0. After that
    /// the order matters in one place: the main menu must exist before the Options button, which is
    /// hung on menu.MainMenu.
    /// </summary>
    public void Build(SceneContext context)
    {
        QuillonAds.Ensure();
        // Back in the menu, the next load of the mission scene is a mission again.
        if (Settings.GetInt(PracticeCourse.Key) != 0) Settings.SetInt(PracticeCourse.Key, 0);
        MenuBackdrop.Build(winter: false);

        var menuGo = new GameObject("MenuManager");
        menuGo.AddComponent<AudioSource>();
        var menu = menuGo.AddComponent<Script_Holder_QV01>();
        // One click sound is kept on the menu script, and the options screen and its button take
        // it from there, so this has to be set before they are built.
        menu.buttonSound = MenuStyle.ClickSound();
        new GameObject("Music").AddComponent<MusicDirector>().menu = menu;

        var canvas = UiBuilder.Canvas("MenuCanvas").GameObject;
        // A soft shade at the bottom keeps the row of buttons readable over the scene.
        var shade = UiBuilder.Image(canvas, "BottomShade", UiPlace.BottomBand(300), UiPalette.Rgba(0x05, 0x08, 0x0d, 0.55f));
        // The shade covers the lowest 300 units, where several buttons sit; without this it could
        // take clicks meant for what lies there.
        shade.RaycastTarget = false;

        BuildMainMenu(canvas, menu);
        BuildModePanel(canvas, menu);
        BuildLevelPanels(canvas, menu);
        BuildExitPanel(canvas, menu);
        BuildLoading(canvas, menu);

        // The options screen is built with no parent, apart from this canvas. Only its opening
        // button belongs to the main menu, so the button disappears whenever that panel is hidden.
        var options = OptionsScreen.Build(null, menu.buttonSound);
        var open = UiBuilder.Button(menu.MainMenu!, "OptionsButton", "Options", UiPlace.At(UiAnchor.TopLeft, 180, 60, 24, -24), options.Open, ButtonStyle.Secondary, 26);
        open.ClickSound = menu.buttonSound;
    }

    /// <summary>
    /// Creates the one panel that is visible from the start, with its button row, notice banner,
    /// corner buttons and privacy text. The privacy parts are made as children of this panel too,
    /// so they need to be switched off one by one at the end rather than with a panel of their own.
    /// </summary>
    private static void BuildMainMenu(GameObject canvas, Script_Holder_QV01 menu)
    {
        var main = UiBuilder.Group(canvas, "MainMenu", UiPlace.Fill()).GameObject;
        menu.MainMenu = main;

        // The slot holds the place at the top of the screen, and the title's own position counts
        // from the slot's centre. The title can therefore start at tweenButtons.StartY and be
        // moved without regard to the screen's size.
        var titleSlot = UiBuilder.Group(main, "TitleSlot", UiPlace.At(UiAnchor.Top, 900, 190, 0, -40));
        var title = MenuStyle.Title(titleSlot.GameObject, "Title", UiPlace.Center(900, 190, 0, tweenButtons.StartY), "PRISON TRANSPORT MISSIONS");
        title.GameObject.AddComponent<tweenButtons>();
        // The title works as a hidden button: with the tints all white it does not change under
        // the pointer, and with Navigable off the keys pass it by. A click calls LoadScene on the
        // MiniGameIndex beside it.
        var replay = title.GameObject.AddComponent<Button>();
        replay.Navigable = false;
        replay.NormalTint = replay.HighlightedTint = replay.PressedTint = Vector4.One;
        var back = title.GameObject.AddComponent<MiniGameIndex>();
        replay.OnClick.AddListener(back.LoadScene);

        // The row of five: each button's final resting y is the same; they fly in from above and below.
        var row = main;
        // The row is tight. Play is 240 wide and reaches 120 either side of the centre, while its
        // neighbours, 180 wide at -215 and 215, begin at 125. That leaves a gap of 5, so making
        // Play more than 10 wider would overlap them. The y values here are only starting points
        // for the Tweening added below.
        var play = UiBuilder.Button(row, "PlayButton", "PLAY", UiPlace.Center(240, 92, 0, Tweening.AboveY), menu.Play, ButtonStyle.Primary, 40);
        var rate = UiBuilder.Button(row, "RateButton", "Rate us", UiPlace.Center(180, 70, -420, Tweening.BelowY), menu.Rate, ButtonStyle.Secondary, 26);
        rate.GameObject.AddComponent<RateUS>();
        var more = UiBuilder.Button(row, "MoreButton", "More games", UiPlace.Center(180, 70, -215, Tweening.AboveY), menu.More, ButtonStyle.Secondary, 26);
        more.GameObject.AddComponent<MoreGames>();
        // Made with no handler because the privacypolicy component that answers it does not exist
        // yet; the listener is added once that component has its references.
        var privacyButton = UiBuilder.Button(row, "PrivacyButton", "Privacy", UiPlace.Center(180, 70, 215, Tweening.BelowY), null, ButtonStyle.Secondary, 26);
        var exit = UiBuilder.Button(row, "ExitButton", "Exit", UiPlace.Center(180, 70, 420, Tweening.AboveY), menu.Exit, ButtonStyle.Danger, 26);
        var tween = main.AddComponent<Tweening>();
        // Tweening moves just the objects in this list. A button added to the row with a start of
        // AboveY or BelowY but left out here would stay at that height.
        tween.Buttons = [play.GameObject, rate.GameObject, more.GameObject, privacyButton.GameObject, exit.GameObject];
        // Back at the top asks before leaving.
        UiBuilder.Focus(main, exit, play);

        // The narration demonstration room, off the mission road.
        UiBuilder.Button(main, "NarrationDemoButton", "Narration demo", UiPlace.At(UiAnchor.BottomLeft, 220, 52, 16, 12),
            () => SceneManager.LoadScene("NarrationDemo"), ButtonStyle.Secondary, 20);
        // Its small 3D sibling: without a button of its own nobody would ever find it.
        UiBuilder.Button(main, "NarrationDemo3DButton", "Narration 3D", UiPlace.At(UiAnchor.BottomLeft, 170, 52, 246, 12),
            () => SceneManager.LoadScene("NarrationDemo3D"), ButtonStyle.Secondary, 20);
        // The first visit after the winter campaign opened says so, once.
        // Below the buttons, clear of the title; it goes by itself or on a click, and never takes the keys' focus.
        var bannerImage = UiBuilder.Panel(main, "MenuNoticeBanner", UiPlace.At(UiAnchor.Bottom, 640, 60, 0, 90), UiPalette.Rgba(0x1a, 0x3a, 0x22, 0.95f), 16);
        var banner = bannerImage.GameObject;
        var bannerText = UiBuilder.Label(banner, "MenuNoticeText", "", UiPlace.Fill(), 26, TextAlign.MiddleCenter, UiPalette.Success, bold: true);
        // This button is added by hand to the finished panel, so it must be told which image is
        // its graphic. Leaving it non-navigable is what keeps the keys on the menu row while the
        // banner is up.
        var dismiss = banner.AddComponent<Button>();
        dismiss.TargetGraphic = bannerImage;
        dismiss.Navigable = false;
        banner.AddComponent<NoticeTimeout>();
        banner.SetActive(false);
        // The notice is a chain of three: MenuNotices on the main menu knows this object, the
        // PopUp on it knows the banner, the label and the words. Both this object and the banner
        // start inactive, so nothing shows until the notice is switched on.
        var mode2Notice = new GameObject("MenuMode2Notice", main);
        var pop = mode2Notice.AddComponent<PopUp>();
        pop.pop_up_panel = banner;
        pop.pop_up_text = bannerText;
        pop.text_to_show = "Mode 2 unlocked: the winter campaign is open";
        mode2Notice.SetActive(false);
        main.AddComponent<MenuNotices>().modeUnlocked = mode2Notice;

        // A checkpoint course in the army base, with no clock: the mission scene at the practice level.
        UiBuilder.Button(main, "PracticeButton", "Practice", UiPlace.At(UiAnchor.BottomLeft, 160, 52, 426, 12), () =>
        {
            // Both settings must be written before the scene is loaded, as they are how the
            // mission scene learns what to run. The flag selects practice instead of a mission and
            // stays set until this menu is built again. The current level is overwritten with 1,
            // whatever it was.
            Settings.SetInt(PracticeCourse.Key, 1);
            Settings.SetInt(ProgressKeys.CurrentLevel, 1);
            SceneManager.LoadScene(GamePlayScene.SceneName);
        }, ButtonStyle.Secondary, 20);
        UiBuilder.Label(main, "Version", "v" + BuildVersion.Text + "  ·  Quillon Studio", UiPlace.At(UiAnchor.BottomRight, 320, 30, -16, 10), 16, TextAlign.MiddleRight, UiPalette.TextDim);

        // An icon for the studio's other games, with the blinking ad badge on it.
        var icon = UiBuilder.ImageButton(main, "MoreAppsIcon", UiPlace.At(UiAnchor.TopRight, 84, 84, -24, -24), Vector4.One, null, 18);
        icon.GameObject.AddComponent<MissionArtImage>().level = 8;
        icon.GameObject.AddComponent<MoreAppsAdIcon>().sceneIndex = 1;
        icon.GameObject.AddComponent<MoreGames>();
        UiBuilder.Label(icon, "Caption", "GAMES", UiPlace.At(UiAnchor.Bottom, 84, 22, 0, -26), 15, TextAlign.MiddleCenter, UiPalette.Text, bold: true);

        // The privacy text: a scroll view and its close button.
        var privacy = main.AddComponent<privacypolicy>();
        var scroll = UiBuilder.ScrollText(main, "PrivacyScroll", UiPlace.Center(760, 460, 0, 10), PrivacyText, 22, out var text);
        text.Wrap = true;
        scroll.GetComponent<Image>()!.Color = UiPalette.Rgba(0x16, 0x1d, 0x28, 0.98f);
        // The scroll view is 460 high around y 10, so its lower edge is at -220. These buttons are
        // 56 high around y -262 and their upper edge is at -234, which leaves 14 between them.
        // Changing the scroll view's height or place means moving both buttons.
        var cross = UiBuilder.Button(main, "PrivacyClose", "Close", UiPlace.Center(160, 56, 0, -262), privacy.OnExitButtonClicked, ButtonStyle.Primary, 24);
        var consentSwitch = UiBuilder.Button(main, "AnalyticsSwitch", privacypolicy.ConsentOffLabel, UiPlace.Center(220, 56, -270, -262), privacy.OnConsentSwitchClicked, ButtonStyle.Secondary, 22);
        consentSwitch.ClickSound = MenuStyle.ClickSound();
        // The component switches plain objects rather than widgets, so it is given the GameObject
        // of each part. The references must be in place before the privacy button can be clicked,
        // which is why its listener is added after them.
        privacy.consentSwitch = consentSwitch.GameObject;
        consentSwitch.GameObject.SetActive(false);
        privacy.scrollview = scroll.GameObject;
        privacy.crossbt = cross.GameObject;
        privacy.privacyButton = privacyButton.GameObject;
        privacyButton.OnClick.AddListener(privacy.OnPrivacyButtonClicked);
        // Buttons with no menu operation of their own still click like the rest.
        privacyButton.ClickSound = cross.ClickSound = icon.ClickSound = replay.ClickSound = MenuStyle.ClickSound();
        // The close button is its own little panel: while the text is up, the keys work only it.
        UiBuilder.Focus(cross.GameObject, cross, cross).Scroll = scroll;
        // The scroll view and Close start hidden, as the consent switch does above; left active
        // they would cover the middle of the main menu.
        scroll.GameObject.SetActive(false);
        cross.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the framed picture card used for both campaigns and missions. It returns the card
    /// itself, which carries the Button callers fetch with GetComponent, and gives out a content
    /// group for captions. A new card is not interactable, so it counts as locked until something
    /// else enables it.
    /// </summary>
    private static GameObject Card(GameObject parent, string name, UiPlace place, int artLevel, Vector4 frame, out GameObject content)
    {
        var card = UiBuilder.ImageButton(parent, name, place, frame, null, UiBuilder.PanelRadius);
        card.Interactable = false;
        // A locked card is darker, not see-through: the menu's moving scene behind muddled its art.
        card.DisabledTint = card.DisabledTint with { W = 1f };
        var img = card.GetComponent<Image>()!;
        img.BorderWidth = 2f;
        img.BorderColor = UiPalette.Rgba(0xff, 0xff, 0xff, 0.22f);
        // The picture leaves a strip of 110 free for the captions that callers place along the
        // bottom. The highest of them, the mission number, is 30 high at 70 and ends at 100, so a
        // taller caption block needs a larger strip here.
        content = UiBuilder.Group(card, "Content", UiPlace.Fill()).GameObject;
        var picture = UiBuilder.Image(content, "Art", UiPlace.Fill(10, 110, 10, 10), Vector4.One);
        var art = picture.GameObject.AddComponent<MissionArtImage>();
        art.level = artLevel;
        // True only for real mission numbers. Mission 1 passes the test, while the summer campaign
        // card passes 0 and gets false.
        art.loadingCardAhead = artLevel is >= 1 and <= ProgressKeys.LevelCount;
        picture.CornerRadius = 10;
        // Lets a click on the picture reach the card's button beneath it.
        picture.RaycastTarget = false;
        return card.GameObject;
    }

    /// <summary>
    /// Builds the two campaign cards side by side. They are 440 wide and centred at -250 and 250,
    /// which leaves 60 between them, and they start above and below the screen for Tweening1 to
    /// bring in.
    /// </summary>
    private static void BuildModePanel(GameObject canvas, Script_Holder_QV01 menu)
    {
        var panel = UiBuilder.Group(canvas, "ModePanel", UiPlace.Fill()).GameObject;
        menu.modesSelection = panel;
        UiBuilder.Label(panel, "Heading", "CHOOSE A CAMPAIGN", UiPlace.TopBand(70, 40), MenuStyle.HeadingSize, TextAlign.MiddleCenter, UiPalette.Accent, bold: true);

        string[] names = ["SUMMER CAMPAIGN", "WINTER CAMPAIGN"];
        string[] lines = ["Missions 1 – 5  ·  dry roads, long days", "Missions 6 – 10  ·  snow, ice and a mountain airlift"];
        Vector4[] frames = [MenuStyle.Summer, MenuStyle.Winter];
        var modeButtons = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            // A copy made in each pass, because a for loop has one i shared by all lambdas. Had
            // the click handler used i + 1, both cards would call menu.Modes(3), since i is 2 once
            // the loop has ended.
            int n = i + 1;
            var size = new Vector2(440, 330);
            var card = Card(panel, "Mode" + n, UiPlace.Center(size.X, size.Y, i == 0 ? -250 : 250, i == 0 ? Tweening1.AboveY : Tweening1.BelowY), i == 0 ? 0 : 11, frames[i], out var content);
            UiBuilder.Label(content, "Name", names[i], UiPlace.BottomBand(44, 52, 16), 30, TextAlign.MiddleLeft, UiPalette.Text, bold: true);
            UiBuilder.Label(content, "Line", lines[i], UiPlace.BottomBand(34, 16, 16), 19, TextAlign.MiddleLeft, UiPalette.Text);
            MenuStyle.LockMarker(card, size, "WIN MISSION 5 TO UNLOCK");
            card.GetComponent<Button>()!.OnClick.AddListener(() => menu.Modes(n));
            modeButtons[i] = card;
        }
        // The menu script and the tween are given the same array, in campaign order: index 0 is
        // summer, index 1 winter.
        menu.modeSelection = modeButtons;
        var pair = panel.AddComponent<Tweening1>();
        pair.Buttons = modeButtons;
        var modeBack = UiBuilder.Button(panel, "ModeBack", "Back", UiPlace.At(UiAnchor.BottomLeft, 170, 62, 30, 28), menu.modesSelectionBack, ButtonStyle.Secondary, 26);
        UiBuilder.Focus(panel, modeBack, [.. modeButtons.Select(b => b.GetComponent<Button>()!)]);
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds one panel per campaign, but keeps the ten mission pages in a single flat array where
    /// mission L sits at index L - 1. Campaign m owns the slice from m * 5 to m * 5 + 4, and the
    /// dots, the key handling and the focus list all rely on that layout.
    /// </summary>
    private static void BuildLevelPanels(GameObject canvas, Script_Holder_QV01 menu)
    {
        var panels = new GameObject[2];
        var pages = new GameObject[10];
        for (int m = 0; m < 2; m++)
        {
            // Two numbers for the same campaign: mode counts from 1 and goes into names and
            // headings, backIndex counts from 0 and goes to the Back handler. backIndex also has
            // to be a copy, because m is shared by the lambdas and would be 2 by the time Back is
            // clicked.
            int mode = m + 1, backIndex = m;
            var panel = UiBuilder.Group(canvas, "LevelPanel" + mode, UiPlace.Fill()).GameObject;
            panels[m] = panel;
            UiBuilder.Label(panel, "Heading", mode == 1 ? "SUMMER CAMPAIGN" : "WINTER CAMPAIGN", UiPlace.TopBand(60, 34), MenuStyle.HeadingSize, TextAlign.MiddleCenter, UiPalette.Accent, bold: true);
            UiBuilder.Label(panel, "Subheading", "Choose a mission", UiPlace.TopBand(30, 92), 22, TextAlign.MiddleCenter, UiPalette.TextDim);
            for (int p = 0; p < 5; p++)
            {
                // Missions are numbered straight through both campaigns: m = 1 and p = 2 give 1 *
                // 5 + 2 + 1 = 8. The catalogue's lists count from 0, so each needs an entry for
                // all ten missions or level - 1 would run past the end.
                int level = m * 5 + p + 1;
                var size = new Vector2(620, 430);
                var page = Card(panel, "LevelPage" + level, UiPlace.Center(size.X, size.Y, 0, -28), level, m == 0 ? MenuStyle.Summer : MenuStyle.Winter, out var content);
                UiBuilder.Label(content, "Number", "MISSION " + level, UiPlace.BottomBand(30, 70, 20), 20, TextAlign.MiddleLeft, UiPalette.Accent, bold: true);
                UiBuilder.Label(content, "Title", MissionCatalog.Titles[level - 1], UiPlace.BottomBand(40, 38, 20), 32, TextAlign.MiddleLeft, UiPalette.Text, bold: true);
                UiBuilder.Label(content, "Vehicle", MissionCatalog.Vehicles[level - 1].ToUpperInvariant(), UiPlace.At(UiAnchor.BottomRight, 200, 30, -20, 72), 18, TextAlign.MiddleRight, UiPalette.Text, bold: true);
                UiBuilder.Label(content, "Brief", MissionCatalog.Briefs[level - 1], UiPlace.BottomBand(30, 10, 20), 19, TextAlign.MiddleLeft, UiPalette.Text);
                // The card is the button; the badge says so (the lock covers it while locked).
                var badge = UiBuilder.Image(content, "PlayBadge", UiPlace.At(UiAnchor.TopRight, 150, 58, -26, -26), UiPalette.Accent);
                badge.CornerRadius = UiBuilder.ButtonRadius;
                badge.RaycastTarget = false;
                UiBuilder.Label(badge, "Label", "PLAY", UiPlace.Fill(), 30, TextAlign.MiddleCenter, UiPalette.TextDark, bold: true).RaycastTarget = false;
                // Every mission but the first names the one before it, so page 6 asks for a win in
                // mission 5, the same condition the winter card states. Mission 1 has none before
                // it and just says LOCKED.
                MenuStyle.LockMarker(page, size, level == 1 ? "LOCKED" : $"WIN MISSION {level - 1} TO UNLOCK");
                // level is declared inside the loop body, so each handler keeps its own mission
                // number without a further copy.
                page.GetComponent<Button>()!.OnClick.AddListener(() => menu.Levels(level));
                // All pages of a campaign lie on the same spot, so they start hidden and only one
                // should be shown at a time.
                page.SetActive(false);
                pages[level - 1] = page;
            }
            var dotsRow = UiBuilder.Group(panel, "PageDots" + mode, UiPlace.At(UiAnchor.Bottom, 5 * 26, 14, 0, 44));
            var dots = new Image[5];
            for (int d = 0; d < 5; d++)
            {
                // Dots are 14 wide and 26 apart, starting at 6: the offsets are 6, 32, 58, 84 and
                // 110. The last ends at 124 in a row 130 wide, leaving the same 6 at both ends, so
                // the row is centred under the card.
                dots[d] = UiBuilder.Image(dotsRow, "Dot" + (d + 1), UiPlace.At(UiAnchor.Left, 14, 14, d * 26 + 6, 0), UiPalette.TextDim);
                dots[d].CornerRadius = 7;
                dots[d].RaycastTarget = false;
            }
            var pageDots = dotsRow.GameObject.AddComponent<PageDots>();
            // The flat index of this campaign's first page, 0 or 5, which lets the dots turn an
            // index into all ten pages into a dot from 0 to 4.
            pageDots.firstPage = m * 5;
            pageDots.dots = dots;
            // Both campaigns' arrows call the same two methods with no argument, so the menu
            // script has to know by itself which page is showing. The arrows share the card's y of
            // -28 and stand 48 clear of its sides.
            var pageLeft = UiBuilder.Button(panel, "LevelLeft" + mode, "<", UiPlace.Center(84, 84, -400, -28), menu.ClickLeft, ButtonStyle.Primary, 44);
            var pageRight = UiBuilder.Button(panel, "LevelRight" + mode, ">", UiPlace.Center(84, 84, 400, -28), menu.ClickRight, ButtonStyle.Primary, 44);
            var pageKeys = panel.AddComponent<PageKeys>();
            // Takes this campaign's five cards from the flat array; for winter that is indexes 5
            // to 9, missions 6 to 10. It must come after the page loop, because until then those
            // entries are null and GetComponent would throw.
            pageKeys.cards = [.. pages.Skip(m * 5).Take(5).Select(pg => pg.GetComponent<Button>()!)];
            pageKeys.left = pageLeft;
            pageKeys.right = pageRight;
            var levelBack = UiBuilder.Button(panel, "LevelBack" + mode, "Back", UiPlace.At(UiAnchor.BottomLeft, 170, 62, 30, 28), () => menu.levelSelectionBack(backIndex), ButtonStyle.Secondary, 26);
            // The page on show is the only card active, so it is the one focused.
            UiBuilder.Focus(panel, levelBack, [.. pages.Skip(m * 5).Take(5).Select(pg => pg.GetComponent<Button>()!)]);
            panel.SetActive(false);
        }
        menu.levelSelection = panels;
        menu.levelsContent = pages;
    }

    /// <summary>
    /// Builds the question that the Exit button leads to, as a card above an overlay covering the
    /// menu. The two answers start off their resting height and are moved there by Tweening1.
    /// </summary>
    private static void BuildExitPanel(GameObject canvas, Script_Holder_QV01 menu)
    {
        var panel = UiBuilder.Group(canvas, "ExitPanel", UiPlace.Fill()).GameObject;
        menu.exitPannel = panel;
        UiBuilder.Overlay(panel);
        var card = UiBuilder.Panel(panel, "Card", UiPlace.Center(600, 300));
        UiBuilder.Label(card, "Question", "Leave the base?", UiPlace.TopBand(60, 30), 38, TextAlign.MiddleCenter, UiPalette.Accent, bold: true);
        UiBuilder.Label(card, "Note", "Your unlocked missions are kept.", UiPlace.TopBand(34, 92), 22, TextAlign.MiddleCenter, UiPalette.TextDim);
        var yes = UiBuilder.Button(card, "ExitYes", "Yes", UiPlace.Center(200, 66, -120, Tweening1.AboveY), menu.Yes, ButtonStyle.Danger, 28);
        var no = UiBuilder.Button(card, "ExitNo", "No", UiPlace.Center(200, 66, 120, Tweening1.BelowY), menu.No, ButtonStyle.Primary, 28);
        panel.AddComponent<Tweening1>().Buttons = [yes.GameObject, no.GameObject];
        // No is given both as the button for the Back key and as the one focused first, so a hasty
        // key press keeps the player in the game; leaving takes a deliberate choice of Yes.
        UiBuilder.Focus(panel, no, no);
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the loading screen and gives its moving parts to two owners: the menu script gets the
    /// slider and the percentage, LoadingArt gets the picture, heading and tip.
    /// </summary>
    private static void BuildLoading(GameObject canvas, Script_Holder_QV01 menu)
    {
        var panel = UiBuilder.Group(canvas, "LoadingPanel", UiPlace.Fill()).GameObject;
        menu.loadingPannel = panel;
        UiBuilder.Image(panel, "Backdrop", UiPlace.Fill(), UiPalette.Rgba(0x0a, 0x0e, 0x14));
        var art = UiBuilder.Image(panel, "Art", UiPlace.Fill(), Vector4.One);
        art.RaycastTarget = false;
        // The shade must be made after the picture and before the texts to lie between them. At
        // 260 high it backs them all: the heading, the highest, is 50 high at 170 and ends at 220.
        UiBuilder.Image(panel, "Shade", UiPlace.BottomBand(260), UiPalette.Rgba(0x05, 0x08, 0x0d, 0.78f)).RaycastTarget = false;
        var heading = UiBuilder.Label(panel, "Heading", "MISSION", UiPlace.BottomBand(50, 170, 90), 36, TextAlign.MiddleLeft, UiPalette.Accent, bold: true);
        var tip = UiBuilder.Label(panel, "Tip", "", UiPlace.BottomBand(34, 128, 90), 22, TextAlign.MiddleLeft, UiPalette.Text);
        var slider = UiBuilder.Slider(panel, "LoadingSlider", UiPlace.BottomBand(30, 64, 90));
        // The slider is used purely as a progress bar, so the player cannot drag it and its handle
        // is hidden. A slider without a handle is accepted too.
        slider.Interactable = false;
        var handle = slider.HandleRect;
        handle?.GameObject.SetActive(false);
        menu.loadingSlider = slider;
        menu.loadingText = UiBuilder.Label(panel, "LoadingText", "<size=35>0%</size>", UiPlace.At(UiAnchor.BottomRight, 200, 50, -90, 96), 28, TextAlign.MiddleRight, UiPalette.Text, bold: true);
        var dress = panel.AddComponent<LoadingArt>();
        dress.art = art;
        dress.heading = heading;
        dress.tip = tip;
        // Covers the menu while the mission loads: no key reaches the panels beneath.
        UiBuilder.Focus(panel, null).Navigable = false;
        panel.SetActive(false);
    }
}

/// <summary>
/// The 3D scene behind the menu and the splash: a corner of the army base with the jeep, the prison
/// truck and the helicopter, the prison wall and its towers beyond, seen by a slowly circling camera.
/// Built as a template that <see cref="StartGame"/> places, so the same diorama serves both scenes.
/// </summary>
internal static class MenuBackdrop
{
    /// <summary>
    /// Sets up sky, fog, diorama, sun and camera for one season. The sky and fog values go into the
    /// global RenderSettings, so they hold for the whole scene and not just for the objects made
    /// here.
    /// </summary>
    public static void Build(bool winter)
    {
        var set = TextureSets.Shared(winter ? 2 : 1);
        RenderSettings.SkyTop = winter ? Colors.Rgb(0.45f, 0.55f, 0.68f) : Colors.Rgb(0.22f, 0.45f, 0.80f);
        RenderSettings.SkyHorizon = winter ? Colors.Rgb(0.86f, 0.89f, 0.93f) : Colors.Rgb(0.93f, 0.84f, 0.70f);
        // Fog in the horizon's colour lets distant ground and trees fade into the sky. It begins
        // at 70, beyond the vehicles: the truck is about 21 from the orbit's pivot and the camera
        // 26, so they are at most some 47 apart.
        RenderSettings.FogColor = RenderSettings.SkyHorizon;
        RenderSettings.FogStart = 70;
        RenderSettings.FogEnd = 260;

        // The parent is switched off before anything is put under it, so the template itself is
        // never drawn while it is being filled. Only what StartGame places becomes visible.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var env = new GameObject("MenuEnvironment", templates);
        Dress(env, set, winter);

        var anchor = new GameObject("EnvironmentAnchor");
        anchor.AddComponent<StartGame>().Environment = env;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48, 35, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;

        var cam = new GameObject("MenuCamera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.FarClipPlane = 600;
        var orbit = cam.AddComponent<MenuOrbit>();
        orbit.Pivot = new Vector3(0, 0, -2);
        orbit.Radius = 26;
        orbit.Height = 8.5f;
        orbit.Speed = 3.5f;
        orbit.StartAngle = 35;
        orbit.LookHeight = 2.5f;
    }

    private static Material Textured(string name, Texture t, float tiling) => new(name, Vector4.One, t) { MainTextureScale = new Vector2(tiling, tiling) };

    /// <summary>
    /// Fills the template with everything that stands in the scene. The texture set must have at
    /// least 11 entries, as indexes 0, 1, 4 and 10 are read. Objects that carry their colours in
    /// the mesh share the one vertex colour material.
    /// </summary>
    private static void Dress(GameObject env, Texture[] set, bool winter)
    {
        var ground = Textured("MenuGround", set[0], 40);
        var road = Textured("MenuRoad", set[1], 1);
        var wall = Textured("MenuWall", set[4], 6);
        var pad = Textured("MenuPad", set[10], 2);
        var vc = GamePlayModels.VertexColour;

        GamePlayModels.Place(env, "Ground", MeshBuilder.CreatePlane(400, 400), ground, Vector3.Zero, isStatic: true);
        var roadMesh = new MeshBuilder().Plane(12, 200, 1, 1).Build("Road");
        // Replaces the even tiling of 1 set above. The road is 12 wide and 200 long, so it needs
        // many more repeats along its length than across, or the texture would be badly stretched.
        road.MainTextureScale = new Vector2(1, 14);
        // Raised 0.02 over the ground plane, because two surfaces at the same height would flicker
        // through each other.
        GamePlayModels.Place(env, "Road", roadMesh, road, new Vector3(-14, 0.02f, 0), isStatic: true);
        GamePlayModels.Place(env, "Helipad", MeshBuilder.CreateCylinder(6, 0.2f, 20), pad, new Vector3(9, 0.1f, -12), isStatic: true);
        var padMark = new MeshBuilder().WithColor(Colors.Rgb255(0xf2, 0xc2, 0x2e)).At(new Vector3(0, 0, 0)).Box(new Vector3(0.6f, 0.05f, 3.2f))
            .At(new Vector3(0, 0, 1.3f)).Box(new Vector3(2.2f, 0.05f, 0.6f)).At(new Vector3(0, 0, -1.3f)).Box(new Vector3(2.2f, 0.05f, 0.6f)).Build("PadMark");
        // The bars form a capital I, and the turn of 90 degrees makes it lie as an H. The pad's
        // top is at 0.2; the mark is 0.05 thick around 0.22, so it reaches 0.245 and shows above
        // the surface.
        GamePlayModels.Place(env, "PadMark", padMark, vc, new Vector3(9, 0.22f, -12), 90, isStatic: true);

        // Prison wall with a gate and towers behind the vehicles.
        var wallMesh = new MeshBuilder().Box(new Vector3(70, 7, 1.6f), null, 0.25f).Build("Wall");
        // Each wall is 70 long, so centred at -42 and 42 they end at -7 and 7 and leave an opening
        // of 14, just the width of the gate. Their y of 3.5 is half the height of 7, which sets
        // them on the ground. These numbers have to change together.
        GamePlayModels.Place(env, "PrisonWallLeft", wallMesh, wall, new Vector3(-42, 3.5f, -34), isStatic: true);
        GamePlayModels.Place(env, "PrisonWallRight", wallMesh, wall, new Vector3(42, 3.5f, -34), isStatic: true);
        var gate = new MeshBuilder().WithColor(VehicleModels.Steel).Box(new Vector3(14, 6, 0.4f))
            .WithColor(Colors.Rgb255(0x33, 0x36, 0x3a)).At(new Vector3(0, 3.5f, 0)).Box(new Vector3(14.2f, 0.4f, 0.6f)).Build("Gate");
        GamePlayModels.Place(env, "PrisonGate", gate, vc, new Vector3(0, 3f, -34.2f), isStatic: true);
        var block = new MeshBuilder().Box(new Vector3(30, 12, 14), null, 0.25f).Build("CellBlock");
        // The block is 12 high and stands behind the wall, so its upper 5 show over the wall's top
        // at 7.
        GamePlayModels.Place(env, "CellBlock", block, wall, new Vector3(0, 6, -52), isStatic: true);
        var tower = GamePlayModels.Watchtower();
        // All four towers share one mesh. Those at -9 and 9 flank the gate, whose edges are at -7
        // and 7; the other two stand further along the walls, which run out to 77 on either side.
        foreach (float x in new[] { -9f, 9f, -60f, 60f }) GamePlayModels.Place(env, "Tower", tower, vc, new Vector3(x, 0, -33), isStatic: true);

        // Barracks along the road.
        var barracks = new MeshBuilder().WithColor(winter ? Colors.Rgb255(0x9a, 0xa2, 0x8a) : Colors.Rgb255(0x7f, 0x86, 0x5c)).Box(new Vector3(8, 3.2f, 16))
            .WithColor(winter ? Colors.Rgb255(0xf0, 0xf3, 0xf6) : Colors.Rgb255(0x4a, 0x4e, 0x3a)).At(new Vector3(-2.1f, 2.5f, 0), new Vector3(0, 0, 24)).Box(new Vector3(4.9f, 0.25f, 16.6f))
            .At(new Vector3(2.1f, 2.5f, 0), new Vector3(0, 0, -24)).Box(new Vector3(4.9f, 0.25f, 16.6f))
            .WithColor(Colors.Rgb255(0x2c, 0x2a, 0x28)).At(new Vector3(4.02f, 1.1f, 0)).Box(new Vector3(0.05f, 2.2f, 1.4f)).Build("Barracks");
        // The walls of the mesh are 3.2 high around its origin, so a y of 1.6 brings their foot to
        // the ground.
        GamePlayModels.Place(env, "Barracks1", barracks, vc, new Vector3(-30, 1.6f, 8), isStatic: true);
        GamePlayModels.Place(env, "Barracks2", barracks, vc, new Vector3(-30, 1.6f, 30), isStatic: true);

        // The vehicles of the campaign, parked.
        GamePlayModels.Place(env, "Jeep", VehicleModels.JeepMesh(), vc, new Vector3(-3, 0, 3), 28);
        GamePlayModels.Place(env, "Jeep2", VehicleModels.JeepMesh(VehicleModels.OliveDark), vc, new Vector3(-9, 0, -5), 160);
        GamePlayModels.Place(env, "Truck", VehicleModels.TruckMesh(), vc, new Vector3(-14, 0, 14), 180);
        var heli = GamePlayModels.Place(env, "Helicopter", VehicleModels.HelicopterMesh(), vc, new Vector3(9, 0.2f, -12), -35);
        // The rotor is an object of its own under the helicopter, so it can spin while the body
        // stands still. It is left non-static because it moves.
        var rotor = GamePlayModels.Place(heli, "Rotor", VehicleModels.RotorMesh(), vc, new Vector3(0, 2.7f, 0.3f));
        rotor.AddComponent<MenuSpin>().Speed = 40;

        // Sandbags, crates and a flag.
        var crates = new MeshBuilder();
        var crate = Colors.Rgb255(0x8a, 0x6a, 0x3c);
        // The whole-number division i / 3 gives the layer and i % 3 the column. Crates 0 to 2 form
        // the bottom row at y 0.6; crate 4 has column 1 and layer 1, so it sits at x 1.25 and y
        // 1.8. Shade and turn grow with i so that the crates do not look alike.
        for (int i = 0; i < 5; i++) crates.WithColor(Colors.Shade(crate, 0.85f + 0.06f * i)).At(new Vector3(i % 3 * 1.25f, 0.6f + i / 3 * 1.2f, 0), new Vector3(0, i * 7, 0)).Box(new Vector3(1.2f, 1.2f, 1.2f));
        GamePlayModels.Place(env, "Crates", crates.Build("Crates"), vc, new Vector3(3, 0, 8), 15, isStatic: true);
        var bags = new MeshBuilder();
        var bag = Colors.Rgb255(0xa8, 0x98, 0x6c);
        // Five bags lie below and four on top. Bags 0 to 4 run from x -1.8 to 1.8 at y 0.25. From
        // bag 5 on, the column starts again and both x and y gain 0.45, half the spacing of 0.9,
        // so the upper bags rest over the joints: bag 5 is at x -1.35, y 0.7.
        for (int i = 0; i < 9; i++) bags.WithColor(Colors.Shade(bag, 0.9f + (i % 3) * 0.05f)).At(new Vector3(i % 5 * 0.9f - 1.8f + (i >= 5 ? 0.45f : 0), 0.25f + (i >= 5 ? 0.45f : 0), 0), null, new Vector3(1.6f, 0.8f, 1f)).Sphere(0.32f, 8, 4);
        GamePlayModels.Place(env, "Sandbags", bags.Build("Sandbags"), vc, new Vector3(-2, 0, -16), 0, isStatic: true);
        var flag = new MeshBuilder().WithColor(VehicleModels.Steel).At(new Vector3(0, 5, 0)).Cylinder(0.08f, 10, 6)
            .WithColor(Colors.Rgb255(0x2f, 0x5d, 0x3a)).At(new Vector3(1.1f, 9.1f, 0)).Box(new Vector3(2.2f, 1.3f, 0.04f))
            .WithColor(Colors.Rgb255(0xe8, 0xa3, 0x3d)).At(new Vector3(1.1f, 9.1f, 0.03f)).Box(new Vector3(0.7f, 0.7f, 0.02f)).Build("Flag");
        // The cloth is 2.2 wide and centred 1.1 from the pole, so its edge meets the pole. The
        // patch on it lies just outside the cloth's front face and is seen from that side only.
        GamePlayModels.Place(env, "Flagpole", flag, vc, new Vector3(-20, 0, -10), 20, isStatic: true);

        // Trees in a loose ring.
        var rng = new Random(42);
        var treeMesh = GamePlayModels.Tree(winter ? Colors.Rgb255(0x2a, 0x48, 0x3c) : Colors.Rgb255(0x2f, 0x5e, 0x26), winter);
        for (int i = 0; i < 40; i++)
        {
            // The angle steps evenly round the circle with a jitter of up to 0.1, less than the
            // step of about 0.157, so trees keep their order; the radius runs from 45 to 105. The
            // fixed seed repeats the layout. Tree 20 points toward -Z and is skipped before its
            // turn and size are drawn, so altering the skip test shifts the random numbers of all
            // later trees.
            float a = i / 40f * MathF.PI * 2 + (float)rng.NextDouble() * 0.1f, r = 45 + (float)rng.NextDouble() * 60;
            var p = new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            if (p.Z < -28 && MathF.Abs(p.X) < 80) continue; // keep the prison in sight
            var t = GamePlayModels.Place(env, "Tree", treeMesh, vc, p, (float)rng.NextDouble() * 360, isStatic: true);
            // One scale for all three axes, from 0.8 to 1.4, keeps the shared mesh in proportion
            // while varying the trees.
            t.Transform.LocalScale = new Vector3(0.8f + (float)rng.NextDouble() * 0.6f);
        }
    }
}
