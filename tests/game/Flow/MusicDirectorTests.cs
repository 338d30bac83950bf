/*
 * Checks which music track plays in each state of the menu and the mission, and how volumes move
 * when it changes. The tests act on the manager or the menu, run frames and then read the
 * director, which picks its cue from what it watches. Current is the source of the present cue,
 * while a source being replaced stays in MusicSources until it has faded out; the success and fail
 * stingers have a source of their own. Mission tests share MissionFixture, and the menu class at
 * the end uses MenuFixture.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;

namespace Gatehouse.Game.Tests.Flow;

public sealed class MusicDirectorTests : IDisposable
{
    private readonly MissionFixture _f = new();

    /// <summary>
    /// This level is static and outlives a test, so it is reset to keep one test's choice out of
    /// the next.
    /// </summary>
    public MusicDirectorTests() => Script_Holder_QV01.currentLevel = 0;
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The level is loaded first, because the manager handed to the director exists only after
    /// that. The frame lets the director take its first look at the mission.
    /// </summary>
    private MusicDirector StartMission(int level, int mode)
    {
        _f.StartLevel(level, mode);
        var d = new GameObject("Music").AddComponent<MusicDirector>();
        d.manager = _f.Manager;
        _f.Frame();
        return d;
    }

    /// <summary>
    /// Gives null when no cue is playing, so a test comparing names fails with a readable message
    /// instead of a null reference.
    /// </summary>
    private static string? Track(MusicDirector d) => d.Current?.Clip?.Name;

    [Theory]
    [InlineData(MusicDirector.MenuTrack, 20f, 40f)]
    [InlineData(MusicDirector.SummerTrack, 20f, 40f)]
    [InlineData(MusicDirector.WinterTrack, 20f, 40f)]
    [InlineData(MusicDirector.CutSceneTrack, 20f, 40f)]
    [InlineData(MusicDirector.SuccessTrack, 1f, 6f)]
    [InlineData(MusicDirector.FailTrack, 1f, 6f)]
    public void EveryTrack_IsShippedAsAnOggOfItsLength(string track, float shortest, float longest)
    {
        var path = AssetPaths.Find(track);
        Assert.NotNull(path);
        var clip = AudioFiles.Load(path!);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.Null(clip.Samples);   // not decoded here: the sound device streams it
        // The size limits, in bytes, catch an empty file and one far too large for compressed
        // music of this length.
        Assert.InRange(new FileInfo(path!).Length, 1_000, 400_000);
    }

    [Fact]
    public void Menu_PlaysTheTitleThemeLooped_OnTheMusicBus_FadingIn()
    {
        var d = new GameObject("Music").AddComponent<MusicDirector>();
        // The director has neither manager nor menu here, and plays the menu theme on its own.
        _f.Run(0.5f);
        Assert.Equal(MusicCue.Menu, d.Cue);
        var s = d.Current!;
        Assert.Equal("menu", s.Clip!.Name);
        Assert.True(s.IsPlaying && s.Loop);
        Assert.Equal(AudioBus.Music, s.Bus);
        Assert.Equal(30f, s.Clip.Length, 1);                  // the real file's length, read from its header
        Assert.InRange(s.Volume, 0.25f, 0.45f);               // fading in, not cut in
        _f.Run(1.5f);
        Assert.Equal(1f, s.Volume);
        Assert.Equal(1, d.MusicSources.Count(m => m!.IsPlaying));
    }

    [Theory]
    // level, mode, what happened, cue, track
    [InlineData(2, 1, "statement", MusicCue.CutScene, "cutscene")]
    [InlineData(1, 1, "play", MusicCue.DriveSummer, "drive_summer")]      // level 1 hands the jeep over at once
    [InlineData(6, 2, "play", MusicCue.DriveWinter, "drive_winter")]
    [InlineData(2, 2, "play", MusicCue.CutScene, "cutscene")]             // level 2 opens with its cut scene
    [InlineData(2, 2, "hand-over", MusicCue.DriveWinter, "drive_winter")]
    [InlineData(5, 1, "hand-over", MusicCue.DriveSummer, "drive_summer")]
    [InlineData(8, 1, "helicopter", MusicCue.DriveSummer, "drive_summer")]
    public void Mission_PlaysTheBedUntilTheHandOver_ThenTheSeasonsDrivingLoop(int level, int mode, string step, MusicCue cue, string track)
    {
        var d = StartMission(level, mode);
        // The steps build on each other: "statement" leaves the mission on its opening panel,
        // every other step presses play, and the last two also switch on the driving controls or
        // the plane canvas, which the director takes as the hand-over.
        if (step != "statement") _f.Manager.playButton();
        if (step == "hand-over") _f.Manager.drivingControls!.SetActive(true);
        if (step == "helicopter") _f.Manager.planCanvas!.SetActive(true);
        // Longer than the fades, so the volume has settled and a replaced track has stopped.
        _f.Run(2f);
        Assert.Equal(cue, d.Cue);
        Assert.Equal(track, Track(d));
        Assert.Equal(1f, d.Current!.Volume);
        Assert.Equal(1, d.MusicSources.Count(m => m!.IsPlaying));
        Assert.Equal(MusicStinger.None, d.LastStinger);
    }

    [Fact]
    public void HandOver_CrossfadesFromTheBedToTheDrivingLoop()
    {
        var d = StartMission(2, 1);
        _f.Manager.playButton();
        _f.Run(2f);
        var bed = d.Current!;
        _f.Manager.drivingControls!.SetActive(true);
        // The ranges fit a linear fade of about 1.5 s: after 0.6 s the new track is near 0.4 and
        // the old one near 0.6. The further 1.2 s below reaches 1.8 s, past its end.
        _f.Run(0.6f);
        var drive = d.Current!;
        Assert.NotSame(bed, drive);
        Assert.True(bed.IsPlaying && drive.IsPlaying, "both tracks sound during the crossfade");
        Assert.InRange(drive.Volume, 0.3f, 0.5f);
        Assert.InRange(bed.Volume, 0.5f, 0.7f);
        _f.Run(1.2f);
        Assert.False(bed.IsPlaying);
        Assert.Equal(1f, drive.Volume);

        // Flipping back and forth mid-fade never stacks more than the two music sources.
        for (int i = 0; i < 6; i++) { _f.Manager.drivingControls.SetActive(i % 2 == 1); _f.Run(0.2f); }
        // The last pass has i = 5, which leaves the controls on, so the driving cue must win
        // whatever the fades were doing.
        Assert.Equal(MusicCue.DriveSummer, d.Cue);
        _f.Run(2f);
        Assert.Equal(1, d.MusicSources.Count(m => m!.IsPlaying));
        Assert.Equal("drive_summer", Track(d));
    }

    [Fact]
    public void Pause_LowersTheMusic_AndResumeBringsItBack()
    {
        var d = StartMission(6, 1);
        _f.Manager.playButton();
        _f.Run(2f);
        var s = d.Current!;
        _f.Manager.Pause();
        // Pausing stops game time, yet the volume has to keep moving, so the fade must run on
        // unscaled time.
        _f.Run(0.3f);
        Assert.InRange(s.Volume, d.pausedLevel + 0.1f, 0.9f);   // eases down, with the clock stopped
        _f.Run(1.5f);
        Assert.Equal(d.pausedLevel, s.Volume, 3);
        _f.Manager.Resume();
        _f.Run(1.5f);
        Assert.Equal(1f, s.Volume);
        Assert.Same(s, d.Current);   // the same loop goes on; pausing does not restart it
        Assert.Equal(1, s.PlayGeneration);
    }

    [Fact]
    public void Success_PlaysItsStingerOnce_AndTheMusicFadesOutThoughTheClockIsStopped()
    {
        var d = StartMission(1, 1);
        _f.Manager.playButton();
        _f.Run(2f);
        _f.Manager.Success();
        Assert.Equal(0f, Time.TimeScale);
        // One frame is enough for the switch: the cue and Current are cleared at once, while the
        // old loop may still be fading in MusicSources.
        _f.Frame();
        Assert.Equal(MusicStinger.Success, d.LastStinger);
        Assert.Equal(MusicCue.None, d.Cue);
        Assert.Null(d.Current);
        var st = d.StingerSource!;
        Assert.True(st.IsPlaying && !st.Loop);
        Assert.Equal(("success", AudioBus.Music), (st.Clip!.Name, st.Bus));
        // The loops must be silent within 0.4 s, sooner than in the crossfade, where the old track
        // is still above half volume after 0.6 s.
        _f.Run(0.4f);
        Assert.All(d.MusicSources, m => Assert.False(m!.IsPlaying));
        Assert.Equal(1, st.PlayGeneration);
    }

    [Fact]
    public void Fail_PlaysTheFailStingerOnce_EvenWhenTheFailIsCalledAgain()
    {
        var d = StartMission(1, 2);
        _f.Manager.playButton();
        _f.Run(2f);
        _f.Manager.Fail();
        _f.Run(0.5f);
        // A second fail happens in play when a crash and the clock both end the mission. The play
        // count must stay at one, so the stinger does not start over.
        _f.Manager.Fail();
        _f.Run(0.5f);
        Assert.Equal(MusicStinger.Fail, d.LastStinger);
        Assert.Equal("fail", d.StingerSource!.Clip!.Name);
        Assert.Equal(1, d.StingerSource.PlayGeneration);
        Assert.All(d.MusicSources, m => Assert.False(m!.IsPlaying));
        Assert.Equal(MusicCue.None, d.Cue);
    }
}

/// <summary>
/// Kept apart from the mission tests because it needs the menu's fixture, and each fixture brings
/// its own engine.
/// </summary>
public sealed class MusicDirectorMenuTests : IDisposable
{
    private readonly Gatehouse.Game.Tests.Frontend.MenuFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Menu_FadesTheThemeOutBehindTheLoadingBar()
    {
        _f.Start();
        var d = new GameObject("Music").AddComponent<MusicDirector>();
        d.menu = _f.Menu;
        _f.Frame(200);
        var theme = d.Current!;
        Assert.Equal(("menu", 1f), (theme.Clip!.Name, theme.Volume));
        // Choosing a mode and then a level starts the loading bar, which the director answers by
        // dropping its cue.
        _f.Menu.Modes(1);
        _f.Menu.Levels(1);
        // Checked partway, while the theme is quieter but still sounding, and again 150 frames
        // later, when it must have stopped.
        _f.Frame(50);
        Assert.Equal(MusicCue.None, d.Cue);
        Assert.True(theme.IsPlaying, "cut off instead of faded");
        Assert.InRange(theme.Volume, 0.5f, 0.8f);
        _f.Frame(150);
        Assert.False(theme.IsPlaying);
        Assert.Equal("GUI", _f.Engine.Scenes.ActiveName);   // gone before the scene changes
    }
}
