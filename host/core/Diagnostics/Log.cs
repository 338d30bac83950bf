namespace Gatehouse.Host;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>A warning the player should see: the window shows it once, for a few seconds.</summary>
public sealed class LogNotice(string text, int frame)
{
    public string Text { get; } = text;
    public int Frame { get; } = frame;
    /// <summary>Set by the window when it first shows the notice (seconds of its own clock).</summary>
    public double? ShownAt { get; set; }
}

/// <summary>
/// The one log: lines go to standard output, to gatehouse.log in the data folder (rotated at
/// 4 MiB) and to an in-memory record that tests and scripts read. Writing a line never throws:
/// a log file that cannot be rotated keeps growing, one that cannot be written is dropped, each
/// with one warning on standard error. A log file that is a link or not a regular file is never
/// opened.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "gatehouse.log";
    public const long RotateBytes = 4L * 1024 * 1024;
    private readonly List<LogLine> _lines = new(256);
    private readonly List<LogNotice> _notices = new();
    private readonly Engine? _engine;
    private DataFiles _files = DataFiles.Real;
    private StreamWriter? _file;
    private string? _filePath;
    private bool _rotateFailed;

    internal GameLog(Engine? engine) => _engine = engine;

    /// <summary>A log with no engine (tools and tests).</summary>
    public GameLog() : this(null) { }

    /// <summary>Every line since start (or since <see cref="ClearRecord"/>).</summary>
    public IReadOnlyList<LogLine> Lines => _lines;
    /// <summary>Warnings meant for the player's eyes, oldest first.</summary>
    public IReadOnlyList<LogNotice> Notices => _notices;
    public bool WriteToConsole { get; set; } = true;
    /// <summary>Most lines kept in memory; older ones are dropped first.</summary>
    public int MaxRecordedLines { get; set; } = 200_000;
    /// <summary>Size at which gatehouse.log is moved to gatehouse.log.1 and started afresh.</summary>
    public long RotateAt { get; set; } = RotateBytes;
    /// <summary>Where the log's own trouble is told (standard error unless a test says otherwise).</summary>
    public TextWriter? TroubleOutput { get; set; }
    /// <summary>True while lines reach gatehouse.log.</summary>
    public bool WritesFile => _file is not null;

    public event Action<LogLine>? LineWritten;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>A warning that the window also shows to the player once.</summary>
    public void Notice(string text)
    {
        Write(LogLevel.Warning, text);
        _notices.Add(new LogNotice(text, _engine?.Time.FrameCount ?? 0));
    }

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, _engine?.Time.FrameCount ?? 0);
        if (_lines.Count >= MaxRecordedLines) _lines.RemoveRange(0, MaxRecordedLines / 10);
        _lines.Add(line);
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (WriteToConsole)
        {
            try
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(prefix + text);
                else Console.Error.WriteLine(prefix + text);
            }
            catch (IOException) { WriteToConsole = false; }
        }
        if (_file is not null)
        {
            try
            {
                WriteFileLine(prefix, text);
                if (!_rotateFailed && _file.BaseStream.Length > RotateAt) Rotate();
            }
            catch (Exception ex) when (DataFiles.IsFailure(ex) || ex is ObjectDisposedException)
            {
                DropFile($"the log file {_filePath} cannot be written ({ex.Message}); the log goes on without it");
            }
        }
        LineWritten?.Invoke(line);
    }

    // The line is laid out in a buffer kept for the log: a component that logs every step (the
    // helicopter's stick) writes its lines without making a string for each.
    private char[] _lineBuffer = new char[256];

    private void WriteFileLine(string prefix, string text)
    {
        int need = 40 + prefix.Length + text.Length;
        if (_lineBuffer.Length < need) _lineBuffer = new char[Math.Max(need, _lineBuffer.Length * 2)];
        var buf = _lineBuffer.AsSpan();
        DateTime.UtcNow.TryFormat(buf, out int n, "O", System.Globalization.CultureInfo.InvariantCulture);
        buf[n++] = ' ';
        prefix.AsSpan().CopyTo(buf[n..]); n += prefix.Length;
        text.AsSpan().CopyTo(buf[n..]); n += text.Length;
        _file!.WriteLine(buf[..n]);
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
    public void OpenFile(string folder, DataFiles? files = null)
    {
        _files = files ?? DataFiles.Real;
        string path = Path.Combine(folder, FileName);
        try
        {
            _files.CreateFolder(folder);
            var kind = _files.KindOf(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                Warning($"the log file {path} is {DataFiles.Describe(kind)}, not a file; the log is not written to a file this run");
                return;
            }
            _filePath = path;
            _file = new StreamWriter(_files.OpenAppend(path)) { AutoFlush = true };
        }
        catch (Exception ex) when (DataFiles.IsFailure(ex))
        {
            _file = null;
            Warning($"cannot write the log file in {folder}: {ex.Message}");
        }
    }

    private void Rotate()
    {
        if (_filePath is null || _file is null) return;
        try
        {
            _files.Move(_filePath, _filePath + ".1");
        }
        catch (Exception ex) when (DataFiles.IsFailure(ex))
        {
            // The old file stays open and keeps growing: a long log beats no log.
            _rotateFailed = true;
            Trouble($"the log file {_filePath} cannot be rotated ({ex.Message}); it keeps growing");
            return;
        }
        var old = _file;
        _file = null;
        try { old.Dispose(); } catch (Exception ex) when (DataFiles.IsFailure(ex)) { }
        if (_files.KindOf(_filePath) is not FileKind.Missing)
        {
            Trouble($"the log file {_filePath} reappeared as {DataFiles.Describe(_files.KindOf(_filePath))} while it was rotated; the log goes on without it");
            return;
        }
        _file = new StreamWriter(_files.CreateNew(_filePath, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };
    }

    private void DropFile(string why)
    {
        var f = _file;
        _file = null;
        try { f?.Dispose(); } catch (Exception ex) when (DataFiles.IsFailure(ex) || ex is ObjectDisposedException) { }
        Trouble(why);
    }

    // Told outside the log itself: a failing log must not write about its failure into itself.
    private void Trouble(string text)
    {
        try { (TroubleOutput ?? Console.Error).WriteLine("warning: " + text); } catch (IOException) { }
        var line = new LogLine(LogLevel.Warning, text, _engine?.Time.FrameCount ?? 0);
        _lines.Add(line);
    }

    public void Dispose()
    {
        try { _file?.Dispose(); } catch (Exception ex) when (DataFiles.IsFailure(ex) || ex is ObjectDisposedException) { }
        _file = null;
    }
}

/// <summary>Static view of the running engine's log, for component code.</summary>
public static class Log
{
    public static void Info(string text) => Engine.Current.Log.Info(text);
    public static void Warning(string text) => Engine.Current.Log.Warning(text);
    public static void Error(string text) => Engine.Current.Log.Error(text);
}
