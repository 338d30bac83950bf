namespace Gatehouse.Host.Rendering;

/// <summary>
/// Draws a mesh with the object's transform. Material i draws sub-mesh i (the last material
/// serves the rest). Materials are shared by reference. A <see cref="Static"/> renderer is merged
/// with the other static ones of its material into a few big meshes; the batch is rebuilt when a
/// static renderer comes or goes or its transform (or a parent's) changes, so static means
/// "rarely moves", not "never".
/// </summary>
public sealed class MeshRenderer : Component
{
    private RenderWorld? _world;

    public Mesh? Mesh;
    public Material[] Materials = [];
    public bool CastShadows = true;
    public bool ReceiveShadows = true;
    /// <summary>Batched with other static renderers of the same material.</summary>
    public bool Static;

    /// <summary>The first material; setting it replaces the list with this one material.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? [] : [value];
    }

    /// <summary>Material that draws sub-mesh <paramref name="subMesh"/>, or null.</summary>
    public Material? MaterialFor(int subMesh) => Materials.Length == 0 ? null : Materials[Math.Min(subMesh, Materials.Length - 1)];

    /// <summary>Changes whenever this object's or any parent's transform changes.</summary>
    public int WorldVersion
    {
        get
        {
            int v = 0;
            for (var t = Transform; t is not null; t = t.Parent) v = unchecked(v * 31 + t.Version);
            return v;
        }
    }

    protected internal override void OnEnable()
    {
        _world = RenderWorld.Of(Engine.Current);
        _world.Add(this);
    }

    protected internal override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }
}
