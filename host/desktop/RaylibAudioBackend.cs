using Raylib_cs;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// Mirrors the core's audio state to the sound device. Every device call is gated on the device
/// being ready: with no device the game runs silent after one warning, exactly as headless.
/// Each source plays through its own alias of its clip's sound (so two sources can play one clip);
/// one-shots get a fresh alias that is freed when it ends. Pitch, volume and looping follow the
/// sources every frame; the play position is the core's (a restart is a new play generation).
/// Music bus sources playing a file (the OGG tracks) are streamed instead: a stream loops inside
/// the device without the gap a restarted sound leaves, and a long track is not decoded whole.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // A loaded sound belongs to the device that loaded it: clips are shared across engines (and a
    // device may be reopened), so a handle from another backend is never reused.
    private sealed class ClipSound(RaylibAudioBackend owner) { public readonly RaylibAudioBackend Owner = owner; public Sound Sound; public bool Valid; }
    private sealed class Voice
    {
        public Sound Alias; public Music Stream; public bool Streamed;
        public AudioClip? Clip; public int Generation = -1; public bool Started; public bool Seen; public bool Paused;
    }

    private readonly GameLog _log;
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _oneShots = new();
    private readonly List<ClipSound> _loaded = new();
    private readonly List<AudioSource> _gone = new();
    private bool _warnedClip;

    private RaylibAudioBackend(GameLog log, bool ready) { _log = log; IsReady = ready; }

    /// <summary>True when a sound device was opened; false runs silent.</summary>
    public bool IsReady { get; private set; }

    /// <summary>
    /// Opens the sound device and attaches to the engine's audio system. GATEHOUSE_AUDIO=off keeps
    /// the device closed (the test suite sets it: opening and closing a missing device in every
    /// window of one process is not something the audio library survives reliably).
    /// </summary>
    public static RaylibAudioBackend Open(Engine engine)
    {
        bool off = string.Equals(Environment.GetEnvironmentVariable("GATEHOUSE_AUDIO"), "off", StringComparison.OrdinalIgnoreCase);
        if (!off) Raylib.InitAudioDevice();
        bool ready = !off && Raylib.IsAudioDeviceReady();
        if (off) engine.Log.Info("audio: turned off by GATEHOUSE_AUDIO=off; the game runs without sound");
        else if (!ready) engine.Log.Warning("audio: no sound device could be opened; the game runs without sound");
        var backend = new RaylibAudioBackend(engine.Log, ready);
        AudioSystem.Ensure(engine).Backend = backend;
        return backend;
    }

    public void PlayOneShot(AudioSource? source, AudioClip clip, float volume)
    {
        if (!IsReady || Load(clip) is not { Valid: true } cs) return;
        var alias = Raylib.LoadSoundAlias(cs.Sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        if (source is not null) Raylib.SetSoundPitch(alias, PitchOf(source));
        Raylib.PlaySound(alias);
        _oneShots.Add(alias);
    }

    public void Sync(IReadOnlyList<AudioSource> sources, AudioSystem mix)
    {
        if (!IsReady) return;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!Raylib.IsSoundPlaying(_oneShots[i])) { Raylib.UnloadSoundAlias(_oneShots[i]); _oneShots.RemoveAt(i); }

        foreach (var v in _voices.Values) v.Seen = false;
        foreach (var s in sources)
        {
            bool audible = s.IsAlive && s.IsPlaying && s.Clip is not null && s.GameObject.ActiveInHierarchy;
            if (!_voices.TryGetValue(s, out var v))
            {
                if (!audible) continue;
                _voices[s] = v = new Voice();
            }
            v.Seen = true;
            if (!audible) { Stop(v); continue; }
            if (!ReferenceEquals(v.Clip, s.Clip))
            {
                Release(v);
                if (!Attach(v, s)) continue;
            }
            if (v.Clip is null) continue;
            // A paused bus holds its sounds where they are and lets them go on from there.
            bool hold = mix.IsBusPaused(s.Bus);
            if (hold != v.Paused && v.Generation == s.PlayGeneration)
            {
                v.Paused = hold;
                if (v.Streamed) { if (hold) Raylib.PauseMusicStream(v.Stream); else Raylib.ResumeMusicStream(v.Stream); }
                else if (hold) Raylib.PauseSound(v.Alias); else Raylib.ResumeSound(v.Alias);
            }
            if (v.Paused) continue;
            float volume = Math.Clamp(mix.GainOf(s), 0f, 1f);
            bool restart = v.Generation != s.PlayGeneration;
            if (v.Streamed)
            {
                v.Stream.Looping = s.Loop;
                Raylib.SetMusicVolume(v.Stream, volume);
                Raylib.SetMusicPitch(v.Stream, PitchOf(s));
                if (restart)
                {
                    Raylib.StopMusicStream(v.Stream);
                    Raylib.PlayMusicStream(v.Stream);
                    v.Generation = s.PlayGeneration;
                    v.Started = true;
                }
                Raylib.UpdateMusicStream(v.Stream);
                continue;
            }
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, PitchOf(s));
            // A looping source starts over when the device reaches the end of the clip.
            if (restart || (s.Loop && !Raylib.IsSoundPlaying(v.Alias)))
            {
                Raylib.PlaySound(v.Alias);
                v.Generation = s.PlayGeneration;
                v.Started = true;
            }
        }
        _gone.Clear();
        foreach (var (s, v) in _voices) if (!v.Seen) _gone.Add(s);
        foreach (var s in _gone) { Release(_voices[s]); _voices.Remove(s); }
    }

    /// <summary>Gives the voice the source's clip: a stream for file music, else an alias of the loaded sound.</summary>
    private bool Attach(Voice v, AudioSource s)
    {
        var clip = s.Clip!;
        if (s.Bus == AudioBus.Music && clip.Samples is not { Length: > 0 } && clip.FilePath is { } path)
        {
            if (clip.BackendHandle is ClipSound { Valid: false } failed && failed.Owner == this) return false;   // failed before; don't retry every frame
            var stream = File.Exists(path) ? Raylib.LoadMusicStream(path) : default;
            if (!Raylib.IsMusicValid(stream))
            {
                if (!_warnedClip) { _warnedClip = true; _log.Warning($"audio: the sound device could not stream {clip}; it stays silent"); }
                clip.BackendHandle = new ClipSound(this);
                return false;
            }
            v.Stream = stream;
            v.Streamed = true;
            v.Clip = clip;
            return true;
        }
        if (Load(clip) is not { Valid: true } cs) return false;
        v.Alias = Raylib.LoadSoundAlias(cs.Sound);
        v.Streamed = false;
        v.Clip = clip;
        return true;
    }

    private static float PitchOf(AudioSource s) => Math.Clamp(s.Pitch, 0.05f, 4f);

    private void Stop(Voice v)
    {
        if (v.Started && v.Clip is not null)
        {
            if (v.Streamed) Raylib.StopMusicStream(v.Stream);
            else Raylib.StopSound(v.Alias);
        }
        v.Started = false;
        v.Generation = -1;
    }

    private void Release(Voice v)
    {
        if (v.Clip is null) return;
        if (v.Streamed)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
            v.Streamed = false;
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        v.Clip = null;
        v.Started = false;
        v.Generation = -1;
    }

    private ClipSound? Load(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound done && done.Owner == this) return done;
        var cs = new ClipSound(this);
        if (clip.Samples is { Length: > 0 } samples)
        {
            fixed (float* p = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(samples.Length / Math.Max(1, clip.Channels)),   // frames, despite the name
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = p,
                };
                cs.Sound = Raylib.LoadSoundFromWave(wave);   // copies the samples
            }
        }
        else if (clip.FilePath is { } path && File.Exists(path)) cs.Sound = Raylib.LoadSound(path);
        cs.Valid = cs.Sound.FrameCount > 0 && Raylib.IsSoundValid(cs.Sound);
        if (!cs.Valid && !_warnedClip && (clip.Samples is { Length: > 0 } || clip.FilePath is not null))
        {
            _warnedClip = true;
            _log.Warning($"audio: the sound device could not load {clip}; it stays silent");
        }
        clip.BackendHandle = cs;
        if (cs.Valid) _loaded.Add(cs);
        return cs;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _oneShots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        _oneShots.Clear();
        foreach (var cs in _loaded) Raylib.UnloadSound(cs.Sound);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
