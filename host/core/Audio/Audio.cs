namespace Gatehouse.Host;

/// <summary>
/// A sound: its length in seconds and, when it can sound, its samples (mono or stereo floats) or
/// the file it came from. Clips made for tests may have a length and no samples.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, float[]? samples = null, int sampleRate = 44100, int channels = 1, string? filePath = null)
    {
        if (!(length >= 0)) throw new ArgumentOutOfRangeException(nameof(length));
        Name = name; Length = length; Samples = samples; SampleRate = sampleRate; Channels = channels; FilePath = filePath;
    }

    /// <summary>
    /// A clip whose samples are made by <paramref name="synthesize"/> the first time anything reads
    /// them (at most once, whichever thread asks first): a run without a sound device never pays for them.
    /// </summary>
    public AudioClip(string name, float length, Func<float[]> synthesize, int sampleRate = 44100, int channels = 1)
        : this(name, length, (float[]?)null, sampleRate, channels)
    {
        ArgumentNullException.ThrowIfNull(synthesize);
        _synthesize = synthesize;
    }

    private float[]? _samples;
    private Func<float[]>? _synthesize;

    public string Name { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    public float[]? Samples
    {
        get
        {
            if (Volatile.Read(ref _synthesize) is null) return _samples;
            lock (this)
            {
                if (_synthesize is { } synthesize)
                {
                    _samples = synthesize();
                    Volatile.Write(ref _synthesize, null);
                }
                return _samples;
            }
        }
        private init => _samples = value;
    }
    private int _ahead;

    /// <summary>
    /// Starts making the samples of a clip made on first read on a spare core, when a sound device
    /// will play it (not headless), so its first play does not wait for them. Once per clip.
    /// </summary>
    public AudioClip ReadyAhead()
    {
        if (Volatile.Read(ref _synthesize) is null || (Engine.HasCurrent && Application.IsHeadless)) return this;
        if (Interlocked.Exchange(ref _ahead, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(static c => _ = ((AudioClip)c!).Samples, this);
        return this;
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public string? FilePath { get; }
    /// <summary>Backend handle (a loaded device sound); owned by the audio backend.</summary>
    public object? BackendHandle { get; set; }

    public static AudioClip Silent(string name, float length) => new(name, length);
    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}

/// <summary>Which volume a sound follows (besides the master volume).</summary>
public enum AudioBus { Effects, Music, Voice }

/// <summary>
/// Plays clips. Play state and position are tracked here, so the game behaves the same with or
/// without a sound device; the backend only mirrors it to the speakers.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    public float Volume = 1f;
    public float Pitch = 1f;
    /// <summary>The volume group this source belongs to; music is lowered while a voice bus source plays.</summary>
    public AudioBus Bus = AudioBus.Effects;

    /// <summary>Playback position in seconds of the current clip.</summary>
    public float Time { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Increments on every Play, so a backend can tell a restart from a running sound.</summary>
    public int PlayGeneration { get; private set; }

    protected internal override void Awake()
    {
        AudioSystem.Ensure(Engine.Current).Register(this);
        if (PlayOnAwake && Enabled) Play();
    }

    public void Play()
    {
        if (Clip is null) { IsPlaying = false; return; }
        Time = 0;
        IsPlaying = true;
        PlayGeneration++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    /// <summary>Plays a clip over whatever this source plays; it does not change <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        AudioSystem.Ensure(Engine.Current).PlayOneShot(this, oneShot, Volume * volumeScale);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip is null) return;
        Time += dt * MathF.Max(0f, Pitch);
        if (Time < Clip.Length) return;
        if (Loop && Clip.Length > 0) Time %= Clip.Length;
        else { IsPlaying = false; Time = 0; }
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>What a sound device does with the core's audio state. Absent headless.</summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened; the audio state is kept all the same.</summary>
    bool IsReady => true;
    /// <summary>Starts a one-shot sound at its final volume; <paramref name="source"/> is null for UI sounds.</summary>
    void PlayOneShot(AudioSource? source, AudioClip clip, float volume);
    /// <summary>Called once per frame after the core advanced every source; a source sounds at <see cref="AudioSystem.GainOf(AudioSource)"/>.</summary>
    void Sync(IReadOnlyList<AudioSource> sources, AudioSystem mix);
}

/// <summary>
/// Advances every audio source and hands the state to the backend, if there is one. Holds the
/// engine's mix: master, per-bus volumes and mute, and the ducking of music under voice lines.
/// The values are kept whether or not a sound device is open, so an options screen can show them.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new(64);
    private float _master = 1f, _music = 1f, _effects = 1f, _voice = 1f, _duckLevel = 0.35f;
    private double _clock, _voiceOneShotUntil;

    public IAudioBackend? Backend { get; set; }
    /// <summary>True when a backend with an open sound device is attached.</summary>
    public bool HasSoundDevice => Backend is { IsReady: true };
    public IReadOnlyList<AudioSource> Sources => _sources;
    /// <summary>Count of one-shot sounds started, for tests and headless runs.</summary>
    public int OneShotCount { get; private set; }
    public AudioClip? LastOneShot { get; private set; }

    public float MasterVolume { get => _master; set => _master = Level(value); }
    public float MusicVolume { get => _music; set => _music = Level(value); }
    public float EffectsVolume { get => _effects; set => _effects = Level(value); }
    public float VoiceVolume { get => _voice; set => _voice = Level(value); }
    public bool Muted { get; set; }

    /// <summary>What the music bus is lowered to while a voice plays (0–1).</summary>
    public float DuckLevel { get => _duckLevel; set => _duckLevel = Level(value); }
    /// <summary>Seconds the music takes to go down to <see cref="DuckLevel"/> when a voice starts.</summary>
    public float DuckDownSeconds { get; set; } = 0.3f;
    /// <summary>Seconds the music takes to come back after the last voice ended.</summary>
    public float DuckUpSeconds { get; set; } = 1.2f;
    /// <summary>The present ducking factor of the music bus: 1 undisturbed, <see cref="DuckLevel"/> under a voice.</summary>
    public float MusicDuck { get; private set; } = 1f;
    /// <summary>True while a voice bus source (or voice one-shot) sounds, as of the last update.</summary>
    public bool VoiceActive { get; private set; }

    public static AudioSystem Ensure(Engine engine) => engine.GetSystem<AudioSystem>() ?? engine.AddSystem(new AudioSystem());

    private static float Level(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    public float BusVolume(AudioBus bus) => bus switch { AudioBus.Music => _music, AudioBus.Voice => _voice, _ => _effects };

    public void SetBusVolume(AudioBus bus, float volume)
    {
        switch (bus)
        {
            case AudioBus.Music: MusicVolume = volume; break;
            case AudioBus.Voice: VoiceVolume = volume; break;
            default: EffectsVolume = volume; break;
        }
    }

    /// <summary>The factor a bus's sounds get: bus volume × master, ducked for music, 0 when muted.</summary>
    public float GainOf(AudioBus bus) => Muted ? 0f : _master * BusVolume(bus) * (bus == AudioBus.Music ? MusicDuck : 1f);

    /// <summary>The volume a source sounds at: its own volume times its bus's gain.</summary>
    public float GainOf(AudioSource source) => MathF.Max(0f, source.Volume) * GainOf(source.Bus);

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }

    private readonly HashSet<AudioBus> _pausedBuses = new();

    /// <summary>Holds every source of a bus where it is (narration while the window is away) or lets them go on.</summary>
    public void PauseBus(AudioBus bus, bool paused) { if (paused) _pausedBuses.Add(bus); else _pausedBuses.Remove(bus); }
    public bool IsBusPaused(AudioBus bus) => _pausedBuses.Contains(bus);

    /// <summary>A one-shot sound not tied to a source (button clicks), on the effects bus.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => PlayOneShot(null, clip, volume);

    internal void PlayOneShot(AudioSource? source, AudioClip clip, float volume)
    {
        OneShotCount++;
        LastOneShot = clip;
        var bus = source?.Bus ?? AudioBus.Effects;
        if (bus == AudioBus.Voice)
        {
            float pitch = MathF.Max(0.05f, source!.Pitch);
            _voiceOneShotUntil = Math.Max(_voiceOneShotUntil, _clock + clip.Length / pitch);
        }
        Backend?.PlayOneShot(source, clip, MathF.Max(0f, volume) * GainOf(bus));
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        _clock += dt;
        bool voice = _clock < _voiceOneShotUntil;
        foreach (var s in _sources)
        {
            if (!s.IsAlive || !s.GameObject.ActiveInHierarchy) continue;
            if (!_pausedBuses.Contains(s.Bus)) s.Advance(dt);
            voice |= s.Bus == AudioBus.Voice && s.IsPlaying;
        }
        VoiceActive = voice;
        Duck(dt);
        Backend?.Sync(_sources, this);
    }

    private void Duck(float dt)
    {
        float target = VoiceActive ? _duckLevel : 1f;
        float seconds = VoiceActive ? DuckDownSeconds : DuckUpSeconds;
        float step = seconds > 0f ? dt * MathF.Max(1f - _duckLevel, 0.05f) / seconds : float.MaxValue;
        MusicDuck = MusicDuck < target ? MathF.Min(target, MusicDuck + step) : MathF.Max(target, MusicDuck - step);
    }

    protected internal override void ComponentDestroyed(Component c)
    {
        if (c is AudioSource s) _sources.Remove(s);
    }
}
