using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Narrate;

/// <summary>
/// Ready-made narration objects for scene builders: the manager with its audio source and its
/// subtitle panel, and the menu button for the subtitle setting.
/// </summary>
public static class NarrationPrefabs
{
    /// <summary>Dark translucent box behind the lines.</summary>
    public static readonly Vector4 SubtitleBox = new(0x06 / 255f, 0x08 / 255f, 0x0C / 255f, 0.62f);
    public static readonly Vector4 SubtitleOutline = new(0f, 0f, 0f, 0.85f);

    /// <summary>
    /// Builds "NarrationManager": an audio source, the manager and, unless told otherwise, a
    /// subtitle canvas beneath it, so the display survives scene loads with the manager. The
    /// callbacks set scene data before the components come to life. A scene that is loaded
    /// again builds a second manager, which removes itself and leaves the first in charge.
    /// </summary>
    public static NarrationManager CreateManager(Action<NarrationManager>? configure = null, Action<SubtitleManager>? configureSubtitles = null,
        bool withSubtitles = true, string name = "NarrationManager")
    {
        var root = new GameObject(name);
        bool wasActive = root.ActiveSelf;
        root.SetActive(false);
        root.AddComponent<AudioSource>().Bus = AudioBus.Voice;   // narration ducks the music and follows the voice volume
        var manager = root.AddComponent<NarrationManager>();
        if (withSubtitles) manager.subManager = CreateSubtitleDisplay(root, configureSubtitles);
        configure?.Invoke(manager);
        root.SetActive(wasActive);
        return manager;
    }

    /// <summary>
    /// A canvas with the subtitle panel at its bottom centre: a dark translucent box holding a
    /// scroll view whose label wraps white text with a dark outline and shadow. The display sits
    /// on the canvas, not on the panel it switches off between lines.
    /// </summary>
    public static SubtitleManager CreateSubtitleDisplay(GameObject parent, Action<SubtitleManager>? configure = null, int sortOrder = 40)
    {
        var canvas = UiBuilder.Canvas("SubtitleCanvas", sortOrder, parent);
        var scroll = UiBuilder.ScrollText(canvas.GameObject, "SubtitlePanel", UiPlace.At(UiAnchor.Bottom, 880, 100, 0, 28), "", 20, out var label);
        var box = scroll.GetComponent<Image>()!;
        box.Color = SubtitleBox;
        box.RaycastTarget = false; // lines never block the buttons under them
        label.Color = Vector4.One;
        label.Alignment = TextAlign.UpperCenter;
        label.Wrap = true;
        label.Shadow = true;
        label.OutlineColor = SubtitleOutline;

        canvas.GameObject.SetActive(false); // scene data first, creation after
        var display = canvas.GameObject.AddComponent<SubtitleManager>();
        display.displayArea = scroll.GameObject;
        display.textUI = label;
        display.scrollRect = scroll;
        // A quarter of the 100-unit box: 25 units, two lines in view, easy to read at 720 lines.
        display.fontSizeRange = new Vector2(14f, 28f);
        display.usePlayerOptions = true; // size, box, wrapping and reading aid follow the player's options
        configure?.Invoke(display);
        canvas.GameObject.SetActive(true);
        return display;
    }

    /// <summary>A menu button named "SubtitlesToggle" that switches the subtitle setting.</summary>
    public static SubtitleToggle CreateSubtitleToggle(GameObject parentUi, UiPlace place, int fontSize = 24)
    {
        var button = UiBuilder.Button(parentUi, "SubtitlesToggle", "Subtitles: On", place, style: ButtonStyle.Secondary, fontSize: fontSize);
        return button.GameObject.AddComponent<SubtitleToggle>();
    }
}
