using System.Runtime.InteropServices;

namespace Gatehouse.Host;

/// <summary>What a path names, looked at without following a link at its end.</summary>
public enum FileKind { Missing, Regular, Folder, Link, Pipe, Device, Other }

/// <summary>
/// Every file operation the game makes on its data folder. One place, so a refused access is
/// handled like any other failed one, and so tests can stand in for a folder that cannot be
/// read or written (root ignores file modes). Failures come out as <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/>; <see cref="IsFailure"/> tells them from bugs.
/// </summary>
public class DataFiles
{
    public static DataFiles Real { get; } = new();

    /// <summary>The failures a file operation on the data folder can have; anything else is a bug.</summary>
    public static bool IsFailure(Exception ex) => ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    /// <summary>What the path is; a link is reported as a link unless <paramref name="followLink"/>.</summary>
    public virtual FileKind KindOf(string path, bool followLink = false)
    {
        if (OperatingSystem.IsWindows()) return KindFromInfo(path, followLink);
        // On the stack: a settings save looks twice, and saves happen while playing.
        Span<byte> buf = stackalloc byte[512];
        int r;
        try { r = followLink ? NativeStat(path, ref buf[0]) : NativeLStat(path, ref buf[0]); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return KindFromInfo(path, followLink); }
        if (r != 0) return FileKind.Missing;
        int mode = BitConverter.ToInt32(buf[4..]) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            _ => FileKind.Other,
        };
    }

    public virtual Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

    /// <summary>Creates a file that did not exist; an existing path (a planted link too) is an error, never reused.</summary>
    /// <remarks>Unbuffered: every writer hands over whole blocks (or buffers itself), and a 4 KB buffer per settings save was garbage.</remarks>
    public virtual Stream CreateNew(string path, FileShare share = FileShare.None) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, share, bufferSize: 0);

    public virtual Stream OpenAppend(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    public virtual void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual void CreateFolder(string path) => Directory.CreateDirectory(path);

    public virtual string[] List(string folder, string pattern) => Directory.GetFiles(folder, pattern);

    /// <summary>
    /// Reads a regular file (a link to one is followed), at most <paramref name="cap"/> bytes whatever
    /// the file claims its length is. Null with the reason when the path is not a regular file, when
    /// it is larger than the cap, or when it cannot be read.
    /// </summary>
    public byte[]? ReadCapped(string path, long cap, out string? why, out bool tooLarge)
    {
        tooLarge = false;
        var kind = KindOf(path, followLink: true);
        if (kind != FileKind.Regular) { why = kind == FileKind.Missing ? "it does not exist" : "it is " + Describe(kind); return null; }
        try
        {
            using var s = OpenRead(path);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = s.Read(chunk, 0, (int)Math.Min(chunk.Length, cap + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > cap) { tooLarge = true; why = $"it is larger than {cap} bytes"; return null; }
            }
            why = null;
            return buffer.ToArray();
        }
        catch (Exception ex) when (IsFailure(ex)) { why = ex.Message; return null; }
    }

    /// <summary>"a folder", "a link", "a named pipe", "a device" — for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.Link => "a link",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Missing => "missing",
        _ => "not a regular file",
    };

    private static FileKind KindFromInfo(string path, bool followLink)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (!info.Exists && info.LinkTarget is null) return FileKind.Missing;
            if (info.LinkTarget is not null)
            {
                if (!followLink) return FileKind.Link;
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists) return FileKind.Missing;
                info = target;
            }
            if (info.Attributes.HasFlag(FileAttributes.Directory)) return FileKind.Folder;
            if (info.Attributes.HasFlag(FileAttributes.Device)) return FileKind.Device;
            return FileKind.Regular;
        }
        catch (Exception ex) when (IsFailure(ex)) { return FileKind.Other; }
    }

    // The runtime's own stat shim: its record starts with two 32-bit fields, flags then mode.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi)]
    private static extern int NativeLStat(string path, ref byte status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi)]
    private static extern int NativeStat(string path, ref byte status);
}
