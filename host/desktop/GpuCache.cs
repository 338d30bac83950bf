using Raylib_cs;
using Gatehouse.Host.Rendering;
using Texture = Gatehouse.Host.Rendering.Texture;
using Mesh = Gatehouse.Host.Rendering.Mesh;
using TextureFilter = Gatehouse.Host.Rendering.TextureFilter;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// GPU copies of meshes and textures, keyed by the core objects. A copy is re-uploaded when its
/// source's version changes and freed when it has not been drawn for a while (scenes come and go).
/// Lives as long as the window's GL context.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry { public GpuMesh[] Parts = []; public int Version; public int LastUsed; }
    private sealed class TextureEntry { public uint Id; public int Version; public int LastUsed; public bool Opaque; }

    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private int _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _stale.Clear();
        foreach (var (m, e) in _meshes) if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(m);
        foreach (var (t, e) in _textures) if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(t);
        foreach (var o in _stale)
        {
            if (o is Mesh m && _meshes.Remove(m, out var me)) foreach (var p in me.Parts) p.Dispose();
            if (o is Texture t && _textures.Remove(t, out var te)) Rlgl.UnloadTexture(te.Id);
        }
    }

    /// <summary>The GPU parts of a mesh, one per sub-mesh.</summary>
    public GpuMesh[] Get(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry { Version = mesh.Version - 1 };
            _meshes[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            foreach (var p in e.Parts) p.Dispose();
            e.Parts = new GpuMesh[mesh.SubMeshCount];
            for (int i = 0; i < mesh.SubMeshCount; i++) e.Parts[i] = new GpuMesh(GpuMesh.Expand(mesh, mesh.SubMeshes[i]));
            e.Version = mesh.Version;
        }
        e.LastUsed = _frame;
        return e.Parts;
    }

    /// <summary>The GL id of a texture, uploaded with mipmaps and repeat wrapping.</summary>
    public uint Get(Texture texture)
    {
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry();
            int levels = 1;
            var data = Mipmapped(texture) ? MipChain.Build(texture.Pixels, texture.Width, texture.Height, out levels) : texture.Pixels;
            fixed (byte* p = data)
                e.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, levels);
            e.Version = texture.Version;
            e.Opaque = AllOpaque(texture.Pixels);
            Configure(e.Id, texture, levels);
            _textures[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels)
                Rlgl.UpdateTexture(e.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
            e.Version = texture.Version;
            e.Opaque = AllOpaque(texture.Pixels);
            Configure(e.Id, texture);
        }
        e.LastUsed = _frame;
        return e.Id;
    }

    /// <summary>True when the texture was uploaded with every texel's alpha full (call after <see cref="Get(Texture)"/>).</summary>
    public bool IsOpaque(Texture texture) => _textures.TryGetValue(texture, out var e) && e.Opaque;

    // RGBA8: every fourth byte is alpha. Filtering and mip levels of full alphas stay full.
    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    private static bool Mipmapped(Texture t)
        => t.Filter == TextureFilter.Bilinear && (t.Width & (t.Width - 1)) == 0 && (t.Height & (t.Height - 1)) == 0;

    /// <summary>Filters and wrapping; <paramref name="mips"/> 0 asks GL to make the levels (a re-upload of level 0).</summary>
    private static void Configure(uint id, Texture t, int mips = 0)
    {
        if (mips == 0)
        {
            mips = 1;
            if (Mipmapped(t)) Rlgl.GenTextureMipmaps(id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, &mips);
        }
        int mag = t.Filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int min = t.Filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : mips > 1 ? Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_REPEAT);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_REPEAT);
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) foreach (var p in e.Parts) p.Dispose();
        foreach (var e in _textures.Values) Rlgl.UnloadTexture(e.Id);
        _meshes.Clear();
        _textures.Clear();
    }
}
