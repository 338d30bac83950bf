namespace Gatehouse.Host.Rendering;

public enum TextureFilter { Point, Bilinear }

/// <summary>An RGBA8 image made by code, row 0 at the top. The backend uploads it; <see cref="Version"/> tells it to re-upload.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture \"{name}\" needs a positive size, not {width}x{height}");
        Name = name; Width = width; Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
    }

    /// <summary>
    /// A texture whose pixels are painted by <paramref name="paint"/> the first time anything reads
    /// them (at most once, whichever thread asks first): a run that never draws never pays for them.
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture \"{name}\" needs a positive size, not {width}x{height}");
        ArgumentNullException.ThrowIfNull(paint);
        Name = name; Width = width; Height = height;
        _paint = paint;
    }

    private byte[]? _pixels;
    private Func<byte[]>? _paint;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Paint();
    /// <summary>False while the pixels of a texture painted on first read have not been asked for.</summary>
    public bool IsPainted => Volatile.Read(ref _pixels) is not null;

    private byte[] Paint()
    {
        lock (this)
        {
            if (_pixels is { } done) return done;
            var rgba = _paint!();
            if (rgba.Length != Width * Height * 4) throw new InvalidOperationException($"texture \"{Name}\" was painted with {rgba.Length} bytes, not {Width * Height * 4}");
            Volatile.Write(ref _pixels, rgba);
            _paint = null;
            return rgba;
        }
    }
    private int _ahead;

    /// <summary>
    /// Starts painting a texture painted on first read on a spare core, when a window will draw it
    /// (not headless), so its first draw does not wait for the pixels. Once per texture.
    /// </summary>
    public Texture ReadyAhead()
    {
        if (IsPainted || (Engine.HasCurrent && Application.IsHeadless)) return this;
        if (Interlocked.Exchange(ref _ahead, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(static t => _ = ((Texture)t!).Pixels, this);
        return this;
    }

    public int Version { get; private set; }
    public object? BackendHandle { get; set; }
    /// <summary>Bilinear with mipmaps by default; point sampling keeps pixel-art crisp.</summary>
    public TextureFilter Filter = TextureFilter.Bilinear;
    public void MarkChanged() => Version++;

    public Vector4 GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Vector4(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Writes one pixel (components clamped to 0..1); call <see cref="MarkChanged"/> when done editing.</summary>
    public void SetPixel(int x, int y, Vector4 c)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(c.X); Pixels[i + 1] = ToByte(c.Y); Pixels[i + 2] = ToByte(c.Z); Pixels[i + 3] = ToByte(c.W);
    }

    /// <summary>Mean colour of the whole image (tests and minimap tints).</summary>
    public Vector4 Average()
    {
        var sum = Vector4.Zero;
        for (int i = 0; i < Pixels.Length; i += 4) sum += new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        return sum / (255f * Width * Height);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    internal static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f) * 255f);

    public override string ToString() => $"Texture({Name} {Width}x{Height})";
}
