/*
 * Steps the narration player frame by frame and checks in which frame it changes phrase, clip or
 * subtitle. Requests go through the rig's manager, and the results are read from the audio source,
 * the label and the rig's list of clips. Most expected counts follow from one rule: a phrase lasts
 * its duration plus 0.05 s, and the next one starts at the first check after that time is used up.
 * At 1/64 s, a one-second phrase therefore takes 68 frames and its successor starts in the 69th.
 */
using Gatehouse.Host;

namespace Narrate.Tests.Playback;

/// <summary>The narration player's timing, presses, interrupts and audio modes, stepped at 1/64 s or 0.01 s.</summary>
public sealed class SlavePlayerTests
{
    private static Narration Multi(params Phrase[] phrases) => new() { phrases = phrases };
    /// <summary>
    /// The clip is 10 s long, longer than the phrases built here, so the sound does not run out
    /// before the phrase does. Clip and text share a name, which lets a test check the source and
    /// the label against the same word.
    /// </summary>
    private static Phrase P(string clip, float duration) => new() { audio = NarrationRig.Clip(clip), text = clip, duration = duration };

    /// <summary>
    /// A duration that is zero, negative or NaN gives way to the manager's default, and if that is
    /// no better the phrase lasts 0.1 s in all. For 2 s the wait is 2.05 · 64 = 131.2, rounded up
    /// to 132 frames; for 0.1 s it is 6.4, rounded up to 7.
    /// </summary>
    [Theory]
    // phrase duration, manager default, seconds the phrase lasts
    [InlineData(2f, 3f, 2.05f)]
    [InlineData(0f, 3f, 3.05f)]
    [InlineData(-1f, 3f, 3.05f)]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0f, -2f, 0.1f)]
    [InlineData(float.NaN, 3f, 3.05f)]
    [InlineData(0f, float.NaN, 0.1f)]
    public void PhraseLasts_ItsDurationOrTheDefault_PlusTheMargin(float duration, float defaultDuration, float seconds)
    {
        using var rig = new NarrationRig(m => m.defaultPhraseDuration = defaultDuration);
        rig.Manager.PlayNarration(Multi(P("x", duration), P("y", 1f)));
        rig.Frames(1);
        Assert.Equal("x", rig.Source.Clip?.Name);
        int frames = rig.FramesUntil(() => rig.Source.Clip?.Name == "y");
        // x ran one timer step per frame from its first frame; y starts at the check that finds it over.
        Assert.Equal((int)MathF.Ceiling(seconds * 64f), frames);
    }

    [Fact]
    public void PhraseWithNothingToPlay_IsPassedOverInTheSameFrame()
    {
        using var rig = new NarrationRig(withSubtitles: true);
        rig.Manager.PlayNarration(Multi(new Phrase(), new Phrase { text = "shown", duration = 2f }));
        // A single frame has to reach the second phrase, so the empty one may not use up a frame
        // or the default duration.
        rig.Frames(1);
        Assert.Equal("shown", rig.Label!.Content);
        int frames = rig.FramesUntil(() => !rig.Manager.isPlaying);
        Assert.InRange(frames, 132, 134); // 2.05 s, then the removal pass and the idle pass
        Assert.Empty(rig.ClipsPlayed);
    }

    [Fact]
    public void ScaleZero_FreezesPhraseTiming()
    {
        using var rig = new NarrationRig();
        rig.Manager.PlayNarration(Multi(P("x", 1f), P("y", 1f)));
        rig.Frames(10);
        rig.Engine.Time.TimeScale = 0f;
        // 500 frames would be 7.8 s at normal speed, far beyond the phrase's 1.05 s.
        rig.Frames(500);
        Assert.Equal("x", rig.Source.Clip?.Name);
        rig.Engine.Time.TimeScale = 1f;
        // 1.05 s takes 68 timer steps; 10 were taken, and y starts at the check after the last.
        Assert.Equal(59, rig.FramesUntil(() => rig.Source.Clip?.Name == "y"));
    }

    /// <summary>Holds the key, then lets it go so that the frame after sees the release at phrase time <paramref name="at"/>.</summary>
    private static void ReleaseAt(NarrationRig rig, float at, float dt, ref int framesRun)
    {
        // The check in frame k (from 1) sees timer = (k - 1) · dt.
        int frame = (int)MathF.Round(at / dt) + 1;
        // Stops one frame short of the target. For 0.5 s at 0.01 s the target is frame 51, so 50
        // frames run here and the release falls in the 51st.
        rig.Frames(frame - 1 - framesRun, dt);
        rig.Press();
        // Runs no frame, so the press and the release both come before the same frame, and that
        // frame sees the release.
        rig.Frames(0, dt);
        rig.Release();
        rig.Frames(1, dt);
        // The count runs from the start of the narration, so later calls must pass a later time
        // and the caller must run no frames of its own in between. Going from 0.5 s to 0.7 s runs
        // 19 frames and then the one with the release.
        framesRun = frame;
    }

    [Theory]
    [InlineData(0.29f, false)]
    [InlineData(0.31f, true)]
    public void PressGuard_IgnoresReleasesInAPhrasesFirstThreeTenths(float at, bool taken)
    {
        // The finer step puts the two releases at frames 30 and 32, one on each side of the 0.3 s
        // limit.
        const float dt = 0.01f;
        using var rig = new NarrationRig(m => m.pressToSkip = true);
        rig.Manager.PlayNarration(Multi(P("x", 5f), P("y", 5f)));
        int run = 0;
        ReleaseAt(rig, at, dt, ref run);
        Assert.Equal(taken ? "y" : "x", rig.Source.Clip?.Name);
        Assert.Equal(taken ? 2 : 1, rig.ClipsPlayed.Count);
    }

    [Fact]
    public void PressToContinue_OneReleaseEndsThePhraseAndPassesTheGate_InTheSameFrame()
    {
        const float dt = 0.01f;
        using var rig = new NarrationRig(m => m.pressToContinue = true, withSubtitles: true);
        rig.Manager.PlayNarration(Multi(P("x", 5f), P("y", 5f)));
        int run = 0;
        // The phrase has 4.5 s left, so only the release can end it. Had ending the phrase and
        // passing the gate each needed a release, y would not be showing yet.
        ReleaseAt(rig, 0.5f, dt, ref run);
        Assert.Equal("y", rig.Source.Clip?.Name);
        Assert.Equal("y", rig.Label!.Content);
    }

    [Fact]
    public void PressToContinue_PhraseTimeRunningOut_KeepsTheLineUntilTheNextRelease()
    {
        using var rig = new NarrationRig(m => m.pressToContinue = true, withSubtitles: true);
        rig.Manager.PlayNarration(Multi(P("x", 0.5f), P("y", 0.5f)));
        // 600 frames are over 9 s, while the phrase needs only 0.55 s; what holds the line is the
        // wait for a key, not the timer.
        rig.Frames(600);
        Assert.Null(rig.Source.Clip); // the phrase's audio ended with its time
        Assert.Equal("x", rig.Label!.Content);
        Assert.True(rig.Panel!.ActiveSelf);
        // The key must be let go to count: the first frame sees it held, the second sees the
        // release and moves on.
        rig.Press(); rig.Frames(1); rig.Release(); rig.Frames(1);
        Assert.Equal("y", rig.Label.Content);
        Assert.Equal("y", rig.Source.Clip?.Name);
    }

    [Fact]
    public void SkipAndContinue_TwoReleasesTwoTenthsApartTakeOnlyTheFirst()
    {
        const float dt = 0.01f;
        using var rig = new NarrationRig(m => { m.pressToSkip = true; m.pressToContinue = true; },
            s => s.typing = true, withSubtitles: true);
        rig.Manager.PlayNarration(Multi(P("the first line", 5f), P("y", 5f)));
        int run = 0;
        // With both options on, the first release only finishes the current line, and a further
        // one is needed to leave it.
        ReleaseAt(rig, 0.5f, dt, ref run);
        Assert.Null(rig.Source.Clip);                        // audio stopped
        Assert.Equal("the first line", rig.Label!.Content);  // typing hurried to the end
        // At 0.7 s the phrase's own first 0.3 s are long past, so the guard must count from the
        // release taken at 0.5 s. That is 0.2 s ago here and 0.31 s ago at the next attempt, which
        // is accepted.
        ReleaseAt(rig, 0.7f, dt, ref run);
        Assert.Equal("the first line", rig.Label.Content);   // within the guard: ignored
        Assert.Single(rig.ClipsPlayed);
        ReleaseAt(rig, 0.81f, dt, ref run);
        Assert.Equal("y", rig.Source.Clip?.Name);
        Assert.Equal("", rig.Label.Content);                 // the new line starts typing
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SkipOnly_StopsTheAudioAndMovesOn_WithOrWithoutADisplay(bool withSubtitles)
    {
        const float dt = 0.01f;
        using var rig = new NarrationRig(m => m.pressToSkip = true, withSubtitles: withSubtitles);
        rig.Manager.PlayNarration(Multi(P("x", 5f), P("y", 5f)));
        int run = 0;
        // With skipping alone there is no gate after the phrase, so the same frame stops x and
        // starts y.
        ReleaseAt(rig, 1f, dt, ref run);
        Assert.Equal("y", rig.Source.Clip?.Name);
        Assert.True(rig.Source.IsPlaying);
        if (withSubtitles) Assert.Equal("y", rig.Label!.Content);
    }

    [Fact]
    public void InterruptDuringAPhrase_EndsThePlayerAtItsCheck_LeavingAudioAndLine()
    {
        using var rig = new NarrationRig(withSubtitles: true);
        rig.Manager.PlayNarration(Multi(P("q", 5f), P("q2", 5f)));
        rig.Frames(30);
        var cut = Multi(P("i", 1f));
        cut.busyBehavior = Narration.BusyBehavior.Interrupt;
        rig.Manager.PlayNarration(cut);
        // In this frame the player notices the interrupt and q leaves the queue, but its sound and
        // text stay until the next narration replaces them one frame later. Clearing them here
        // would leave a silent, blank frame between the two.
        rig.Frames(1);
        Assert.Equal("q", rig.Source.Clip?.Name);
        Assert.True(rig.Source.IsPlaying);
        Assert.Equal("q", rig.Label!.Content);
        Assert.Empty(rig.Manager.Queued);
        rig.Frames(1);
        Assert.Equal("i", rig.Source.Clip?.Name);
        Assert.Equal("i", rig.Label.Content);
    }

    [Fact]
    public void SingleAudio_MainClipStartsOnce_AndStopsAfterTheLastPhrase()
    {
        using var rig = new NarrationRig();
        var main = NarrationRig.Clip("main", 100f);
        rig.Manager.PlayNarration(new Narration
        {
            singleAudio_MultiSub = true,
            mainAudio = main,
            phrases = [P("ignored", 1f), new Phrase { text = "b", duration = 1f }, new Phrase { text = "c", duration = 1f }],
        });
        // PlayGeneration goes up when the source starts a clip, so the difference from this value
        // counts the starts.
        int before = rig.Source.PlayGeneration;
        rig.Frames(1);
        Assert.Same(main, rig.Source.Clip);
        // This completes 204 frames, three phrases of 68. The check that finds the last phrase
        // over comes in frame 205, so the clip must still sound here and stop in the next frame.
        rig.Frames(3 * 68 - 1); // each phrase takes 1.05 s: 68 frames
        Assert.True(rig.Source.IsPlaying);
        Assert.Same(main, rig.Source.Clip);
        Assert.False(rig.Source.Loop);
        rig.Frames(1);
        Assert.False(rig.Source.IsPlaying);
        Assert.Null(rig.Source.Clip);
        Assert.Equal(1, rig.Source.PlayGeneration - before);
        Assert.Equal(["main"], rig.ClipsPlayed);
    }

    [Fact]
    public void SingleAudioLooping_RestartsTheMainClipEveryPhrase_AndStopsAtEachEnd()
    {
        using var rig = new NarrationRig();
        var main = NarrationRig.Clip("main", 0.25f);
        rig.Manager.PlayNarration(new Narration
        {
            singleAudio_MultiSub = true,
            LoopAudioForDuration = true,
            mainAudio = main,
            phrases = [new Phrase { text = "a", duration = 1f }, new Phrase { text = "b", duration = 1f }],
        });
        int before = rig.Source.PlayGeneration;
        // 60 frames are 0.94 s, enough for the clip to wrap round several times within the first
        // phrase. The count of starts stays at 1, so looping does not raise it; only the second
        // phrase, begun by frame 70, does.
        rig.Frames(60);
        Assert.True(rig.Source.Loop);
        Assert.True(rig.Source.IsPlaying); // looped past its 0.25 s
        Assert.Equal(1, rig.Source.PlayGeneration - before);
        rig.Frames(10);
        Assert.Equal(2, rig.Source.PlayGeneration - before);
        rig.FramesUntil(() => !rig.Manager.isPlaying);
        Assert.False(rig.Source.IsPlaying);
        Assert.Null(rig.Source.Clip);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void MultiClip_ShortClipLoopsOnlyWhenAskedTo_AndIsCutAtThePhraseEnd(bool loop, bool soundingLate)
    {
        using var rig = new NarrationRig();
        var n = Multi(new Phrase { audio = NarrationRig.Clip("short", 0.25f), duration = 1f }, P("next", 1f));
        n.LoopAudioForDuration = loop;
        rig.Manager.PlayNarration(n);
        // 50 frames are 0.78 s, well past the 0.25 s clip but inside the phrase. A clip that has
        // run out stays assigned to the source, so IsPlaying is what tells the two cases apart.
        rig.Frames(50);
        Assert.Equal("short", rig.Source.Clip?.Name);
        Assert.Equal(soundingLate, rig.Source.IsPlaying);
        // Frame 70 lies just past the change of phrase in frame 69, and a clip that is still
        // looping must not delay it.
        rig.Frames(20);
        Assert.Equal("next", rig.Source.Clip?.Name);
        Assert.True(rig.Source.IsPlaying);
    }

    [Fact]
    public void NewNarration_TakesTheClipOffWhateverAnInterruptedOneLeftSounding()
    {
        using var rig = new NarrationRig();
        rig.Manager.PlayNarration(Multi(P("q", 5f)));
        rig.Frames(10);
        // The phrase has no clip of its own to replace q with, so q falls silent only if the new
        // narration clears the source when it starts.
        var cut = new Narration { busyBehavior = Narration.BusyBehavior.Interrupt, phrases = [new Phrase { text = "silent line" }] };
        rig.Manager.PlayNarration(cut);
        // The first frame ends the interrupted player with q still sounding; the second starts the
        // silent line.
        rig.Frames(2);
        Assert.Null(rig.Source.Clip);
        Assert.False(rig.Source.IsPlaying);
    }
}
