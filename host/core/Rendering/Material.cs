namespace Gatehouse.Host.Rendering;

/// <summary>
/// Surface look shared by reference between renderers: changing a shared material shows at once on
/// every object that uses it. The lit shader reads the colour, the main texture (tiled by
/// <see cref="MainTextureScale"/>), the emission colour, and two named slots that only count while
/// their keyword is on: "_EmissionMap" (multiplies the emission colour) and "_DetailAlbedoMap"
/// (multiplies the albedo by twice the detail texel, tiled by <see cref="DetailScale"/>).
/// <see cref="Version"/> is bumped on every change.
/// </summary>
public sealed class Material
{
    public const string EmissionMap = "_EmissionMap";
    public const string DetailAlbedoMap = "_DetailAlbedoMap";
    public const string MainTex = "_MainTex";

    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Vector4 _color = Vector4.One;
    private Vector4 _emission = new(0, 0, 0, 1);
    private Vector2 _scale = Vector2.One, _offset = Vector2.Zero, _detailScale = new(4, 4);
    private float _smoothness;
    private bool _unlit, _transparent;

    public Material(string name, Vector4? color = null, Texture? mainTexture = null)
    {
        Name = name;
        if (color is { } c) _color = c;
        if (mainTexture is not null) _textures[MainTex] = mainTexture;
    }

    /// <summary>A copy with its own state (textures are still shared).</summary>
    public Material(Material source, string? name = null)
    {
        Name = name ?? source.Name;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        _keywords.UnionWith(source._keywords);
        _color = source._color; _emission = source._emission;
        _scale = source._scale; _offset = source._offset; _detailScale = source._detailScale;
        _smoothness = source._smoothness; _unlit = source._unlit; _transparent = source._transparent;
    }

    public string Name { get; set; }
    public int Version { get; private set; }

    /// <summary>Albedo colour (linear 0..1 RGBA); multiplies the main texture and vertex colours.</summary>
    public Vector4 Color { get => _color; set => Set(ref _color, value); }
    public Vector4 EmissionColor { get => _emission; set => Set(ref _emission, value); }
    public Vector2 MainTextureScale { get => _scale; set => Set(ref _scale, value); }
    public Vector2 MainTextureOffset { get => _offset; set => Set(ref _offset, value); }
    public Vector2 DetailScale { get => _detailScale; set => Set(ref _detailScale, value); }
    /// <summary>0 matte (the default, and the cheapest to draw) … 1 glossy: strength of the sun's highlight.</summary>
    public float Smoothness { get => _smoothness; set => Set(ref _smoothness, Math.Clamp(value, 0f, 1f)); }
    /// <summary>Drawn in its own colours with no light, shadow or fog (sky props, markers).</summary>
    public bool Unlit { get => _unlit; set => Set(ref _unlit, value); }
    /// <summary>Alpha-blended after the opaque geometry (water, glass); not batched.</summary>
    public bool Transparent { get => _transparent; set => Set(ref _transparent, value); }

    public Texture? MainTexture { get => GetTexture(MainTex); set => SetTexture(MainTex, value); }

    public void SetTexture(string name, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_textures.TryGetValue(name, out var old) && ReferenceEquals(old, texture)) return;
        _textures[name] = texture;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public bool HasTexture(string name) => GetTexture(name) is not null;

    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public IEnumerable<string> Keywords => _keywords;

    /// <summary>The emission texture the shader uses: the slot's texture while its keyword is on.</summary>
    public Texture? ActiveEmissionMap => IsKeywordEnabled(EmissionMap) || IsKeywordEnabled("_EMISSION") ? GetTexture(EmissionMap) : null;

    /// <summary>The detail texture the shader uses: the slot's texture while its keyword is on.</summary>
    public Texture? ActiveDetailMap => IsKeywordEnabled(DetailAlbedoMap) || IsKeywordEnabled("_DETAIL_MULX2") ? GetTexture(DetailAlbedoMap) : null;

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Version++;
    }

    public override string ToString() => $"Material({Name})";
}
