/*
 * Checks that player options take effect at once in the audio mix and the mute state, and that
 * volumes and camera reach survive a restart. Open makes each new engine current and installs
 * PlayerOptions on it. Both engines of the restart test use the same data directory, which is how
 * the second one finds what the first one stored.
 */
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Tests.Frontend;

public sealed class PlayerOptionsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gatehouse-playeropts-" + Guid.NewGuid().ToString("N"));
    private Engine _engine;

    public PlayerOptionsTests() => _engine = Open();

    private Engine Open()
    {
        var e = new Engine(new EngineOptions { LogToConsole = false, DataDir = _dir });
        e.MakeCurrent();
        PlayerOptions.Install(e);
        return e;
    }

    public void Dispose()
    {
        _engine.Dispose();
        // Only an IOException, such as a missing or busy directory, is swallowed here, so
        // leftovers of that kind do not fail a test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up on each use because the restart test replaces _engine; a cached system would
    /// belong to the disposed engine.
    /// </summary>
    private AudioSystem Audio => AudioSystem.Ensure(_engine);

    [Fact]
    public void Volumes_ReachTheMixAtOnce_AndAgainAfterARestart()
    {
        var o = PlayerOptions.Current;
        o.SetVolume(PlayerOptions.MusicKey, 30);
        o.SetVolume(PlayerOptions.VoiceKey, 140); // clamped
        // Volumes are set in percent: 30 becomes 0.3, and 140 is cut to 100 and becomes 1.
        Assert.Equal((0.3f, 1f), (Audio.MusicVolume, Audio.VoiceVolume));
        o.Camera = CameraReach.Far;
        _engine.Dispose();
        _engine = Open();
        Assert.Equal(0.3f, Audio.MusicVolume, 3);
        Assert.Equal(PlayerOptions.ReachScale(CameraReach.Far), ChaseView.DistanceScaleOf(_engine));
    }

    [Theory]
    [InlineData(true, false, false, true)]   // away: muted
    [InlineData(true, false, true, false)]   // back: the sound returns
    [InlineData(false, false, false, false)] // the player asked to keep playing: not muted
    [InlineData(false, true, true, true)]    // muted by the player stays muted whatever the focus
    public void Mute_FollowsTheFocusAndThePlayersSwitch(bool pauseOnFocusLoss, bool mutedByPlayer, bool focusBack, bool muted)
    {
        WindowState.Of(_engine).PauseOnFocusLoss = pauseOnFocusLoss;
        PlayerOptions.Current.Muted = mutedByPlayer;
        WindowState.Of(_engine).ReportFocus(false);
        if (focusBack) WindowState.Of(_engine).ReportFocus(true);
        Assert.Equal(muted, Audio.Muted);
    }
}
