/*
 * Builds the options card in code and wires each control to the setting it changes. Build lays out
 * the card, tab buttons and empty sections, has one method per section fill them, then sets up
 * focus and hides the root. The rows come from Toggle, Cycle and Slider, which put a labelled
 * control in a numbered row and give its option component a getter and a setter, so nothing here
 * stores a value itself. The OptionsPanel on the root is handed the tabs, sections and texts it
 * works with, and the buttons call back into it.
 */
using Gatehouse.Game.Frontend;
using Gatehouse.Game.Kit;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Scenes.Kit;

/// <summary>
/// The options screen as scene data, the same in the menu and in a mission: a card with six tabs
/// (audio, controls, display, subtitles, gameplay, privacy) on a canvas of its own above everything
/// else. Object names are what the scripts click.
/// </summary>
public static class OptionsScreen
{
    /// <summary>
    /// Row n starts n * RowHeight below the section's top, so row 2 starts at 124. Labels take the
    /// left LabelWidth and controls start 20 to the right of it, at 400.
    /// </summary>
    public const float RowHeight = 62, LabelWidth = 380;
    /// <summary>
    /// The order is fixed in two places: Build fills sections[0] to sections[5] by position, so a
    /// name moved here must have its call moved too. Each name is also part of object names, such
    /// as "AudioTab" and "AudioSection".
    /// </summary>
    private static readonly string[] TabNames = ["Audio", "Controls", "Display", "Subtitles", "Gameplay", "Privacy"];

    /// <summary>
    /// The folder is optional: with null the last sentence ends in a full stop, otherwise in a
    /// colon with the path on a line of its own. The wording describes what the game records and
    /// where, so it has to change whenever that does.
    /// </summary>
    public static string PrivacyNote(string? dataDir) =>
        "When analytics is on, the game writes a short line to analytics.jsonl in its data folder each time you press a menu button " +
        "or start, pause, win or lose a mission: the event's name, a level number and the time. Nothing is sent anywhere. " +
        "When it is off, nothing is written.\n\n" +
        "Your progress is kept in settings.json and these options in options.json, in the same folder" +
        (dataDir is null ? "." : ":\n" + dataDir);

    /// <summary>Builds the screen (hidden) under a root object of the scene; open it with <see cref="OptionsPanel.Open"/>.</summary>
    public static OptionsPanel Build(GameObject? parent, AudioClip? buttonSound)
    {
        var canvas = UiBuilder.Canvas("OptionsCanvas", 50, parent);
        var root = UiBuilder.Group(canvas.GameObject, "OptionsPanel", UiPlace.Fill()).GameObject;
        // The panel is added before the tabs and sections are made because their click handlers
        // and the section builders below need it.
        var panel = root.AddComponent<OptionsPanel>();
        panel.buttonSound = buttonSound;
        UiBuilder.Overlay(root);
        // Nearly opaque: the pause panel's buttons must not read through the rows.
        var card = UiBuilder.Panel(root, "Card", UiPlace.Center(1160, 660), UiPalette.Rgba(0x14, 0x1a, 0x24, 0.97f)).GameObject;
        UiBuilder.Label(card, "Heading", "OPTIONS", UiPlace.At(UiAnchor.TopLeft, 300, 56, 34, -18), 40, TextAlign.MiddleLeft, UiPalette.Accent, bold: true);
        UiBuilder.Label(card, "Note", "Changes apply at once and are kept.", UiPlace.At(UiAnchor.TopRight, 460, 40, -34, -26), 20, TextAlign.MiddleRight, UiPalette.TextDim);

        var tabs = new Button[TabNames.Length];
        var sections = new GameObject[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A copy for the click handler: a for loop has one variable for all its turns, so
            // handlers capturing i would all call Show(6) once the loop is done.
            int n = i;
            // Tabs are 172 wide and set 184 apart, which leaves gaps of 12. The sixth starts at 34
            // + 5 * 184 = 954 and ends at 1126, 34 short of the card's right edge, so a seventh
            // needs narrower tabs.
            tabs[i] = UiBuilder.Button(card, TabNames[i] + "Tab", TabNames[i], UiPlace.At(UiAnchor.TopLeft, 172, 52, 34 + i * 184, -84), () => panel.Show(n), ButtonStyle.Secondary, 24);
            tabs[i].ClickSound = buttonSound;
            // The insets keep a section clear of the tabs, which end 84 + 52 = 136 below the
            // card's top, and of the Back button, which reaches 24 + 62 = 86 above its foot.
            sections[i] = UiBuilder.Group(card, TabNames[i] + "Section", UiPlace.Fill(34, 96, 34, 156)).GameObject;
        }
        panel.tabs = tabs;
        panel.sections = sections;

        Audio(sections[0], panel);
        Controls(sections[1], panel, buttonSound);
        Display(sections[2]);
        Subtitles(sections[3]);
        Gameplay(sections[4]);
        Privacy(sections[5]);

        var back = UiBuilder.Button(card, "OptionsBack", "Back", UiPlace.At(UiAnchor.BottomRight, 190, 62, -34, 24), panel.Close, ButtonStyle.Primary, 28);
        back.ClickSound = buttonSound;
        // Keys and pad: the first tab takes the focus, Back (Esc, pad B) closes, up and down past the last row scroll the controls.
        var scope = UiBuilder.Focus(root, back, tabs[0]);
        // Looked up after the sections are filled, since Controls makes the list. Inactive objects
        // are included so that it is found even while its section is hidden.
        scope.Scroll = root.GetComponentInChildren<ScrollRect>(includeInactive: true);
        // Equal to the row height of the list in Controls, so one step moves by one action; change
        // the two together.
        scope.ScrollStep = 46;
        UiBuilder.Label(card, "BackHint", "Esc closes", UiPlace.At(UiAnchor.BottomRight, 200, 30, -240, 40), 18, TextAlign.MiddleRight, UiPalette.TextDim);
        // Hidden last, once every part is built and wired.
        root.SetActive(false);
        return panel;
    }

    private static Text RowLabel(GameObject section, string name, string text, int row)
        => UiBuilder.Label(section, name + "Label", text, UiPlace.At(UiAnchor.TopLeft, LabelWidth, RowHeight - 8, 0, -row * RowHeight), 26, TextAlign.MiddleLeft, UiPalette.Text);

    /// <summary>
    /// The control is 48 high against the label's 54, so starting it 3 lower centres it on the
    /// label's line.
    /// </summary>
    private static UiPlace Control(int row, float width = 440) => UiPlace.At(UiAnchor.TopLeft, width, RowHeight - 14, LabelWidth + 20, -row * RowHeight - 3);

    /// <summary>
    /// The button is made without a click handler; the OptionToggle on the same object holds the
    /// getter, the setter and the two captions. The off caption is just the text the button is
    /// created with.
    /// </summary>
    private static void Toggle(GameObject section, string name, string text, int row, Func<bool> get, Action<bool> set, string on = "On", string off = "Off")
    {
        RowLabel(section, name, text, row);
        var b = UiBuilder.Button(section, name, off, Control(row, 300), null, ButtonStyle.Secondary, 24);
        var t = b.GameObject.AddComponent<OptionToggle>();
        t.Get = get; t.Set = set; t.OnText = on; t.OffText = off;
        t.label = b.GetComponentInChildren<Text>();
    }

    /// <summary>
    /// The getter and setter deal in indexes into choices, so the captions must stand in the same
    /// order as the values behind them. At least one choice is required, because the first is the
    /// button's starting text.
    /// </summary>
    private static void Cycle(GameObject section, string name, string text, int row, string[] choices, Func<int> get, Action<int> set)
    {
        RowLabel(section, name, text, row);
        var b = UiBuilder.Button(section, name, choices[0], Control(row, 300), null, ButtonStyle.Secondary, 24);
        var c = b.GameObject.AddComponent<OptionCycle>();
        c.Choices = choices; c.Get = get; c.Set = set;
        c.label = b.GetComponentInChildren<Text>();
    }

    private static void Slider(GameObject section, string name, string text, int row, int min, int max, Func<int> get, Action<int> set, string unit = " %")
    {
        RowLabel(section, name, text, row);
        // The getter runs here, at build time, to place the handle. The track ends at 400 + 420 =
        // 820, and the value text starts at 840.
        var s = UiBuilder.Slider(section, name, Control(row, 420), min, max, get());
        var value = UiBuilder.Label(section, name + "Value", "", UiPlace.At(UiAnchor.TopLeft, 120, RowHeight - 8, LabelWidth + 460, -row * RowHeight), 26, TextAlign.MiddleLeft, UiPalette.Text, bold: true);
        var o = s.GameObject.AddComponent<OptionSlider>();
        o.slider = s; o.valueLabel = value; o.Get = get; o.Set = set; o.Unit = unit;
    }

    private static void Audio(GameObject s, OptionsPanel panel)
    {
        // Read once and captured by the rows below, which go on using this object for as long as
        // the screen lives.
        var o = PlayerOptions.Current;
        Slider(s, "MasterVolume", "Master volume", 0, 0, 100, () => o.Volume(PlayerOptions.MasterKey), v => o.SetVolume(PlayerOptions.MasterKey, v));
        Slider(s, "MusicVolume", "Music", 1, 0, 100, () => o.Volume(PlayerOptions.MusicKey), v => o.SetVolume(PlayerOptions.MusicKey, v));
        Slider(s, "EffectsVolume", "Effects", 2, 0, 100, () => o.Volume(PlayerOptions.EffectsKey), v => o.SetVolume(PlayerOptions.EffectsKey, v));
        Slider(s, "VoiceVolume", "Voices (narration)", 3, 0, 100, () => o.Volume(PlayerOptions.VoiceKey), v => o.SetVolume(PlayerOptions.VoiceKey, v));
        // True means muted, so the on caption is "Muted" and the off caption "Sound on".
        Toggle(s, "MuteToggle", "Mute", 4, () => o.Muted, v => o.Muted = v, "Muted", "Sound on");
        var note = UiBuilder.Label(s, "NoSoundNote", "No sound device was found: the volumes are kept and apply when one is there.",
            UiPlace.At(UiAnchor.TopLeft, 1000, 40, 0, -5 * RowHeight - 6), 22, TextAlign.MiddleLeft, UiPalette.Accent);
        panel.noSoundNote = note.GameObject;
    }

    private static void Controls(GameObject s, OptionsPanel panel, AudioClip? sound)
    {
        var map = GameControls.Current;
        // Columns, heads and slots run in parallel: index 1 is the second key in all three, and
        // the loops count to 3, so a new binding slot must be added to each.
        float[] columns = [LabelWidth + 20, LabelWidth + 250, LabelWidth + 480];
        string[] heads = ["Key", "Second key", "Pad"];
        UiBuilder.Label(s, "ActionHead", "Action", UiPlace.At(UiAnchor.TopLeft, LabelWidth, 30, 14, 0), 20, TextAlign.MiddleLeft, UiPalette.TextDim, bold: true);
        for (int c = 0; c < 3; c++)
            UiBuilder.Label(s, heads[c].Replace(" ", "") + "Head", heads[c], UiPlace.At(UiAnchor.TopLeft, 210, 30, columns[c] + 14, 0), 20, TextAlign.MiddleCenter, UiPalette.TextDim, bold: true);

        const float row = 46;
        // The content height follows the number of actions: ten make 10 * 46 + 8 = 468.
        var scroll = UiBuilder.ScrollView(s, "ControlsList", new UiPlace(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -100), new(0, 15)), map.Actions.Count * row + 8);
        var content = scroll.Content!.GameObject;
        BindingSlot[] slots = [BindingSlot.Key, BindingSlot.AltKey, BindingSlot.Pad];
        for (int i = 0; i < map.Actions.Count; i++)
        {
            var a = map.Actions[i];
            UiBuilder.Label(content, a.Name + "Label", a.Label, UiPlace.At(UiAnchor.TopLeft, LabelWidth, row - 6, 4, -i * row - 4), 22, TextAlign.MiddleLeft, UiPalette.Text);
            for (int c = 0; c < 3; c++)
            {
                // The name joins action and slot, as in "Jump.AltKey" for an action named Jump.
                // The caption starts empty, and the KeyBindingButton added below gets the label
                // along with the action and slot it stands for.
                var b = UiBuilder.Button(content, $"{a.Name}.{slots[c]}", "", UiPlace.At(UiAnchor.TopLeft, 210, row - 8, columns[c] - 8, -i * row - 4), null, ButtonStyle.Secondary, 20);
                b.ClickSound = sound;
                var k = b.GameObject.AddComponent<KeyBindingButton>();
                k.action = a.Name; k.slot = slots[c]; k.panel = panel;
                k.label = b.GetComponentInChildren<Text>();
            }
        }
        var restore = UiBuilder.Button(s, "RestoreDefaults", "Restore defaults", UiPlace.At(UiAnchor.BottomLeft, 250, 50, 0, -2), panel.RestoreDefaults, ButtonStyle.Secondary, 22);
        restore.ClickSound = sound;
        panel.message = UiBuilder.Label(s, "ControlsMessage", "", UiPlace.At(UiAnchor.BottomLeft, 760, 50, 270, -2), 21, TextAlign.MiddleLeft, UiPalette.Accent);
    }

    private static void Display(GameObject s)
    {
        var w = WindowState.Current;
        Toggle(s, "FullscreenToggle", "Window (F11)", 0, () => w.Fullscreen, v => w.Fullscreen = v, "Borderless fullscreen", "Windowed");
        Toggle(s, "VSyncToggle", "Vertical sync", 1, () => w.VSync, v => w.VSync = v);
        // Captions pair by index with WindowState.RenderScales: picking "50 %" stores
        // RenderScales[1]. A scale added there needs its caption at the same place here.
        Cycle(s, "RenderScaleCycle", "3D resolution", 2, ["Automatic", "50 %", "75 %", "100 %"],
            () => Array.IndexOf(WindowState.RenderScales, w.RenderScalePercent), i => w.RenderScalePercent = WindowState.RenderScales[i]);
        Slider(s, "UiScale", "HUD scale (missions)", 3, WindowState.MinUiScale, WindowState.MaxUiScale, () => w.UiScalePercent, v => w.UiScalePercent = v);
        Toggle(s, "FrameRateToggle", "Frame-rate counter", 4, () => w.ShowFrameRate, v => w.ShowFrameRate = v, "Shown", "Hidden");
    }

    private static void Subtitles(GameObject s)
    {
        Toggle(s, "SubtitlesToggle", "Subtitles", 0, () => SubtitleOptions.Enabled, v => SubtitleOptions.Enabled = v);
        // The index is cast straight to and from SubtitleSize, so the captions must follow the
        // enum's numeric values, starting at 0.
        Cycle(s, "SubtitleSizeCycle", "Text size", 1, ["Small", "Medium", "Large", "Extra large"], () => (int)SubtitleOptions.Size, i => SubtitleOptions.Size = (SubtitleSize)i);
        Slider(s, "SubtitleBackground", "Background opacity", 2, 0, 100, () => SubtitleOptions.Background, v => SubtitleOptions.Background = v);
        Toggle(s, "ReadingAidToggle", "Reading aid", 3, () => SubtitleOptions.ReadingAid, v => SubtitleOptions.ReadingAid = v);
        UiBuilder.Label(s, "ReadingAidNote", "With the reading aid, a typed line is whole on screen for at least a second before the next one.",
            UiPlace.At(UiAnchor.TopLeft, 1000, 40, 0, -4 * RowHeight - 6), 21, TextAlign.MiddleLeft, UiPalette.TextDim);
        // A line as the rooms show it, in the chosen size and box: the two settings are seen, not guessed.
        var box = UiBuilder.Image(s, "SubtitlePreview", UiPlace.At(UiAnchor.Top, 880, 70, 0, -4 * RowHeight - 62), Narrate.NarrationPrefabs.SubtitleBox);
        box.CornerRadius = 10;
        box.RaycastTarget = false;
        var line = UiBuilder.Label(box.GameObject, "SubtitlePreviewText", "This is how the narrator's lines will look.", UiPlace.Fill(), 31, TextAlign.MiddleCenter, Vector4.One);
        line.Shadow = true;
        line.OutlineColor = Narrate.NarrationPrefabs.SubtitleOutline;
        var preview = box.GameObject.AddComponent<SubtitlePreview>();
        preview.box = box;
        preview.label = line;
        // Called only after box and label are set, as those are the objects the preview works on.
        preview.Apply();
    }

    private static void Gameplay(GameObject s)
    {
        var o = PlayerOptions.Current;
        // Near, Normal and Far must match the CameraReach values 0, 1 and 2, for the index is cast
        // directly.
        Cycle(s, "CameraDistanceCycle", "Camera distance", 0, ["Near", "Normal", "Far"], () => (int)o.Camera, i => o.Camera = (CameraReach)i);
        var w = WindowState.Current;
        Toggle(s, "FocusPauseToggle", "Another window takes the focus", 1, () => w.PauseOnFocusLoss, v => w.PauseOnFocusLoss = v, "Pause and mute", "Keep playing");
    }

    private static void Privacy(GameObject s)
    {
        // Only an answer of Yes reads as on; any other answer shows as "Off".
        Toggle(s, "AnalyticsToggle", "Analytics", 0, () => QuillonConsent.Current == QuillonConsent.Answer.Yes, QuillonConsent.Give, "On", "Off");
        // The folder is read once, when the screen is built. The top inset of 62 + 10 = 72 keeps
        // the text below the toggle in row 0.
        var note = UiBuilder.Label(s, "PrivacyNote", PrivacyNote(Engine.Current.Options.DataDir), UiPlace.Fill(0, 0, 0, RowHeight + 10), 22, TextAlign.UpperLeft, UiPalette.Text);
        note.Wrap = true;
    }
}
