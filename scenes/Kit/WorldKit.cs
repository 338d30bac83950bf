using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Scenes.Kit;

/// <summary>
/// Static scenery made in bulk: geometry is gathered per material into a few merged meshes (one
/// draw each), and solid parts get plain box colliders of their own. Call <see cref="Finish"/> once.
/// </summary>
public sealed class StaticBatch
{
    private readonly Dictionary<Material, MeshBuilder> _builders = new(ReferenceEqualityComparer.Instance);
    private readonly GameObject _root;
    private readonly GameObject _colliders;

    public StaticBatch(string name, Transform? parent = null)
    {
        _root = new GameObject(name, parent?.GameObject);
        _colliders = new GameObject(name + " Colliders", _root);
    }

    public GameObject Root => _root;

    public MeshBuilder For(Material m)
    {
        if (!_builders.TryGetValue(m, out var b)) _builders[m] = b = new MeshBuilder();
        return b;
    }

    /// <summary>
    /// A box resting on <paramref name="baseCenter"/> (its bottom centre), optionally solid; only the
    /// faces in <paramref name="sides"/> are drawn (the collider stays the whole box).
    /// </summary>
    public void Block(Material m, Vector3 baseCenter, Vector3 size, float yaw = 0, bool solid = true, float tileMetres = 3f, Vector4? tint = null, BoxSides sides = BoxSides.All)
    {
        var b = For(m);
        float uvPerUnit = Uv(m, tileMetres);
        var center = baseCenter + new Vector3(0, size.Y / 2, 0);
        b.Color = tint ?? Vector4.One;
        b.At(center, new Vector3(0, yaw, 0)).Box(size, sides, uvPerUnit);
        b.Matrix = Matrix4x4.Identity;
        b.Color = Vector4.One;
        if (solid) Solid(center, size, yaw);
    }

    /// <summary>
    /// Texture coordinates per metre so that one texture repeat covers <paramref name="tileMetres"/>
    /// on this material, whatever tiling the material itself applies.
    /// </summary>
    public static float Uv(Material m, float tileMetres) => 1f / (tileMetres * Math.Max(0.01f, m.MainTextureScale.X));

    /// <summary>An invisible solid box (walls the eye does not need twice).</summary>
    public void Solid(Vector3 center, Vector3 size, float yaw = 0, string tag = "Untagged")
    {
        var go = new GameObject("Solid", _colliders) { Tag = tag };
        go.Transform.Position = center;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// A box the chase camera keeps in front of but anything may pass through: a tree crown, a lamp post.
    /// Without it the camera would sit behind one and lose the car.
    /// </summary>
    public void SightBlock(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Sight", _colliders) { Layer = CarCamera.SightLayer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
    }

    /// <summary>Builds one renderer per material under the root.</summary>
    public void Finish()
    {
        foreach (var (material, builder) in _builders)
        {
            if (builder.VertexCount == 0) continue;
            var go = new GameObject(material.Name, _root);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = builder.Build(_root.Name + " " + material.Name);
            r.Material = material;
            r.Static = true;
        }
        _builders.Clear();
    }
}

/// <summary>Small builders shared by the set pieces.</summary>
public static class WorldKit
{
    public static GameObject Object(string name, Transform? parent, Vector3 position, float yaw = 0)
    {
        var go = new GameObject(name, parent?.GameObject);
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return go;
    }

    public static MeshRenderer Visual(GameObject go, Mesh mesh, Material material, bool isStatic = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = isStatic;
        return r;
    }

    /// <summary>A trigger volume: a box collider flagged as trigger, tagged.</summary>
    public static BoxCollider TriggerBox(GameObject go, Vector3 size, string tag, Vector3? center = null)
    {
        go.Tag = tag;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        if (center is { } ctr) c.Center = ctr;
        return c;
    }

    /// <summary>A glowing material for markers (waypoint gates, goal rings).</summary>
    public static Material Glow(string name, Vector4 color)
    {
        var m = new Material(name, color) { EmissionColor = color * 0.9f, Transparent = color.W < 1 };
        return m;
    }
}
