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

    public string Name { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    public float[]? Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public string? FilePath { get; }
    /// <summary>Backend handle (a loaded device sound); owned by the audio backend.</summary>
    public object? BackendHandle { get; set; }

    public static AudioClip Silent(string name, float length) => new(name, length);
    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}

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
    /// <summary>Starts a one-shot sound; <paramref name="source"/> is null for UI sounds.</summary>
    void PlayOneShot(AudioSource? source, AudioClip clip, float volume);
    /// <summary>Called once per frame after the core advanced every source.</summary>
    void Sync(IReadOnlyList<AudioSource> sources, float masterVolume);
}

/// <summary>Advances every audio source and hands the state to the backend, if there is one.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new(64);

    public IAudioBackend? Backend { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public IReadOnlyList<AudioSource> Sources => _sources;
    /// <summary>Count of one-shot sounds started, for tests and headless runs.</summary>
    public int OneShotCount { get; private set; }
    public AudioClip? LastOneShot { get; private set; }

    public static AudioSystem Ensure(Engine engine) => engine.GetSystem<AudioSystem>() ?? engine.AddSystem(new AudioSystem());

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }

    /// <summary>A one-shot sound not tied to a source (button clicks); volume before the master volume.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => PlayOneShot(null, clip, volume);

    internal void PlayOneShot(AudioSource? source, AudioClip clip, float volume)
    {
        OneShotCount++;
        LastOneShot = clip;
        Backend?.PlayOneShot(source, clip, volume * MasterVolume);
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        foreach (var s in _sources) if (s.IsAlive && s.GameObject.ActiveInHierarchy) s.Advance(dt);
        Backend?.Sync(_sources, MasterVolume);
    }

    protected internal override void ComponentDestroyed(Component c)
    {
        if (c is AudioSource s) _sources.Remove(s);
    }
}
