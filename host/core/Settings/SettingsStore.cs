using System.Text;
using System.Text.Json;

namespace Gatehouse.Host;

/// <summary>
/// Stored settings: integers by text key; a missing key reads 0. Writes are visible at once and
/// reach settings.json by the end of the frame in which they were made (and at exit).
/// The file is replaced atomically (temporary file, flush, rename), so a crash mid-write leaves
/// the old file whole. A file that cannot be trusted is moved aside and reported, never fatal.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const long MaxFileBytes = 1024 * 1024;

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly string? _folder;
    private readonly string _fileName = FileName;
    private bool _dirty;

    /// <summary>In-memory store (tests, or a folder that cannot be used).</summary>
    public SettingsStore(GameLog log) { _log = log; }

    /// <summary>Store backed by settings.json in the folder; loads what is there.</summary>
    public SettingsStore(GameLog log, string folder) : this(log, folder, FileName) { }

    /// <summary>Store backed by another file of the folder (the game's options sit beside the settings).</summary>
    public SettingsStore(GameLog log, string folder, string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        _log = log;
        _fileName = fileName;
        try
        {
            Directory.CreateDirectory(folder);
            _folder = folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings folder {folder} cannot be used ({ex.Message}); settings are kept in memory only");
            return;
        }
        Load();
    }

    public string? FilePath => _folder is null ? null : Path.Combine(_folder, _fileName);
    public bool IsPersistent => _folder is not null;
    public IReadOnlyDictionary<string, int> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;
    public int GetInt(string key, int fallback) => _values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    /// <summary>Writes pending changes. Called by the engine at the end of every frame and at exit.</summary>
    public void Flush()
    {
        if (!_dirty || FilePath is null) { _dirty = false; return; }
        _dirty = false;
        string path = FilePath, tmp = path + ".tmp";
        try
        {
            var json = JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings could not be saved to {path}: {ex.Message}");
        }
    }

    private void Load()
    {
        string path = FilePath!;
        // A leftover temporary file means a crash between write and rename: the main file is still whole.
        try { if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp"); } catch (IOException) { }
        if (!File.Exists(path)) return;
        var problems = new List<string>();
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
                problems.Add($"the file is larger than {MaxFileBytes} bytes");
            else
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                if (doc.RootElement.ValueKind != JsonValueKind.Object) problems.Add("the file does not hold a JSON object");
                else
                    foreach (var prop in doc.RootElement.EnumerateObject())
                    {
                        if (prop.Value.ValueKind == JsonValueKind.Number && prop.Value.TryGetInt32(out int v)) _values[prop.Name] = v;
                        else problems.Add($"\"{prop.Name}\" is not an integer");
                    }
            }
        }
        catch (JsonException ex) { problems.Add($"the file is not valid JSON ({ex.Message})"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problems.Add($"the file cannot be read ({ex.Message})"); }
        if (problems.Count == 0) return;
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            File.Move(path, aside, overwrite: true);
            _log.Warning($"settings file {path} was not trusted and was moved to {aside}: {string.Join("; ", problems)}; kept {_values.Count} entries");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings file {path} was not trusted ({string.Join("; ", problems)}) and could not be moved aside: {ex.Message}");
        }
        _dirty = _values.Count > 0; // write back what could be read
    }
}

/// <summary>Static view of the running engine's stored settings.</summary>
public static class Settings
{
    public static bool HasKey(string key) => Engine.Current.Settings.HasKey(key);
    public static int GetInt(string key) => Engine.Current.Settings.GetInt(key);
    public static int GetInt(string key, int fallback) => Engine.Current.Settings.GetInt(key, fallback);
    public static void SetInt(string key, int value) => Engine.Current.Settings.SetInt(key, value);
    public static void DeleteKey(string key) => Engine.Current.Settings.DeleteKey(key);
}
