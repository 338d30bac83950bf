using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Gatehouse.Host;

/// <summary>
/// Stored settings: integers by text key; a missing key reads 0. Writes are visible at once and
/// reach settings.json by the end of the frame in which they were made (and at exit).
/// The file is replaced atomically (a fresh temporary file, flush, rename), so a crash mid-write
/// leaves the old file whole. A file that cannot be trusted is moved aside and reported; a file
/// that cannot be read is left alone and the run keeps its settings in memory; a save that fails
/// keeps the changes pending and is tried again later. None of it is ever fatal.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const long MaxFileBytes = 1024 * 1024;
    /// <summary>Longest wait between two tries of a failing save.</summary>
    public const int MaxRetryMs = 30_000;
    private const int FirstRetryMs = 500;

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Min, int Max)> _limits = new(StringComparer.Ordinal);
    private readonly HashSet<string> _limitWarned = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly DataFiles _files;
    private readonly string? _folder;
    private readonly string _fileName = FileName;
    private bool _dirty;
    private bool _saving = true;
    private bool _failing, _failureTold;
    private int _retryMs;
    private long _nextTryMs;

    /// <summary>In-memory store (tests, or a folder that cannot be used).</summary>
    public SettingsStore(GameLog log) { _log = log; _files = DataFiles.Real; _saving = false; }

    /// <summary>Store backed by settings.json in the folder; loads what is there.</summary>
    public SettingsStore(GameLog log, string folder) : this(log, folder, FileName, null) { }

    /// <summary>Store backed by settings.json, reaching the folder through <paramref name="files"/> (tests refuse access with it).</summary>
    public SettingsStore(GameLog log, string folder, DataFiles? files) : this(log, folder, FileName, files) { }

    /// <summary>Store backed by another file of the folder (the game's options sit beside the settings).</summary>
    public SettingsStore(GameLog log, string folder, string fileName, DataFiles? files = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        _log = log;
        _fileName = fileName;
        _files = files ?? DataFiles.Real;
        string? why = null;
        try
        {
            _files.CreateFolder(folder);
            var kind = _files.KindOf(folder, followLink: true);
            if (kind != FileKind.Folder) why = "it is " + DataFiles.Describe(kind);
        }
        catch (Exception ex) when (DataFiles.IsFailure(ex)) { why = ex.Message; }
        if (why is not null)
        {
            _saving = false;
            _log.Notice($"progress will not be kept: the data folder {folder} cannot be used ({why}); this run keeps its settings in memory only");
            return;
        }
        _folder = folder;
        Load();
    }

    public string? FilePath => _folder is null ? null : _filePath ??= Path.Combine(_folder, _fileName);
    private string? _filePath;
    /// <summary>True while changes are written to the file (false for memory stores and unreadable files).</summary>
    public bool IsPersistent => _folder is not null && _saving;
    /// <summary>True while changes wait for a save that has failed.</summary>
    public bool SaveFailing => _failing;
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Milliseconds of a steady clock; the retry backoff reads it (tests set their own).</summary>
    public Func<long> ClockMs { get; set; } = () => Environment.TickCount64;

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? Limited(key, v) : 0;
    public int GetInt(string key, int fallback) => _values.TryGetValue(key, out var v) ? Limited(key, v) : fallback;

    /// <summary>
    /// A stored value of <paramref name="key"/> outside min..max (0, never written, excepted) reads as
    /// the nearest bound, with one warning naming the key. The stored value itself stays until written.
    /// </summary>
    public void Limit(string key, int min, int max) => _limits[key] = (min, max);

    private int Limited(string key, int v)
    {
        if (v == 0 || !_limits.TryGetValue(key, out var lim) || v >= lim.Min && v <= lim.Max) return v;
        int read = Math.Clamp(v, lim.Min, lim.Max);
        if (_limitWarned.Add(key))
            _log.Warning($"setting \"{key}\" holds {v}, which the game never writes; it is read as {read}");
        return read;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _limitWarned.Remove(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    /// <summary>
    /// Writes pending changes. Called by the engine at the end of every frame: a save that failed is
    /// tried again after a wait that doubles up to <see cref="MaxRetryMs"/>.
    /// </summary>
    public void Flush()
    {
        if (!_dirty || !IsPersistent) return;
        if (_failing && ClockMs() < _nextTryMs) return;
        TrySave();
    }

    /// <summary>Writes pending changes now, whatever the backoff says (at exit).</summary>
    public void Save()
    {
        if (!_dirty || !IsPersistent) return;
        TrySave();
        if (_failing) _log.Warning($"progress could not be saved to {FilePath} before the game closed; what changed since the last save is lost");
    }

    // The text is written by hand into a buffer kept between saves: a save while playing then
    // leaves next to no garbage. The layout is the serializer's indented one.
    private readonly ArrayBufferWriter<byte> _text = new(1024);
    private Utf8JsonWriter? _writer;

    private ReadOnlySpan<byte> WriteText()
    {
        _text.ResetWrittenCount();
        if (WritePlain()) return _text.WrittenSpan;
        if (_writer is null) _writer = new Utf8JsonWriter(_text, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_text);
        _writer.WriteStartObject();
        foreach (var (key, value) in _values) _writer.WriteNumber(key, value);
        _writer.WriteEndObject();
        _writer.Flush();
        return _text.WrittenSpan;
    }

    // The game's own keys need no escaping: the writer's layout by hand, without its escaping tables.
    private bool WritePlain()
    {
        foreach (var key in _values.Keys) if (!PlainJson.IsPlain(key)) return false;
        if (_values.Count == 0) { Put("{}"u8); return true; }
        ReadOnlySpan<byte> newLine = Environment.NewLine == "\n" ? "\n"u8 : "\r\n"u8;
        Put("{"u8);
        bool first = true;
        foreach (var (key, value) in _values)
        {
            if (!first) Put(","u8);
            first = false;
            Put(newLine);
            Put("  \""u8);
            var span = _text.GetSpan(key.Length);
            for (int i = 0; i < key.Length; i++) span[i] = (byte)key[i];
            _text.Advance(key.Length);
            Put("\": "u8);
            span = _text.GetSpan(11);
            value.TryFormat(span, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
            _text.Advance(written);
        }
        Put(newLine);
        Put("}"u8);
        return true;
    }

    private void Put(ReadOnlySpan<byte> bytes) => _text.Write(bytes);

    private void TrySave()
    {
        string path = FilePath!;
        // A name nobody can have prepared: a planted file or link at it makes the create fail.
        Span<byte> random = stackalloc byte[6];
        RandomNumberGenerator.Fill(random);
        Span<char> hex = stackalloc char[12];
        Convert.TryToHexStringLower(random, hex, out _);
        string tmp = string.Concat(path, ".", hex, ".tmp");
        bool created = false;
        try
        {
            var bytes = WriteText();
            using (var fs = _files.CreateNew(tmp))
            {
                created = true;
                fs.Write(bytes);
                if (fs is FileStream f) f.Flush(flushToDisk: true); else fs.Flush();
            }
            if (_files.KindOf(tmp) != FileKind.Regular) { created = false; throw new IOException($"{tmp} was replaced while it was written"); }
            _files.Move(tmp, path);
            created = false;
            // Swapped for a link between the check and the rename: take it out again and save anew.
            if (_files.KindOf(path) == FileKind.Link) { _files.Delete(path); throw new IOException($"{path} was replaced by a link while it was saved"); }
            _dirty = false;
            if (_failing) _log.Info($"progress is saved again to {path}");
            _failing = false;
            _retryMs = 0;
        }
        catch (Exception ex) when (DataFiles.IsFailure(ex))
        {
            if (created) try { _files.Delete(tmp); } catch (Exception dex) when (DataFiles.IsFailure(dex)) { }
            _failing = true;
            _retryMs = _retryMs == 0 ? FirstRetryMs : Math.Min(_retryMs * 2, MaxRetryMs);
            _nextTryMs = ClockMs() + _retryMs;
            if (!_failureTold)
            {
                _failureTold = true;
                _log.Notice($"progress cannot be saved to {path} ({ex.Message}); it is kept while the game runs and saving is tried again");
            }
        }
    }

    private void Load()
    {
        string path = FilePath!;
        RemoveLeftovers(path);

        var kind = _files.KindOf(path, followLink: true);
        if (kind == FileKind.Missing) return;
        if (kind == FileKind.Folder)
        {
            _log.Warning($"settings file {path} is a folder; nothing is read from it");
            return;
        }
        if (kind != FileKind.Regular)
        {
            SetAside(path, [$"it is {DataFiles.Describe(kind)}, not a file"], keepSaving: false);
            return;
        }

        var bytes = _files.ReadCapped(path, MaxFileBytes, out var why, out bool tooLarge);
        if (bytes is null && !tooLarge)
        {
            // Not damaged, only out of reach: overwriting it would lose what it holds.
            _saving = false;
            _log.Notice($"progress will not be kept: settings file {path} cannot be read ({why}); it is left as it is and this run keeps its settings in memory only");
            return;
        }
        var problems = new List<string>();
        if (bytes is null) problems.Add(why!);
        else Parse(path, bytes, problems);
        if (problems.Count > 0) SetAside(path, problems, keepSaving: true);
    }

    private void Parse(string path, byte[] bytes, List<string> problems)
    {
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        // The file as the game writes it is read directly; anything else goes through the JSON
        // reader, which also words what is wrong (its first use costs about 15 ms of start-up).
        if (TryReadPlain(json, _plainScratch))
        {
            foreach (var (name, v) in _plainScratch) _values[name] = v;
            _plainScratch.Clear();
            return;
        }
        _plainScratch.Clear();
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problems.Add("the file does not hold a JSON object"); return; }
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                seen[prop.Name] = seen.GetValueOrDefault(prop.Name) + 1;
                if (ReadInt(prop, out int v)) _values[prop.Name] = v;
                else problems.Add($"\"{prop.Name}\" is not an integer");
            }
            foreach (var (name, n) in seen)
                if (n > 1) _log.Warning($"settings file {path} has \"{name}\" {n} times; the last one is used");
        }
        catch (JsonException ex) { problems.Add($"the file is not valid JSON ({ex.Message})"); }
    }

    private readonly List<(string Name, int Value)> _plainScratch = new();

    /// <summary>
    /// Reads a JSON object of distinct plain-ASCII names holding integers in range, written without
    /// fractions or exponents; false for anything else (the caller then reads it the general way).
    /// </summary>
    private static bool TryReadPlain(ReadOnlySpan<byte> json, List<(string Name, int Value)> into)
    {
        int i = 0;
        Space(json, ref i);
        if (i >= json.Length || json[i++] != (byte)'{') return false;
        Space(json, ref i);
        if (i < json.Length && json[i] == (byte)'}') { i++; Space(json, ref i); return i == json.Length; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            if (i >= json.Length || json[i++] != (byte)'"') return false;
            int start = i;
            while (i < json.Length && json[i] is >= 0x20 and < 0x7f and not (byte)'"' and not (byte)'\\') i++;
            if (i >= json.Length || json[i] != (byte)'"') return false;
            string name = System.Text.Encoding.ASCII.GetString(json[start..i]);
            i++;
            Space(json, ref i);
            if (i >= json.Length || json[i++] != (byte)':') return false;
            Space(json, ref i);
            bool negative = i < json.Length && json[i] == (byte)'-';
            if (negative) i++;
            int digits = i;
            long value = 0;
            while (i < json.Length && json[i] is >= (byte)'0' and <= (byte)'9' && i - digits < 11) value = value * 10 + (json[i++] - '0');
            int count = i - digits;
            if (count == 0 || count > 10 || count > 1 && json[digits] == (byte)'0') return false;
            if (i < json.Length && json[i] is (byte)'.' or (byte)'e' or (byte)'E' or >= (byte)'0' and <= (byte)'9') return false;
            if (negative) value = -value;
            if (value is < int.MinValue or > int.MaxValue || !seen.Add(name)) return false;
            into.Add((name, (int)value));
            Space(json, ref i);
            if (i >= json.Length) return false;
            byte next = json[i++];
            if (next == (byte)'}') break;
            if (next != (byte)',') return false;
            Space(json, ref i);
        }
        Space(json, ref i);
        return i == json.Length;
    }

    private static void Space(ReadOnlySpan<byte> json, ref int i)
    {
        while (i < json.Length && json[i] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') i++;
    }

    // Whole numbers as the file has them: 4, 4.0 or 4e0; beyond the integer range they are clamped.
    private bool ReadInt(JsonProperty prop, out int value)
    {
        value = 0;
        var e = prop.Value;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        string raw = e.GetRawText();
        bool finite = e.TryGetDouble(out double d) && double.IsFinite(d);
        if (finite && Math.Floor(d) != d) return false;
        if (finite && d >= int.MinValue && d <= int.MaxValue) { value = (int)d; return true; }
        value = (finite ? d < 0 : raw.StartsWith('-')) ? int.MinValue : int.MaxValue;
        _log.Warning($"setting \"{prop.Name}\" holds {Shorten(raw)}, beyond the integer range; it is read as {value.ToString(CultureInfo.InvariantCulture)}");
        return true;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private void RemoveLeftovers(string path)
    {
        // A leftover temporary file means a crash between write and rename: the main file is still whole.
        string[] leftovers;
        try { leftovers = _files.List(_folder!, _fileName + ".*tmp"); }
        catch (Exception ex) when (DataFiles.IsFailure(ex)) { return; }
        foreach (var tmp in leftovers)
        {
            if (!Path.GetFileName(tmp).StartsWith(_fileName + ".", StringComparison.Ordinal)) continue;
            var kind = _files.KindOf(tmp);
            if (kind is not (FileKind.Regular or FileKind.Link)) continue;
            try { _files.Delete(tmp); }
            catch (Exception ex) when (DataFiles.IsFailure(ex)) { }
        }
    }

    private void SetAside(string path, List<string> problems, bool keepSaving)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            _files.Move(path, aside);
            _log.Warning($"settings file {path} was not trusted and was moved to {aside}: {string.Join("; ", problems)}; kept {_values.Count} entries");
            _dirty = _values.Count > 0; // write back what could be read
        }
        catch (Exception ex) when (DataFiles.IsFailure(ex))
        {
            if (!keepSaving) _saving = false;
            _log.Warning($"settings file {path} was not trusted ({string.Join("; ", problems)}) and could not be moved aside: {ex.Message}");
            _dirty = keepSaving && _values.Count > 0;
        }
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
