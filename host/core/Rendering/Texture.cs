namespace Gatehouse.Host.Rendering;

/// <summary>An RGBA8 image made by code. The backend uploads it; <see cref="Version"/> tells it to re-upload.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name; Width = width; Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(rgba));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }
    public void MarkChanged() => Version++;
    public override string ToString() => $"Texture({Name} {Width}x{Height})";
}
