namespace Gatehouse.Host.UI;

/// <summary>Subtitle text size, a player option.</summary>
public enum SubtitleSize { Small, Medium, Large, ExtraLarge }

/// <summary>
/// The player's subtitle options, read and written by the options screen and read by subtitle
/// displays, which apply a change at once. On/off is the stored setting "Subtitles" (1 on), the
/// key narration has always read; the rest live in <see cref="GameOptions"/>.
/// </summary>
public static class SubtitleOptions
{
    public const string EnabledKey = "Subtitles";
    public const string SizeKey = "SubtitleSize";
    public const string BackgroundKey = "SubtitleBackground";
    public const string ReadingAidKey = "SubtitleReadingAid";

    public const SubtitleSize DefaultSize = SubtitleSize.Large;
    /// <summary>Percent of the box's opacity.</summary>
    public const int DefaultBackground = 62;
    /// <summary>About this many characters per line, and at most two lines per subtitle.</summary>
    public const int LineColumns = 42;
    public const int MaxLines = 2;
    /// <summary>With the reading aid, a typed line is complete at least this long before its time is up.</summary>
    public const float ReadingSeconds = 1f;

    /// <summary>
    /// Font size in units of a 720-unit-high canvas (so 1.5 pixels per unit at 1080p):
    /// 22, 26, 31, 37 — large is 46.5 px at 1080p.
    /// </summary>
    public static int FontUnits(SubtitleSize size) => size switch
    {
        SubtitleSize.Small => 22,
        SubtitleSize.Medium => 26,
        SubtitleSize.ExtraLarge => 37,
        _ => 31,
    };

    public static bool Enabled
    {
        // Before a narration room first wrote it, the key is missing and subtitles are on, as the display would make them.
        get => !Engine.Current.Settings.HasKey(EnabledKey) || Engine.Current.Settings.GetInt(EnabledKey) == 1;
        set => Engine.Current.Settings.SetInt(EnabledKey, value ? 1 : 0);
    }

    public static SubtitleSize Size
    {
        get => (SubtitleSize)GameOptions.Current.GetInt(SizeKey, (int)DefaultSize);
        set => GameOptions.Current.SetInt(SizeKey, (int)value, (int)SubtitleSize.Small, (int)SubtitleSize.ExtraLarge);
    }

    /// <summary>Opacity of the box behind the lines, 0 to 100 percent.</summary>
    public static int Background
    {
        get => Math.Clamp(GameOptions.Current.GetInt(BackgroundKey, DefaultBackground), 0, 100);
        set => GameOptions.Current.SetInt(BackgroundKey, value, 0, 100);
    }

    /// <summary>Typed lines speed up so they stay complete for <see cref="ReadingSeconds"/>; off types at the exact pace.</summary>
    public static bool ReadingAid
    {
        get => GameOptions.Current.GetBool(ReadingAidKey, true);
        set => GameOptions.Current.SetBool(ReadingAidKey, value);
    }

    /// <summary>
    /// Breaks a subtitle into at most <see cref="MaxLines"/> lines of about <see cref="LineColumns"/>
    /// characters by turning one space into a line break, so the text keeps its length (typing
    /// reveals the same number of units). Lines that fit stay whole; longer ones break at the space
    /// that makes the two halves most even; text with a break already, or without a space, is kept.
    /// </summary>
    public static string Wrap(string text)
    {
        if (text.Length <= LineColumns || text.Contains('\n')) return text;
        int best = -1, bestLonger = int.MaxValue;
        for (int i = 1; i < text.Length - 1; i++)
        {
            if (text[i] != ' ') continue;
            int longer = Math.Max(i, text.Length - i - 1);
            if (longer < bestLonger) { bestLonger = longer; best = i; }
        }
        if (best < 0) return text;
        return string.Create(text.Length, (text, best), static (span, s) =>
        {
            s.text.AsSpan().CopyTo(span);
            span[s.best] = '\n';
        });
    }
}
