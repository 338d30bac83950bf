using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// Keeps a new connection to the X display from following a closed one too closely. The virtual X
/// server resets a connection that arrives while it is still tearing down one that just closed
/// (measured: 1 in 13 back-to-back connections, none with 30 ms between them). The window library
/// does not stop when its connection fails: it sets up drawing without a context and the process
/// dies. So a window opens only after a pause since the last connection closed, and after a probe
/// that shows the display answers. The probe's connection stays open until the window closes: the
/// window's own connection then follows an open one, not one being torn down, and needs no pause.
/// </summary>
internal static class X11Probe
{
    private const int SettleMs = 100;
    private static long s_lastClosed = Stopwatch.GetTimestamp() - Stopwatch.Frequency;
    private static IntPtr s_held; // the display connection is the process's, not an engine's

    /// <summary>Call after any connection to the display was closed (a window, the raw-input one).</summary>
    public static void Closed() => s_lastClosed = Stopwatch.GetTimestamp();

    /// <summary>True when the display answers within the tries (always true off X11).</summary>
    public static bool WaitForDisplay(GameLog log, int tries = 20)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        for (int i = 0; i < tries; i++)
        {
            Settle();
            IntPtr d;
            try { d = XOpenDisplay(null); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return true; }
            if (d == IntPtr.Zero) { Closed(); continue; }
            Release();
            s_held = d;
            if (i > 0) log.Info($"window: the display answered after {i} retries");
            return true;
        }
        return false;
    }

    /// <summary>Closes the probe's connection (when the window closes, or could not open).</summary>
    public static void Release()
    {
        if (s_held == IntPtr.Zero) return;
        XCloseDisplay(s_held);
        s_held = IntPtr.Zero;
        Closed();
    }

    private static void Settle()
    {
        double ms = Stopwatch.GetElapsedTime(s_lastClosed).TotalMilliseconds;
        if (ms < SettleMs) Thread.Sleep(TimeSpan.FromMilliseconds(SettleMs - ms));
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
