/*
 * Checks the narration data by itself, with no engine or manager: whether a narration has
 * something to play, how long its audio is reckoned to be, and which values a new record starts
 * with. The cases show that the first two answers are independent, since a narration can have a
 * length and nothing to play, or the reverse.
 */
using Gatehouse.Host;

namespace Narrate.Tests.Playback;

public sealed class NarrationRecordTests
{
    /// <summary>
    /// The lengths differ so that a total shows which clip was counted.
    /// </summary>
    private static readonly AudioClip Main = AudioClip.Silent("main", 7.5f), Short = AudioClip.Silent("short", 2.5f);

    /// <summary>
    /// A clip's length takes the place of the phrase's stored duration: 2.5 (not 9) + 4 + 0 gives
    /// 6.5. In single audio mode only the main clip counts, so a 4 s text without one totals 0.
    /// </summary>
    public static TheoryData<string, Narration, bool, float> Cases => new()
    {
        { "single audio, main clip, no phrases", new Narration { singleAudio_MultiSub = true, mainAudio = Main, phrases = [] }, false, 7.5f },
        { "single audio, main clip, phrases missing", new Narration { singleAudio_MultiSub = true, mainAudio = Main }, false, 7.5f },
        { "single audio, no main clip, texts", new Narration { singleAudio_MultiSub = true, phrases = [new Phrase { text = "hi", duration = 4 }] }, true, 0f },
        { "clip with empty text", new Narration { phrases = [new Phrase { audio = Short }] }, true, 2.5f },
        { "only empty phrases", new Narration { phrases = [new Phrase(), new Phrase { text = null!, duration = 2 }] }, false, 2f },
        { "null entries are skipped", new Narration { phrases = [null!, new Phrase { text = "x", duration = 1 }] }, true, 1f },
        { "clip, duration 4, duration 0", new Narration { phrases = [new Phrase { audio = Short, duration = 9 }, new Phrase { duration = 4 }, new Phrase()] }, true, 6.5f },
        { "negative duration is added as stored", new Narration { phrases = [new Phrase { text = "a", duration = 3 }, new Phrase { text = "b", duration = -1 }] }, true, 2f },
        { "no phrases at all", new Narration(), false, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SomethingToPlay_AndTotalAudioDuration(string _, Narration narration, bool something, float total)
    {
        Assert.Equal(something, narration.HasSomethingToPlay());
        Assert.Equal(total, narration.TotalAudioDuration(), 5);
    }

    [Fact]
    public void Defaults()
    {
        var n = new Narration();
        Assert.Equal(Narration.BusyBehavior.Queue, n.busyBehavior);
        Assert.False(n.singleAudio_MultiSub || n.LoopAudioForDuration);
        Assert.Null(n.mainAudio);
        Assert.Null(n.phrases);
        var p = new Phrase();
        Assert.Equal("", p.text);
        Assert.Equal(0f, p.duration);
        Assert.Null(p.audio);
        // Adding or dropping a member, or using a number outside 0 to 3, breaks this check.
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<Narration.BusyBehavior>().Select(v => (int)v));
    }
}
