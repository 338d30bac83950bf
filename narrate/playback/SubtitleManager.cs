using System.Collections;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Narrate;

/// <summary>
/// Shows one subtitle line at a time in a panel: whole, with the scroll view gliding from top to
/// bottom over the line's time, or typed letter by letter. A line stays up for
/// <see cref="timePadding"/> after its time and is then hidden, unless told to linger. A new
/// line always replaces the current one. Owns the player's "Subtitles" setting (1 on, else off).
///
/// Put it on an object other than <see cref="displayArea"/>: the panel is switched off between
/// lines, and routines end with their object.
/// </summary>
public sealed partial class SubtitleManager : Component
{
    public const string PrefsKey = "Subtitles";
    /// <summary>Written under <see cref="PrefsKey"/> at creation when the key is missing.</summary>
    public bool OnByDefault = true;
    /// <summary>The panel; active only while a line is up.</summary>
    public GameObject? displayArea;
    public Text? textUI;
    /// <summary>Vertical position runs from 1 (top) to 0 (bottom).</summary>
    public ScrollRect? scrollRect;
    /// <summary>Font size as a percentage of the panel's height.</summary>
    public float fontSizeModifier = 25f;
    /// <summary>Bounds of the font size: x the smallest, y the largest.</summary>
    public Vector2 fontSizeRange = new(9f, 20f);
    /// <summary>Seconds a line stays up after its display time.</summary>
    public float timePadding = 3f;
    private float timeLeft;
    private int oldScreenSize;
    private Coroutine? displayInst;
    private bool hurry;
    /// <summary>Type lines letter by letter instead of showing them whole.</summary>
    public bool typing;
    /// <summary>The slowest typing pace, seconds between two letters; raised to 0.02 at creation.</summary>
    public float defaultDelayBetweenLetters = 0.1f;

    private const float MinDelayBetweenLetters = 0.02f;
    private static readonly WaitForSeconds s_firstScrollDelay = new(0.05f);
    private WaitForSeconds? _padWait;
    private string[] _prefixes = [];

    /// <summary>Display time left of the plain line on screen, in seconds.</summary>
    public float TimeLeft => timeLeft;
    /// <summary>A line is being shown or lingers.</summary>
    public bool IsShowing => displayInst is not null;

    private bool Wired => displayArea && textUI && scrollRect;

    protected override void Awake()
    {
        if (defaultDelayBetweenLetters < MinDelayBetweenLetters) defaultDelayBetweenLetters = MinDelayBetweenLetters;
        displayInst = null;
        if (!Wired)
        {
            Log.Warning("Subtitle Manager is missing UI object reference(s).  Disabling subtitles");
            Enabled = false;
        }
        if (displayArea) displayArea.SetActive(false);
        timeLeft = -timePadding;
        if (!Settings.HasKey(PrefsKey)) Settings.SetInt(PrefsKey, OnByDefault ? 1 : 0);
    }

    protected override void Start()
    {
        if (!Wired) return;
        scrollRect!.VerticalNormalizedPosition = 1f;
        RescaleText();
    }

    /// <summary>
    /// Shows <paramref name="sub"/> for <paramref name="displayFor"/> seconds of scaled time (0 or
    /// less: the manager's default phrase duration), then hides it when <paramref name="hideOnFinish"/>.
    /// Nothing happens while the player has subtitles off, unless the game is in text mode.
    /// </summary>
    public void DisplaySubtitle(string? sub, float displayFor, bool hideOnFinish)
    {
        if (!Wired) return;
        if (!NarrationManager.TextMode && Settings.GetInt(PrefsKey) != 1) return;
        // Not a positive time (NaN included, which would type forever): the manager's default.
        if (!(displayFor > 0f))
        {
            var manager = NarrationManager.instance;
            if (!manager) return;
            displayFor = manager.defaultPhraseDuration;
            if (!(displayFor > 0f)) return;
        }
        if (string.IsNullOrEmpty(sub)) sub = "<audio>";
        sub = PrepareLine(sub);
        if (displayInst is not null)
        {
            StopCoroutine(displayInst);
            textUI!.Content = "";
            displayInst = null;
        }
        hurry = false;
        displayInst = StartCoroutine(typing ? DisplayTyping(sub, displayFor, hideOnFinish) : DisplayPlain(sub, displayFor, hideOnFinish));
    }

    /// <summary>Finishes the running line at once: typing completes, a plain line skips to its padding.</summary>
    public void Hurry() => hurry = true;

    /// <summary>Ends the running line at once and clears the panel.</summary>
    public void Stop()
    {
        if (!Wired) return;
        if (displayInst is not null) StopCoroutine(displayInst);
        displayInst = null;
        DisplayCleanup();
    }

    private IEnumerator DisplayPlain(string sub, float displayFor, bool hideOnFinish)
    {
        hurry = false;
        scrollRect!.VerticalNormalizedPosition = 1f;
        textUI!.Content = sub;
        timeLeft = displayFor;
        displayArea!.SetActive(true);
        LineStarted(SubtitleState.Plain, s_firstScrollDelay.Seconds + displayFor + timePadding);
        yield return s_firstScrollDelay;

        while (timeLeft > 0f && !hurry)
        {
            if (oldScreenSize != Screen.Height) RescaleText();
            timeLeft -= Time.DeltaTime;
            scrollRect.VerticalNormalizedPosition = timeLeft / displayFor;
            yield return null;
        }

        yield return null;
        scrollRect.VerticalNormalizedPosition = 0f;
        if (timePadding > 0f) yield return PaddingWait(timePadding);
        if (hideOnFinish) DisplayCleanup();
        else LineLingers();
    }

    private IEnumerator DisplayTyping(string sub, float displayFor, bool hideOnFinish)
    {
        float timer = 0f;
        hurry = false;
        textUI!.Content = "";
        displayArea!.SetActive(true);

        int length = sub.Length;
        float timeBetweenLetters = (displayFor + 0.001f) / length;
        float bonusPadding = 0f;
        if (timeBetweenLetters > defaultDelayBetweenLetters)
        {
            // Short lines type at the slowest pace and keep the time they saved on screen.
            timeBetweenLetters = defaultDelayBetweenLetters;
            bonusPadding = displayFor - defaultDelayBetweenLetters * length;
            if (bonusPadding < 0f) bonusPadding = 0f;
        }
        if (usePlayerOptions && SubtitleOptions.ReadingAid) AidReading(length, displayFor, ref timeBetweenLetters, ref bonusPadding);
        LineStarted(SubtitleState.Typing, MathF.Max(displayFor, timeBetweenLetters * length + bonusPadding) + timePadding);

        BuildPrefixes(sub);
        int typed = 0;
        while (typed < length && !hurry)
        {
            timer += Time.DeltaTime;
            int due = (int)MathF.Round(timer / timeBetweenLetters, MidpointRounding.ToEven) - textUI.Content.Length;
            if (due > 0)
            {
                typed = Math.Min(length, typed + due);
                textUI.Content = Prefix(sub, typed);
            }
            scrollRect!.VerticalNormalizedPosition = 0f;
            yield return null;
        }
        if (typed < length) textUI.Content = sub; // hurried: the rest at once

        yield return null;
        scrollRect!.VerticalNormalizedPosition = 0f;
        float padding = timePadding + bonusPadding;
        if (padding > 0f) yield return PaddingWait(padding);
        if (hideOnFinish) DisplayCleanup();
        else LineLingers();
    }

    /// <summary>Sets the label's font size from the panel's height, within <see cref="fontSizeRange"/> (the lower bound wins).</summary>
    private void RescaleText()
    {
        if (!Wired) return;
        int h = (int)PanelHeight();
        oldScreenSize = h;
        float size = MathF.Truncate(fontSizeModifier * 0.01f * h);
        float font = fontSizeRange.X > size ? fontSizeRange.X : size > fontSizeRange.Y ? fontSizeRange.Y : size;
        textUI!.FontSize = (int)font;
    }

    private void DisplayCleanup()
    {
        textUI!.Content = "";
        displayArea!.SetActive(false);
        displayInst = null;
        _state = SubtitleState.Hidden;
    }

    /// <summary>Height of the panel's layout rectangle in UI units.</summary>
    private float PanelHeight() => displayArea!.GetComponent<RectTransform>() is { } rect ? rect.Rect.Height : 0f;

    private WaitForSeconds PaddingWait(float seconds)
    {
        // One wait per distinct padding: the same line length replays without allocating.
        if (_padWait is null || _padWait.Seconds != seconds) _padWait = new WaitForSeconds(seconds);
        return _padWait;
    }

    // A line's prefixes are made when it starts, so the frames that type letters allocate
    // nothing. Past a few hundred units that would cost more than it saves, and each prefix is
    // made as it is shown instead.
    private const int MaxPrefixedLength = 256;

    private void BuildPrefixes(string sub)
    {
        if (sub.Length > MaxPrefixedLength) return;
        if (_prefixes.Length < sub.Length + 1) _prefixes = new string[sub.Length + 1];
        _prefixes[0] = "";
        for (int i = 1; i <= sub.Length; i++) _prefixes[i] = sub.Substring(0, i);
    }

    private string Prefix(string sub, int length)
        => length == sub.Length ? sub : sub.Length > MaxPrefixedLength ? sub.Substring(0, length) : _prefixes[length];
}
