namespace Gatehouse.Host.Animation;

/// <summary>
/// A figure's look: a colour for each part role ("skin", "shirt", "trousers", "boots", "cap"...).
/// Giving an animator another avatar recolours every <see cref="FigurePart"/> under its object;
/// roles the avatar does not name keep their colour.
/// </summary>
public sealed class Avatar
{
    private readonly Dictionary<string, Vector4> _colors = new(StringComparer.Ordinal);

    public Avatar(string name, params (string role, Vector4 color)[] colors)
    {
        Name = name;
        foreach (var (role, color) in colors) _colors[role] = color;
    }

    public string Name { get; }
    public IReadOnlyDictionary<string, Vector4> Colors => _colors;

    public bool TryGetColor(string role, out Vector4 color) => _colors.TryGetValue(role, out color);

    /// <summary>Recolours the parts of <paramref name="root"/> and its descendants, inactive ones included.</summary>
    public void ApplyTo(GameObject root)
    {
        // Room for a whole figure's pieces at once, not grown four times over.
        var parts = new List<FigurePart>(32);
        root.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var p in parts)
            if (_colors.TryGetValue(p.Role, out var c)) p.SetColor(c);
    }

    public override string ToString() => $"Avatar({Name})";
}

/// <summary>
/// Marks one visible piece of a figure (head, sleeve, boot) with the role an avatar colours.
/// The piece's renderer, when it has one, takes the colour.
/// </summary>
public sealed class FigurePart : Component
{
    public string Role = "";
    public Vector4 Color = Vector4.One;

    /// <summary>Raised after <see cref="SetColor"/> so a renderer can follow.</summary>
    public event Action<FigurePart>? ColorChanged;

    public void SetColor(Vector4 color)
    {
        Color = color;
        if (GetComponent<Rendering.MeshRenderer>() is { } r) r.Material = Figures.FigureMaterials.For(color);
        ColorChanged?.Invoke(this);
    }
}
