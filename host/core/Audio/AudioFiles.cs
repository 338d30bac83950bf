using System.Buffers.Binary;

namespace Gatehouse.Host;

/// <summary>
/// Clips from files. WAV (PCM 8, 16, 24 or 32 bit, or 32-bit float) is decoded here, so its samples
/// and length are known headless. OGG Vorbis is not decoded in the core: its length comes from the
/// stream's headers and the sound device decodes the file itself.
/// </summary>
public static class AudioFiles
{
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>Loads a WAV or OGG file; throws <see cref="InvalidDataException"/> with the reason for a bad file.</summary>
    public static AudioClip Load(string path, string? name = null)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"no sound file at {path}", path);
        if (info.Length > MaxBytes) throw new InvalidDataException($"{path}: {info.Length} bytes is larger than the {MaxBytes} a clip may be");
        byte[] data = File.ReadAllBytes(path);
        name ??= Path.GetFileNameWithoutExtension(path);
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return ParseWav(data, name, path);
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8)) return ParseOgg(data, name, path);
        throw new InvalidDataException($"{path}: not a WAV or OGG file");
    }

    /// <summary>Decodes a RIFF WAVE image into float samples (interleaved when stereo).</summary>
    public static AudioClip ParseWav(ReadOnlySpan<byte> d, string name, string? path = null)
    {
        string where = path ?? name;
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            long avail = Math.Min(size, d.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (avail < 16) throw new InvalidDataException($"{where}: fmt chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = d.Slice(body, (int)avail);
                haveData = true;
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
            if (pos < body) break;
        }
        if (!haveFmt || !haveData) throw new InvalidDataException($"{where}: WAV file without {(haveFmt ? "data" : "fmt")} chunk");
        if (channels is < 1 or > 2) throw new InvalidDataException($"{where}: {channels} channels; only mono and stereo play");
        if (rate is < 1000 or > 192000) throw new InvalidDataException($"{where}: sample rate {rate} Hz is out of range");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"{where}: WAV format {format} with {bits} bits is not supported (PCM 8/16/24/32 or float 32)");
        int bytes = bits / 8;
        int n = pcm.Length / bytes;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            var b = pcm.Slice(i * bytes, bytes);
            s[i] = bits switch
            {
                8 => (b[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                24 => ((b[0] | b[1] << 8 | (sbyte)b[2] << 16)) / 8388608f,
                _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(b),
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        return new AudioClip(name, (float)(n / channels) / rate, s, rate, channels, path);
    }

    /// <summary>Reads an OGG Vorbis stream's rate and channels (identification header) and length (last page's granule).</summary>
    public static AudioClip ParseOgg(ReadOnlySpan<byte> d, string name, string? path = null)
    {
        string where = path ?? name;
        // First page: 27-byte header, segment table, then the "\x01vorbis" identification packet.
        if (d.Length < 28) throw new InvalidDataException($"{where}: OGG file too short");
        int segs = d[26];
        int packet = 27 + segs;
        if (d.Length < packet + 16 || d[packet] != 1 || !d.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"{where}: OGG stream is not Vorbis");
        int channels = d[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(packet + 12, 4));
        if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException($"{where}: Vorbis header says {channels} channels at {rate} Hz");
        long granule = -1;
        for (int i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] != 'O' || !d.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(i + 6, 8));
            if (granule >= 0) break;
        }
        if (granule < 0) throw new InvalidDataException($"{where}: OGG stream has no final position");
        return new AudioClip(name, (float)((double)granule / rate), null, rate, channels, path);
    }
}

/// <summary>Finds the repository's assets folder (fonts, sounds) from the running program's folder.</summary>
public static class AssetPaths
{
    private static string? s_root;

    /// <summary>The assets folder: $GATEHOUSE_ASSETS, or the first "assets" folder beside or above the program.</summary>
    public static string? Root
    {
        get
        {
            if (s_root is not null) return s_root;
            var env = Environment.GetEnvironmentVariable("GATEHOUSE_ASSETS");
            if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return s_root = env;
            foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
                for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                {
                    var candidate = Path.Combine(dir.FullName, "assets");
                    if (Directory.Exists(Path.Combine(candidate, "fonts"))) return s_root = candidate;
                }
            return null;
        }
    }

    /// <summary>Full path of a file under the assets folder, or null when it is not there.</summary>
    public static string? Find(string relative)
    {
        if (Root is not { } root) return null;
        var p = Path.Combine(root, relative);
        return File.Exists(p) ? p : null;
    }
}
