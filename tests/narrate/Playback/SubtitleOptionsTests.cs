/*
 * Checks the display when usePlayerOptions is on: text is wrapped, the box is fitted to it, and
 * changes to the static SubtitleOptions reach a line that is already up. Rig builds such a
 * display, and the tests then set options, show a line directly or through the manager's
 * PlayNarration, and step frames. Times are compared in seconds by multiplying frame counts by
 * NarrationRig.Dt, with a few frames of slack. The options are set after the rig is built, as each
 * test needs its own values in place before or during its line.
 */
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Narrate.Tests.Playback;

/// <summary>A display that follows the player's subtitle options.</summary>
public sealed class SubtitleOptionsTests
{
    /// <summary>
    /// The Image gives the background option a colour to act on. It is added before the first frame
    /// so that it is there when the display's first-enable steps run.
    /// </summary>
    private static NarrationRig Rig(bool typing = false, float padding = 0.6f)
    {
        var rig = new NarrationRig(subtitles: s => { s.usePlayerOptions = true; s.typing = typing; s.timePadding = padding; }, withSubtitles: true);
        rig.Panel!.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0.62f);
        rig.Frames(1);
        return rig;
    }

    /// <summary>
    /// Repeats "abcd" with spaces and cuts to exactly n characters. For 13 it joins 13 / 5 + 1 = 3
    /// words into 14 characters and drops the last. When n is a multiple of five the text ends in a
    /// space.
    /// </summary>
    private static string Letters(int n) => string.Join(' ', Enumerable.Repeat("abcd", n / 5 + 1))[..n];

    /// <summary>
    /// The reading aid keeps a typed line whole for about a second by typing it faster, not by
    /// making the phrase longer. Thirty letters at 0.1 s take 3 s of 8 s, which already leaves
    /// about 5 s, so the aid has nothing to add. A phrase of 0.8 s is shorter than that second and
    /// is shown whole from the start.
    /// </summary>
    [Theory]
    // reading aid, length, phrase seconds, least and most seconds the whole line is up before the next phrase
    [InlineData(false, 90, 6.15f, 0.0f, 0.15f)]  // the exact pace: a long line is whole for about 0.1 s
    [InlineData(true, 90, 6.15f, 1.0f, 1.15f)]
    [InlineData(false, 13, 1.536f, 0.2f, 0.45f)] // the slowest pace leaves a short phrase little time
    [InlineData(true, 13, 1.536f, 1.0f, 1.15f)]
    [InlineData(true, 30, 8f, 4.9f, 5.2f)]       // typed early anyway: the aid changes nothing
    [InlineData(false, 30, 8f, 4.9f, 5.2f)]
    [InlineData(true, 20, 0.8f, 0.8f, 0.9f)]     // shorter than the reading time: whole at once
    public void TypedLine_StaysWholeBeforeTheNextPhrase_AndPhrasesKeepTheirTimes(bool aid, int length, float seconds, float least, float most)
    {
        using var rig = Rig(typing: true);
        SubtitleOptions.ReadingAid = aid;
        string text = Letters(length);
        // The second phrase marks the end of the first: the moment the label changes is when the
        // next phrase begins.
        rig.Manager.PlayNarration(new Narration { phrases = [new Phrase { text = text, duration = seconds }, new Phrase { text = "next", duration = 2f }] });
        // The label holds the wrapped text, so comparing it with the raw text could miss the
        // moment the line is complete.
        string shown = SubtitleOptions.Wrap(text);
        int whole = rig.FramesUntil(() => rig.Label!.Content == shown);
        // FramesUntil counts from its own call, so the frames already passed are added to get the
        // time since the start.
        int next = whole + rig.FramesUntil(() => rig.Label!.Content != shown);
        Assert.InRange((next - whole) * NarrationRig.Dt, least, most);
        Assert.InRange(next * NarrationRig.Dt, seconds + 0.05f, seconds + 0.05f + 2.5f * NarrationRig.Dt); // the next phrase is on time
    }

    /// <summary>
    /// The aid shifts time from typing to reading inside the phrase, so the hide moment may differ
    /// by one frame at most. It stays at the phrase time plus the 0.6 s padding of the rig, with up
    /// to four frames for the start and end steps.
    /// </summary>
    [Theory]
    [InlineData(90, 6.15f)]
    [InlineData(13, 1.536f)]
    public void ReadingAid_LeavesTheMomentALineIsHidden(int length, float seconds)
    {
        int HiddenAfter(bool aid)
        {
            // The rig is disposed when this local function returns, so the second run starts with
            // a fresh one.
            using var rig = Rig(typing: true);
            SubtitleOptions.ReadingAid = aid;
            rig.Subtitles!.DisplaySubtitle(Letters(length), seconds, true);
            return rig.FramesUntil(() => !rig.Panel!.ActiveSelf);
        }
        int on = HiddenAfter(true), off = HiddenAfter(false);
        Assert.InRange(on - off, -1, 1);
        Assert.InRange(on * NarrationRig.Dt, seconds + 0.6f, seconds + 0.6f + 4 * NarrationRig.Dt);
    }

    /// <summary>
    /// The wrap falls between the two sentences. The box is the measured text rounded up, plus 88
    /// across and 28 down, so it follows the text and not a fixed panel size. The height limit is
    /// 2.5 × 31 × 1.25 + 28, about 125, which leaves room for two rows but not for a third.
    /// </summary>
    [Fact]
    public void LongLine_TakesTwoRows_InABoxFittedToThem_AndOptionsApplyAtOnce()
    {
        using var rig = Rig();
        var rect = rig.Panel!.GetComponent<RectTransform>()!;
        var box = rig.Panel.GetComponent<Image>()!;
        var line = "Somewhere in this place are five boxes. Nobody remembers why they matter.";
        rig.Subtitles!.DisplaySubtitle(line, 4f, true);
        rig.Frames(1);
        Assert.Equal("Somewhere in this place are five boxes.\nNobody remembers why they matter.", rig.Label!.Content);
        Assert.Equal(31, rig.Label.FontSize);
        var (w, h) = SubtitleManager.MeasureLine(rig.Label.Content, 31, false, 1f);
        Assert.Equal(MathF.Ceiling(w) + 88f, rect.SizeDelta.X, 0.01f);
        Assert.Equal(MathF.Ceiling(h) + 28f, rect.SizeDelta.Y, 0.01f);
        Assert.True(rect.SizeDelta.Y < 2.5f * 31 * 1.25f + 28f, $"box {rect.SizeDelta.Y} is taller than two rows");
        float large = rect.SizeDelta.X;

        // Both options change while the line is running, and one frame is enough to apply them.
        // The font goes from 31 to 22, about 0.71 of its size, so the width must fall below 0.8 of
        // what it was; a background of 30 becomes an opacity of 0.3. The state is still Plain, so
        // the line was not ended to do this.
        SubtitleOptions.Size = SubtitleSize.Small;
        SubtitleOptions.Background = 30;
        rig.Frames(1);
        Assert.Equal(22, rig.Label.FontSize);
        Assert.True(rect.SizeDelta.X < large * 0.8f);
        Assert.Equal(0.3f, box.Color.W, 0.001f);
        Assert.Equal(SubtitleState.Plain, rig.Subtitles.State);
    }

    /// <summary>
    /// Here switching off also removes the line that is up, unlike the stored setting on a display
    /// without player options, which only refuses new lines. Text mode wins over the switch, so the
    /// line keeps typing undisturbed. The second line shows that the same rule holds for later
    /// requests.
    /// </summary>
    [Theory]
    // text mode, panel still up after the player switches subtitles off
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SwitchingSubtitlesOff_HidesTheLineUpNow_UnlessInTextMode(bool textMode, bool stillUp)
    {
        using var rig = Rig(typing: true);
        NarrationManager.TextMode = textMode;
        rig.Subtitles!.DisplaySubtitle("A line that has just begun to type.", 5f, true);
        rig.Frames(10);
        SubtitleOptions.Enabled = false;
        rig.Frames(1);
        Assert.Equal(stillUp, rig.Panel!.ActiveSelf);
        Assert.Equal(stillUp ? SubtitleState.Typing : SubtitleState.Hidden, rig.Subtitles.State);
        rig.Subtitles.DisplaySubtitle("Another.", 2f, true);
        Assert.Equal(stillUp, rig.Panel.ActiveSelf);
    }
}
