namespace Gatehouse.Host;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>
/// The one log: lines go to standard output, to gatehouse.log in the data folder (rotated at
/// 4 MiB) and to an in-memory record that tests and scripts read.
/// </summary>
public sealed class GameLog : IDisposable
{
    private const long RotateBytes = 4L * 1024 * 1024;
    private readonly List<LogLine> _lines = new(256);
    private readonly Engine? _engine;
    private StreamWriter? _file;
    private string? _filePath;

    internal GameLog(Engine? engine) => _engine = engine;

    /// <summary>A log with no engine (tools and tests).</summary>
    public GameLog() : this(null) { }

    /// <summary>Every line since start (or since <see cref="ClearRecord"/>).</summary>
    public IReadOnlyList<LogLine> Lines => _lines;
    public bool WriteToConsole { get; set; } = true;
    /// <summary>Most lines kept in memory; older ones are dropped first.</summary>
    public int MaxRecordedLines { get; set; } = 200_000;

    public event Action<LogLine>? LineWritten;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, _engine?.Time.FrameCount ?? 0);
        if (_lines.Count >= MaxRecordedLines) _lines.RemoveRange(0, MaxRecordedLines / 10);
        _lines.Add(line);
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (WriteToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(prefix + text);
            else Console.Error.WriteLine(prefix + text);
        }
        if (_file is not null)
        {
            try
            {
                _file.WriteLine($"{DateTime.UtcNow:O} {prefix}{text}");
                if (_file.BaseStream.Length > RotateBytes) Rotate();
            }
            catch (IOException) { _file = null; }
        }
        LineWritten?.Invoke(line);
    }

    public bool Contains(string fragment)
    {
        foreach (var l in _lines) if (l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string fragment)
    {
        int n = 0;
        foreach (var l in _lines) if (l.Text.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void ClearRecord() => _lines.Clear();

    /// <summary>Starts writing to gatehouse.log in the folder; a folder that cannot be written gives a warning.</summary>
    public void OpenFile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            _filePath = Path.Combine(folder, "gatehouse.log");
            _file = new StreamWriter(new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warning($"cannot write the log file in {folder}: {ex.Message}");
        }
    }

    private void Rotate()
    {
        if (_filePath is null || _file is null) return;
        _file.Dispose();
        File.Move(_filePath, _filePath + ".1", overwrite: true);
        _file = new StreamWriter(new FileStream(_filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Dispose() { _file?.Dispose(); _file = null; }
}

/// <summary>Static view of the running engine's log, for component code.</summary>
public static class Log
{
    public static void Info(string text) => Engine.Current.Log.Info(text);
    public static void Warning(string text) => Engine.Current.Log.Warning(text);
    public static void Error(string text) => Engine.Current.Log.Error(text);
}
