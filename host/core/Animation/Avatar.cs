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
        // Walked in place, parents before children: a figure switched on mid-mission recolours without a list.
        var comps = root.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is FigurePart { IsAlive: true } p && _colors.TryGetValue(p.Role, out var c)) p.SetColor(c);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) ApplyTo(children[i].GameObject);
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
        if (GetComponent<Rendering.MeshRenderer>() is { } r)
        {
            var m = Figures.FigureMaterials.For(color);
            // A figure recoloured as it was keeps its material list (a new one is an array each time).
            if (r.Materials.Length != 1 || !ReferenceEquals(r.Materials[0], m)) r.Material = m;
        }
        ColorChanged?.Invoke(this);
    }
}
