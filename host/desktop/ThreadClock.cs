namespace Gatehouse.Host.Desktop;

/// <summary>
/// CPU time the calling thread has run, from Linux's per-thread scheduler counters (0 elsewhere).
/// A frame's wall time on a busy machine is mostly waiting for a core; its CPU time is the work.
/// Read without allocating, through one handle opened on the thread it measures.
/// </summary>
internal sealed class ThreadClock : IDisposable
{
    private readonly FileStream? _stat;
    private readonly byte[] _buffer = new byte[64];

    public ThreadClock()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _stat = new FileStream("/proc/thread-self/schedstat", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _stat = null; }
    }

    /// <summary>Milliseconds of CPU the thread that made this clock has run so far.</summary>
    public double Milliseconds
    {
        get
        {
            if (_stat is null) return 0;
            _stat.Position = 0;
            int n = _stat.Read(_buffer, 0, _buffer.Length);
            long ns = 0;
            for (int i = 0; i < n && _buffer[i] is >= (byte)'0' and <= (byte)'9'; i++) ns = ns * 10 + (_buffer[i] - '0');
            return ns / 1e6;
        }
    }

    public void Dispose() => _stat?.Dispose();
}
