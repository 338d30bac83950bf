using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Narrate;

/// <summary>What a subtitle display is doing, for the debug overlay.</summary>
public enum SubtitleState { Hidden, Plain, Typing, Lingering }

// The player's subtitle options, for displays that follow them: lines broken into at most two
// rows of about 42 characters, the box fitted to its text, the text size and box opacity from the
// options, the reading aid for typed lines, and the on/off switch hiding a line that is up.
public sealed partial class SubtitleManager
{
    /// <summary>
    /// Follow the player's subtitle options. Off, the display keeps the scene's own layout, font
    /// rule and exact typing pace.
    /// </summary>
    public bool usePlayerOptions;
    /// <summary>Room between the text and the edges of the fitted box (the scroll view's inset included), UI units.</summary>
    public Vector2 boxPadding = new(44f, 14f);
    /// <summary>The widest a fitted box may grow, UI units (the 1280-unit canvas less a margin).</summary>
    public float maxBoxWidth = 1200f;

    private SubtitleState _state;
    private float _hideAt;
    private string _line = "";
    private int _appliedVersion = -1;

    /// <summary>Plain, typing, lingering (ended, left up) or hidden.</summary>
    public SubtitleState State => _state;
    /// <summary>The whole line being shown (wrapped when the display follows the options), or empty.</summary>
    public string Line => _state == SubtitleState.Hidden ? "" : _line;
    /// <summary>Seconds of scaled time until the line is hidden; 0 when hidden or lingering.</summary>
    public float LineTimeLeft => _state is SubtitleState.Plain or SubtitleState.Typing ? MathF.Max(0f, _hideAt - Time.Now) : 0f;

    protected override void Update()
    {
        if (!usePlayerOptions || !Wired || displayInst is null) return;
        // Switched off from the options while a line is up: it goes now, not at its end.
        if (!NarrationManager.TextMode && Settings.GetInt(PrefsKey) != 1)
        {
            Stop();
            return;
        }
        if (GameOptions.Current.Version != _appliedVersion)
        {
            ApplyOptions();
            FitBox(_line);
        }
    }

    private string PrepareLine(string sub)
    {
        if (!usePlayerOptions) { _line = sub; return sub; }
        _line = SubtitleOptions.Wrap(sub);
        ApplyOptions();
        FitBox(_line);
        return _line;
    }

    private void LineStarted(SubtitleState state, float seconds)
    {
        _state = state;
        _hideAt = Time.Now + seconds;
    }

    private void LineLingers() => _state = SubtitleState.Lingering;

    /// <summary>Text size (pinned through the font range, so the panel rule yields it) and box opacity.</summary>
    private void ApplyOptions()
    {
        var options = GameOptions.Current;
        _appliedVersion = options.Version;
        int font = SubtitleOptions.FontUnits(SubtitleOptions.Size);
        fontSizeRange = new Vector2(font, font);
        textUI!.FontSize = font;
        if (displayArea!.GetComponent<Image>() is { } box)
            box.Color = box.Color with { W = SubtitleOptions.Background / 100f };
    }

    /// <summary>Sizes the panel to the line's rows at the current font.</summary>
    private void FitBox(string line)
    {
        if (displayArea!.GetComponent<RectTransform>() is not { } rect) return;
        var (width, height) = MeasureLine(line, textUI!.FontSize, textUI.Bold, textUI.LineSpacing);
        rect.SizeDelta = new Vector2(MathF.Min(maxBoxWidth, MathF.Ceiling(width) + 2f * boxPadding.X), MathF.Ceiling(height) + 2f * boxPadding.Y);
    }

    /// <summary>Width of the widest row and the height of all rows of <paramref name="line"/>.</summary>
    public static (float width, float height) MeasureLine(string line, int font, bool bold, float lineSpacing)
    {
        var metrics = UiSystem.Ensure(Engine.Current).Metrics;
        float width = 0f;
        int rows = 0;
        foreach (var row in line.AsSpan().EnumerateLines())
        {
            rows++;
            width = MathF.Max(width, metrics.MeasureWidth(row, font, bold));
        }
        return (width, metrics.LineHeight(font) * lineSpacing * Math.Max(1, rows));
    }

    /// <summary>
    /// Speeds typing up so the line is whole <see cref="SubtitleOptions.ReadingSeconds"/> before its
    /// time is up; the saved time joins the padding, so the line still goes when it would have.
    /// A line with less time than that appears whole at once.
    /// </summary>
    private static void AidReading(int length, float displayFor, ref float timeBetweenLetters, ref float bonusPadding)
    {
        float typeFor = displayFor - SubtitleOptions.ReadingSeconds;
        if (timeBetweenLetters * length <= typeFor) return;
        // A tiny positive pace rather than 0: the letters due must stay a finite count.
        timeBetweenLetters = MathF.Max(typeFor, 0f) / length;
        if (timeBetweenLetters < 1e-5f) timeBetweenLetters = 1e-5f;
        bonusPadding = MathF.Max(0f, displayFor - timeBetweenLetters * length);
    }
}
