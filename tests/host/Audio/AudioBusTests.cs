/*
 * Checks how master, bus and mute settings become gains, and how music ducks while a voice sounds.
 * The constructor gets the engine's AudioSystem and gives it a MixRecorder, which stands where a
 * sound device would and notes what it is handed. One-shot volumes arrive during the PlayOneShot
 * call, while the gains of playing sources arrive through Sync as frames run. Tests therefore set
 * the mix, start sources, run frames of 0.02 s and then read the recorder.
 */
namespace Gatehouse.Host.Tests.Audio;

public sealed class AudioBusTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly AudioSystem _audio;
    private readonly MixRecorder _backend = new();

    public AudioBusTests()
    {
        _audio = AudioSystem.Ensure(_engine);
        _audio.Backend = _backend;
    }

    public void Dispose() => _engine.Dispose();

    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.RunFrame(0.02f); }

    /// <summary>
    /// The defaults, a looping 60 s clip, keep a source from ending during a test. The caller still
    /// has to call Play.
    /// </summary>
    private static AudioSource Source(string name, AudioBus bus, float length = 60f, bool loop = true)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.Bus = bus;
        s.Clip = AudioClip.Silent(name, length);
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// The volumes of the other buses mostly differ, so reading the wrong one shows: row three
    /// expects 0.8 × 0.5 = 0.4, where the music volume would give 0.08 and the voice volume 0.16.
    /// </summary>
    [Theory]
    // bus, master, music, effects, voice, muted, expected gain of a full-volume source
    [InlineData(AudioBus.Music, 1f, 0.5f, 1f, 1f, false, 0.5f)]
    [InlineData(AudioBus.Music, 0.5f, 0.5f, 0.9f, 0.9f, false, 0.25f)]
    [InlineData(AudioBus.Effects, 0.8f, 0.1f, 0.5f, 0.2f, false, 0.4f)]
    [InlineData(AudioBus.Voice, 0.5f, 1f, 1f, 0.6f, false, 0.3f)]
    [InlineData(AudioBus.Voice, 1f, 1f, 1f, 1f, true, 0f)]
    [InlineData(AudioBus.Effects, 0f, 1f, 1f, 1f, false, 0f)]
    public void EachBus_SoundsAtItsVolumeTimesMaster(AudioBus bus, float master, float music, float effects, float voice, bool muted, float expected)
    {
        _audio.MasterVolume = master; _audio.MusicVolume = music; _audio.EffectsVolume = effects; _audio.VoiceVolume = voice;
        _audio.Muted = muted;
        var s = Source("s", bus);
        s.Volume = 0.5f;
        s.Play();
        // Last indexes the newest Sync snapshot, so a frame must run before it is read.
        Frames(1);
        Assert.Equal(expected, _audio.GainOf(bus), 4);
        Assert.Equal(expected * 0.5f, _backend.Last[s], 4);   // the backend is handed the source's final volume
        s.PlayOneShot(AudioClip.Silent("blip", 0.1f), 0.5f);
        // Bus gain, source volume and one-shot volume multiply: for row three 0.4 × 0.5 × 0.5 =
        // 0.1.
        Assert.Equal(expected * 0.25f, _backend.OneShots[^1], 4);
    }

    /// <summary>
    /// NaN has its own row because it compares false with every bound, so it would slip through a
    /// plain pair of range checks; it must be kept as 0.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.42f, 0.42f)]
    public void Volumes_AreKeptWithinZeroToOne(float set, float kept)
    {
        foreach (var bus in new[] { AudioBus.Music, AudioBus.Effects, AudioBus.Voice })
        {
            _audio.SetBusVolume(bus, set);
            Assert.Equal(kept, _audio.BusVolume(bus));
        }
        _audio.MasterVolume = set;
        Assert.Equal(kept, _audio.MasterVolume);
    }

    [Fact]
    public void WithoutASoundDevice_TheMixIsStillKept()
    {
        // A backend that is not ready and a null backend both count as no device, and neither may
        // lose the settings.
        _audio.Backend = new MixRecorder { Ready = false };
        Assert.False(_audio.HasSoundDevice);
        _audio.MusicVolume = 0.3f; _audio.Muted = true;
        Frames(3);
        Assert.Equal(0.3f, _audio.MusicVolume);
        Assert.True(_audio.Muted);
        _audio.Backend = null;
        Assert.False(_audio.HasSoundDevice);
        _audio.Backend = _backend;
        Assert.True(_audio.HasSoundDevice);
    }

    [Fact]
    public void TheMix_OutlivesASceneLoad()
    {
        // Each scene builds one source, so the final list shows that a's source went with its
        // scene while the AudioSystem stayed the same object.
        _engine.Scenes.Register("A", 0, _ => Source("a", AudioBus.Music));
        _engine.Scenes.Register("B", 1, _ => Source("b", AudioBus.Music));
        _engine.Scenes.LoadImmediately("A");
        _audio.MusicVolume = 0.25f; _audio.VoiceVolume = 0.5f; _audio.Muted = true;
        _engine.Scenes.LoadImmediately("B");
        Frames(2);
        var after = AudioSystem.Ensure(_engine);
        Assert.Same(_audio, after);
        Assert.Equal((0.25f, 0.5f, true), (after.MusicVolume, after.VoiceVolume, after.Muted));
        Assert.Equal(["b"], after.Sources.Select(s => s.GameObject.Name));
    }

    [Fact]
    public void MusicDucksSmoothlyUnderAVoiceAndComesBackAfterIt()
    {
        _audio.MusicVolume = 0.8f;
        var music = Source("music", AudioBus.Music);
        var sfx = Source("engine", AudioBus.Effects);
        var voice = Source("line", AudioBus.Voice, length: 2f, loop: false);
        music.Play(); sfx.Play();
        Frames(5);
        Assert.Equal(0.8f, _backend.Last[music], 4);

        voice.Play();
        // Drops the snapshots from before the voice, so that the list below starts with the fade.
        // Last cannot be read again until a frame has run.
        _backend.History.Clear();
        Frames(25);   // 0.5 s: longer than the way down
        Assert.True(_audio.VoiceActive);
        var down = _backend.History.Select(h => h[music]).ToList();
        Assert.Equal(0.8f * _audio.DuckLevel, down[^1], 4);
        // Counts the snapshots strictly between full and ducked level, with a small margin at both
        // ends. A jump would give none; five mean a fade of about 0.1 s or longer.
        Assert.True(down.Count(v => v < 0.8f - 1e-4f && v > 0.8f * _audio.DuckLevel + 1e-4f) >= 5, "the music steps down instead of fading");
        // Pairs each snapshot with the next one: the music may only fall or stay level, give or
        // take rounding.
        Assert.All(down.Zip(down.Skip(1)), p => Assert.True(p.Second <= p.First + 1e-6f));
        Assert.Equal(1f, _backend.Last[sfx], 4);   // effects are never ducked
        Assert.Equal(1f, _backend.Last[voice], 4);

        // 25 + 80 frames are 2.1 s, just past the end of the line, so the duck must still be on
        // its way back up.
        Frames(80);   // the line ends at 2 s
        Assert.False(voice.IsPlaying);
        Assert.False(_audio.VoiceActive);
        Assert.True(_audio.MusicDuck < 1f, "music jumps back at once");
        Frames(60);
        Assert.Equal(0.8f, _backend.Last[music], 4);
    }

    [Fact]
    public void VoiceOneShots_DuckForTheirLength_AndAnInactiveVoiceDoesNot()
    {
        var music = Source("music", AudioBus.Music);
        music.Play();
        var narrator = Source("narrator", AudioBus.Voice);
        narrator.PlayOneShot(AudioClip.Silent("word", 0.5f));
        // 0.2 s lies inside the 0.5 s word; the 20 frames further down bring it to 0.6 s, past its
        // end.
        Frames(10);
        Assert.True(_audio.VoiceActive);
        Assert.True(_audio.MusicDuck < 1f);
        Frames(20);
        Assert.False(_audio.VoiceActive);

        narrator.Play();
        // Play was called, but the object is inactive, so the source must not hold the music down.
        narrator.GameObject.SetActive(false);
        Frames(100);
        Assert.False(_audio.VoiceActive);
        Assert.Equal(1f, _audio.MusicDuck);
    }

    private sealed class MixRecorder : IAudioBackend
    {
        public bool Ready = true;
        public bool IsReady => Ready;
        public readonly List<float> OneShots = new();
        public readonly List<Dictionary<AudioSource, float>> History = new();
        /// <summary>
        /// Throws while History is empty, that is, before the first Sync or just after a Clear.
        /// </summary>
        public Dictionary<AudioSource, float> Last => History[^1];
        public void PlayOneShot(AudioSource? source, AudioClip clip, float volume) => OneShots.Add(volume);
        /// <summary>
        /// Keeps a snapshot of the playing sources only, so looking up a stopped source in it
        /// throws.
        /// </summary>
        public void Sync(IReadOnlyList<AudioSource> sources, AudioSystem mix) =>
            History.Add(sources.Where(s => s.IsPlaying).ToDictionary(s => s, mix.GainOf));
    }
}
