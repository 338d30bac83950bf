namespace Gatehouse.Host;

/// <summary>
/// The player's options (subtitles, and later volumes, controls, display): integers by text key in
/// options.json beside settings.json, written the same way (atomic replace, a damaged file set
/// aside and reported). Kept apart so the progress keys in settings.json stay exactly as they are.
/// One store per engine; a write is visible at once, raises <see cref="Changed"/> and bumps
/// <see cref="Version"/>, and reaches the file by the end of the frame.
/// </summary>
public sealed class GameOptions : EngineSystem
{
    public const string FileName = "options.json";

    private SettingsStore _store = null!;

    /// <summary>The engine's options, created on first use (from the data folder, or in memory).</summary>
    public static GameOptions Of(Engine engine) => engine.GetSystem<GameOptions>() ?? engine.AddSystem(new GameOptions());

    /// <summary>The running engine's options.</summary>
    public static GameOptions Current => Of(Engine.Current);

    protected internal override void Attached()
    {
        var dir = Engine.Options.DataDir;
        _store = dir is null ? new SettingsStore(Engine.Log) : new SettingsStore(Engine.Log, dir, FileName);
    }

    /// <summary>Raised with the key after a write that changed a value.</summary>
    public event Action<string>? Changed;

    /// <summary>Goes up by one at every change; a reader compares it to skip work when nothing changed.</summary>
    public int Version { get; private set; }

    public string? FilePath => _store.FilePath;
    public IReadOnlyDictionary<string, int> Values => _store.Values;

    public bool HasKey(string key) => _store.HasKey(key);
    public int GetInt(string key, int fallback) => _store.GetInt(key, fallback);
    public bool GetBool(string key, bool fallback) => _store.HasKey(key) ? _store.GetInt(key) != 0 : fallback;

    /// <summary>Stores a value clamped to [min, max].</summary>
    public void SetInt(string key, int value, int min = int.MinValue, int max = int.MaxValue)
    {
        value = Math.Clamp(value, min, max);
        if (_store.HasKey(key) && _store.GetInt(key) == value) return;
        _store.SetInt(key, value);
        Version++;
        Changed?.Invoke(key);
    }

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>Forgets a value, so its reader falls back to its default.</summary>
    public void Remove(string key)
    {
        if (!_store.HasKey(key)) return;
        _store.DeleteKey(key);
        Version++;
        Changed?.Invoke(key);
    }

    /// <summary>Writes pending changes (the end of every frame; a failed save waits before it tries again).</summary>
    public void Flush() => _store.Flush();

    /// <summary>Writes pending changes now, whatever the wait (the window closing, the engine ending).</summary>
    public void Save() => _store.Save();

    protected internal override void EndFrame() => _store.Flush();
    public override void Dispose() => _store.Save();
}
