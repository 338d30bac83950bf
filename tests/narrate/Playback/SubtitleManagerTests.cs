/*
 * Checks how a subtitle line is shown, glided or typed, padded and hidden, by stepping simulated
 * frames of 1/64 s and reading the panel, label and scroll position. A test gets its rig from Rig,
 * whose callback changes fields before the manager's creation steps run, then calls
 * DisplaySubtitle and advances frames. The exact counts rest on three things: the frame length,
 * the frame that Rig has already spent, and the work DisplaySubtitle does within the call itself.
 * Settings and NarrationManager are static, so tests set them only once the rig exists, or inside
 * the callback when creation itself must see the value.
 */
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Narrate.Tests.Playback;

public sealed class SubtitleManagerTests
{
    /// <summary>
    /// The callback runs before creation, so values set in it pass through the same checks and
    /// defaults as stored ones. The one frame spent here means frame counts in the tests start from
    /// a settled display. The caller owns the rig and must dispose it.
    /// </summary>
    private static NarrationRig Rig(Action<SubtitleManager>? configure = null)
    {
        var rig = new NarrationRig(subtitles: configure, withSubtitles: true);
        rig.Frames(1); // first-enable steps
        return rig;
    }

    /// <summary>
    /// Panel is not null here because Rig asks for subtitles; the panel's active state stands for
    /// the line being visible.
    /// </summary>
    private static bool Shown(NarrationRig rig) => rig.Panel!.ActiveSelf;

    /// <summary>
    /// Only a stored 1 counts as on: 2 hides lines just as 0 does. Text mode overrides a stored 0.
    /// The setting is written after the rig is built and still takes effect, so it is read when a
    /// line is requested and not kept from creation.
    /// </summary>
    [Theory]
    // stored setting, text mode, shown
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    public void Setting_AndTextMode_DecideWhetherLinesShow(int stored, bool textMode, bool shown)
    {
        using var rig = Rig();
        Settings.SetInt("Subtitles", stored);
        NarrationManager.TextMode = textMode;
        rig.Subtitles!.DisplaySubtitle("hello", 2f, true);
        Assert.Equal(shown, Shown(rig));
        Assert.Equal(shown ? "hello" : "", rig.Label!.Content);
    }

    /// <summary>
    /// The setting is a gate on new lines only. The refused second call must return before it
    /// touches the label or the running line, so "first" stays up.
    /// </summary>
    [Fact]
    public void SettingOff_LeavesALineAlreadyUpUnchanged()
    {
        using var rig = Rig();
        rig.Subtitles!.DisplaySubtitle("first", 2f, true);
        Settings.SetInt("Subtitles", 0);
        rig.Subtitles.DisplaySubtitle("second", 2f, true);
        Assert.Equal("first", rig.Label!.Content);
        Assert.True(Shown(rig));
    }

    /// <summary>
    /// A stored value wins over OnByDefault, even a stored 0 with a default of on. The default is
    /// written only when the key is absent, which keeps a player's earlier choice.
    /// </summary>
    [Theory]
    // stored before creation (-1: none), on by default, stored after creation
    [InlineData(-1, true, 1)]
    [InlineData(-1, false, 0)]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 1)]
    public void Creation_WritesTheSettingOnlyWhenMissing(int before, bool onByDefault, int after)
    {
        using var rig = Rig(s =>
        {
            // This has to happen in the callback: once creation has run, the key exists and the
            // missing case can no longer be told apart.
            if (before >= 0) Settings.SetInt("Subtitles", before);
            s.OnByDefault = onByDefault;
        });
        Assert.Equal(after, Settings.GetInt("Subtitles"));
        Assert.True(Settings.HasKey("Subtitles"));
    }

    /// <summary>
    /// Losing either reference is enough to disable the manager. The rig keeps its own hold on the
    /// label, so the test can still read it after textUI is cleared. Later calls to DisplaySubtitle
    /// and Stop must do nothing and must not throw.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MissingReference_WarnsDisablesAndShowsNothing(bool missingLabel)
    {
        using var rig = Rig(s => { if (missingLabel) s.textUI = null; else s.scrollRect = null; });
        Assert.True(rig.LogHas("Subtitle Manager is missing UI object reference(s).  Disabling subtitles"));
        Assert.False(rig.Subtitles!.Enabled);
        Assert.False(Shown(rig)); // the panel it had is hidden all the same
        rig.Subtitles.DisplaySubtitle("line", 2f, true);
        rig.Subtitles.Stop();
        rig.Frames(5);
        Assert.False(Shown(rig));
        Assert.Equal("", rig.Label!.Content);
    }

    /// <summary>
    /// Enabled by itself does not block lines. The refusal in the missing-reference case therefore
    /// comes from the absent UI objects and not from this flag.
    /// </summary>
    [Fact]
    public void DisabledButWired_StillShowsLines()
    {
        using var rig = Rig();
        rig.Subtitles!.Enabled = false;
        rig.Subtitles.DisplaySubtitle("line", 1f, true);
        rig.Frames(3);
        Assert.True(Shown(rig));
    }

    /// <summary>
    /// The size is a quarter of the panel height, cut to a whole number and then held to the range:
    /// 60 / 4 = 15, 30 / 4 = 7.5 is raised to 9, and 400 / 4 = 100 is lowered to 20. With the
    /// reversed range 20 to 9, 15 is below the lower bound and becomes 20 before the upper bound is
    /// looked at.
    /// </summary>
    [Theory]
    // panel height, range min, range max, font size
    [InlineData(60f, 9f, 20f, 15)]
    [InlineData(30f, 9f, 20f, 9)]
    [InlineData(400f, 9f, 20f, 20)]
    [InlineData(60f, 20f, 9f, 20)]  // the lower bound is tested first
    [InlineData(67.9f, 9f, 40f, 16)] // height truncated to 67, then 16.75 truncated
    public void FontSize_FollowsThePanelHeight_WithinTheRange(float height, float min, float max, int size)
    {
        using var rig = Rig(s =>
        {
            s.displayArea!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600, height);
            s.fontSizeRange = new Vector2(min, max);
        });
        Assert.Equal(size, rig.Label!.FontSize);
    }

    /// <summary>
    /// With stretched anchors, SizeDelta is added to the anchored share and is not the height
    /// itself. The vertical anchors span 0.1 of 720, so the height is 72 + 8 = 80, and 80 / 4 = 20.
    /// Reading SizeDelta alone would give a height of 8.
    /// </summary>
    [Fact]
    public void FontSize_OfAStretchedPanel_UsesItsShareOfTheCanvas()
    {
        using var rig = Rig(s =>
        {
            var rect = s.displayArea!.GetComponent<RectTransform>()!;
            rect.AnchorMin = new Vector2(0.2f, 0f);
            rect.AnchorMax = new Vector2(0.8f, 0.1f);
            rect.SizeDelta = new Vector2(0, 8); // 72 + 8 of a 720-unit canvas
        });
        Assert.Equal(20, rig.Label!.FontSize);
    }

    /// <summary>
    /// No new line is requested after the resize, so the running line must measure the panel again
    /// as it glides: 40 / 4 = 10.
    /// </summary>
    [Fact]
    public void PlainLine_RescalesTheFontWhenThePanelChanges()
    {
        using var rig = Rig();
        Assert.Equal(15, rig.Label!.FontSize);
        rig.Subtitles!.DisplaySubtitle("line", 2f, true);
        rig.Panel!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600, 40);
        rig.Frames(5);
        Assert.Equal(10, rig.Label.FontSize);
    }

    /// <summary>
    /// Two seconds are 128 frames, so each step moves the scroll by 1/128. Four frames give one
    /// step, 63 more make 64 steps and the halfway point, and 64 more reach the bottom. The text
    /// stays up through the padding and is cleared together with the panel.
    /// </summary>
    [Fact]
    public void PlainLine_GlidesFromTopToBottom_ThenPadsAndHides()
    {
        using var rig = Rig(s => s.timePadding = 1f);
        rig.Subtitles!.DisplaySubtitle("a plain line", 2f, true);
        Assert.Equal(1f, rig.Scroll!.VerticalNormalizedPosition);
        Assert.True(Shown(rig));
        rig.Frames(4); // the 0.05 s wait ends in the fourth frame, which takes the first step
        Assert.Equal(1f - 1f / 128f, rig.Scroll.VerticalNormalizedPosition, 5);
        rig.Frames(63);
        Assert.Equal(0.5f, rig.Scroll.VerticalNormalizedPosition, 5);
        rig.Frames(64);
        Assert.Equal(0f, rig.Scroll.VerticalNormalizedPosition, 5);
        Assert.Equal("a plain line", rig.Label!.Content);
        // one frame past the glide, then 1 s of padding (64 frames)
        rig.Frames(65);
        Assert.True(Shown(rig));
        rig.Frames(1);
        Assert.False(Shown(rig));
        Assert.Equal("", rig.Label.Content);
        Assert.False(rig.Subtitles.IsShowing);
    }

    /// <summary>
    /// Zero means "use defaultPhraseDuration", and if that is zero too the line is refused
    /// outright. For 3 s the count is 4 + 192 + 1 = 197 frames; padding is set to 0 so that nothing
    /// else adds to it.
    /// </summary>
    [Theory]
    // manager default, seconds of the glide (0: nothing shown)
    [InlineData(3f, 3f)]
    [InlineData(0f, 0f)]
    public void ZeroDisplayTime_TakesTheManagersDefault(float defaultDuration, float seconds)
    {
        using var rig = Rig(s => s.timePadding = 0f);
        rig.Manager.defaultPhraseDuration = defaultDuration;
        rig.Subtitles!.DisplaySubtitle("x", 0f, true);
        if (seconds == 0f) { Assert.False(Shown(rig)); return; }
        int frames = rig.FramesUntil(() => !Shown(rig));
        Assert.Equal(4 + (int)(seconds * 64) + 1, frames); // wait, glide, the frame after it
    }

    /// <summary>
    /// Comparisons with NaN are false, so a NaN that reached the timing loops could keep a line
    /// from ending. It is replaced by the 3 s default, about 192 frames. The typed case lasts as
    /// long: 12 letters at 0.1 s take 1.2 s and the bonus adds the other 1.8 s.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NaNDisplayTime_TakesTheDefault_AndTheLineStillEnds(bool typing)
    {
        using var rig = Rig(s => { s.typing = typing; s.timePadding = 0f; });
        rig.Subtitles!.DisplaySubtitle("not a number", float.NaN, true);
        Assert.True(Shown(rig));
        // The limit makes a line that never ends fail the test instead of hanging it.
        int frames = rig.FramesUntil(() => !Shown(rig), max: 1000);
        Assert.InRange(frames, 3 * 64 - 10, 3 * 64 + 10);
    }

    /// <summary>
    /// The default duration is looked up through the static instance. With none, a zero time has
    /// nothing to fall back on and the line is dropped without an exception.
    /// </summary>
    [Fact]
    public void ZeroDisplayTime_WithNoManager_ShowsNothing()
    {
        using var rig = Rig();
        NarrationManager.instance = null;
        rig.Subtitles!.DisplaySubtitle("x", 0f, true);
        Assert.False(Shown(rig));
    }

    /// <summary>
    /// Empty text is typed as the seven letters of "&lt;audio&gt;". Passing 6.5 intervals of 0.1 s
    /// takes 0.65 s, or 41.6 frames, hence 42 steps.
    /// </summary>
    [Fact]
    public void TypingTheAudioPlaceholder_ThreeSeconds_UsesTheSlowestPaceAndBonusPadding()
    {
        using var rig = Rig(s => s.typing = true);
        rig.Subtitles!.DisplaySubtitle("", 3f, true);
        Assert.Equal("", rig.Label!.Content);
        // 0.1 s a letter: the seventh is due once 6.5 intervals are passed (6.5 itself rounds to 6)
        int typed = rig.FramesUntil(() => rig.Label.Content.Length == 7);
        Assert.Equal("<audio>", rig.Label.Content);
        Assert.Equal(41, typed); // 42 steps of 1/64 s, the first taken at the call
        // the loop's last check, a frame, then 3 s + 2.3 s bonus
        int hidden = rig.FramesUntil(() => !Shown(rig));
        // The bonus is the phrase time that typing left over: 3 - 7 × 0.1 = 2.3 s. With the 3 s
        // padding that is 5.3 × 64 = 339.2, rounded up to 340 frames.
        Assert.Equal(1 + 1 + (int)MathF.Ceiling(5.3f * 64), hidden);
    }

    /// <summary>
    /// At 0.1 s a letter this line would need 10 s, so the interval shrinks until the letters fit
    /// into 5 s. Typing then fills the whole phrase, no time is left for a bonus, and only the 3 s
    /// padding follows.
    /// </summary>
    [Fact]
    public void TypingALongLine_SpeedsUp_ToEndWithItsTime_WithNoBonus()
    {
        using var rig = Rig(s => s.typing = true);
        var line = new string('x', 100);
        rig.Subtitles!.DisplaySubtitle(line, 5f, true);
        // interval (5 + 0.001) / 100 = 0.05001 s: the hundredth letter is due past 99.5 intervals
        int typed = rig.FramesUntil(() => rig.Label!.Content.Length == 100);
        Assert.Equal((int)MathF.Ceiling(99.5f * 0.05001f * 64) - 1, typed);
        int hidden = rig.FramesUntil(() => !Shown(rig));
        Assert.Equal(1 + 1 + 3 * 64, hidden);
    }

    /// <summary>
    /// A thousand letters in 2 s come to about eight a frame, so the typing must be able to add
    /// several letters in one step. The visible text may jump ahead but must remain a prefix of the
    /// line and never get shorter. The 200-frame limit leaves room beyond the 128 frames of the
    /// phrase.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(1000)]
    public void TypedLine_ShowsItsOwnPrefixAtEveryFrame(int length)
    {
        using var rig = Rig(s => s.typing = true);
        var line = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        rig.Subtitles!.DisplaySubtitle(line, 2f, true);
        int lastLength = 0;
        for (int i = 0; i < 200 && rig.Label!.Content.Length < length; i++)
        {
            rig.Frames(1);
            var shown = rig.Label.Content;
            // The first argument is the expected start, so this checks that the line begins with
            // what is shown.
            Assert.StartsWith(shown, line);
            Assert.True(shown.Length >= lastLength);
            lastLength = shown.Length;
        }
        Assert.Equal(line, rig.Label!.Content);
    }

    /// <summary>
    /// The 0.125 s pace is eight frames, and both numbers are exact in binary, so the timer lands
    /// precisely on the halves. 2.5 rounds down to 2 while 3.5 rounds up to 4; rounding halves away
    /// from zero would give 3 at the first check. As the first step is taken at the call, 19 frames
    /// put the timer at 20/64.
    /// </summary>
    [Fact]
    public void LettersDue_RoundHalfToEven()
    {
        using var rig = Rig(s => { s.typing = true; s.defaultDelayBetweenLetters = 0.125f; });
        rig.Subtitles!.DisplaySubtitle(new string('y', 40), 10f, true); // pace capped at 0.125 s
        rig.Frames(19); // timer 20/64: 2.5 intervals
        Assert.Equal(2, rig.Label!.Content.Length);
        rig.Frames(1);  // 2.625
        Assert.Equal(3, rig.Label.Content.Length);
        rig.Frames(7);  // 28/64: 3.5 intervals
        Assert.Equal(4, rig.Label.Content.Length);
    }

    /// <summary>
    /// The value is set in the callback so that creation sees it. 0.001 s is below the floor and
    /// comes out as 0.02 s.
    /// </summary>
    [Fact]
    public void LetterPace_IsRaisedToTheFloorAtCreation()
    {
        using var rig = Rig(s => s.defaultDelayBetweenLetters = 0.001f);
        Assert.Equal(0.02f, rig.Subtitles!.defaultDelayBetweenLetters);
    }

    /// <summary>
    /// Hurry only marks the line: the next frame shows the full text and the one after it puts the
    /// scroll at the bottom. It cuts the glide or the typing but not the padding. In the typed case
    /// 1 s + 3.1 s is 262.4 frames, rounded up to 263.
    /// </summary>
    [Theory]
    // typing, padding frames after the hurry (1 s padding; typing adds its bonus of 5 - 19 × 0.1 = 3.1 s)
    [InlineData(false, 64)]
    [InlineData(true, 263)]
    public void Hurry_FinishesTheLineAtOnce_AndThePaddingStillFollows(bool typing, int paddingFrames)
    {
        using var rig = Rig(s => { s.typing = typing; s.timePadding = 1f; });
        const string line = "a line of nineteen.";
        rig.Subtitles!.DisplaySubtitle(line, 5f, true);
        rig.Frames(10);
        rig.Subtitles.Hurry();
        rig.Frames(1);
        Assert.Equal(line, rig.Label!.Content);
        float scroll = rig.Scroll!.VerticalNormalizedPosition;
        rig.Frames(1);
        Assert.Equal(0f, rig.Scroll.VerticalNormalizedPosition);
        if (!typing) Assert.True(scroll > 0.9f); // the glide stopped where it was
        int hidden = rig.FramesUntil(() => !Shown(rig));
        Assert.Equal(paddingFrames, hidden);
    }

    /// <summary>
    /// Stop must end whichever wait the line is in. After 10 frames the line is still running;
    /// after 200, a little over 3 s, the 1 s phrase is over and padding is under way. The 600
    /// frames that follow outlast both, so a routine left running would have had time to change the
    /// panel or label.
    /// </summary>
    [Theory]
    // typing, frames before the stop (the last ones land in the padding wait)
    [InlineData(false, 10)]
    [InlineData(true, 10)]
    [InlineData(false, 200)]
    [InlineData(true, 200)]
    public void Stop_HidesAtOnce_AndTheLineNeverComesBack(bool typing, int framesBefore)
    {
        using var rig = Rig(s => s.typing = typing);
        rig.Subtitles!.DisplaySubtitle("short", 1f, true);
        rig.Frames(framesBefore);
        Assert.True(Shown(rig));
        rig.Subtitles.Stop();
        Assert.False(Shown(rig));
        Assert.Equal("", rig.Label!.Content);
        rig.Frames(600);
        Assert.False(Shown(rig));
        Assert.Equal("", rig.Label.Content);
    }

    /// <summary>
    /// Passing false as the last argument leaves the line up after its time: 600 frames are far
    /// more than its 0.5 s plus 0.5 s of padding. It still counts as showing, and a new line can
    /// take its place without a Stop in between.
    /// </summary>
    [Fact]
    public void LingeringLine_StaysUntilReplacedOrStopped()
    {
        using var rig = Rig(s => s.timePadding = 0.5f);
        rig.Subtitles!.DisplaySubtitle("linger", 0.5f, false);
        rig.Frames(600);
        Assert.True(Shown(rig));
        Assert.Equal("linger", rig.Label!.Content);
        Assert.True(rig.Subtitles.IsShowing);

        rig.Subtitles.DisplaySubtitle("next", 0.5f, false);
        Assert.Equal("next", rig.Label.Content);
        rig.Subtitles.Stop();
        Assert.False(Shown(rig));
        Assert.False(rig.Subtitles.IsShowing);
    }

    /// <summary>
    /// The old line's typing must end when the new one starts, or two routines would write to the
    /// same label. At 0.1 s a letter, "second" is complete after about 35 frames, well within the
    /// 100 given.
    /// </summary>
    [Fact]
    public void NewLine_ReplacesTheRunningOne()
    {
        using var rig = Rig(s => s.typing = true);
        rig.Subtitles!.DisplaySubtitle("first line", 2f, true);
        rig.Frames(20);
        Assert.NotEqual("", rig.Label!.Content);
        rig.Subtitles.DisplaySubtitle("second", 2f, true);
        Assert.Equal("", rig.Label.Content); // typing restarts from nothing
        rig.Frames(100);
        Assert.Equal("second", rig.Label.Content);
    }
}
