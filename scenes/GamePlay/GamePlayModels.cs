using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// Low-poly props coloured per vertex (trees, a watchtower) and the placing of any mesh on a
/// material; the vehicles' stand-ins are in <see cref="VehicleModels"/>.
/// </summary>
internal static class GamePlayModels
{

    /// <summary>One white material for everything coloured by its vertices (made per engine).</summary>
    public static Material VertexColour => SceneMaterials.Get("VertexColour", () => new Material("VertexColour") { Smoothness = 0.25f });

    public static GameObject Place(GameObject? parent, string name, Mesh mesh, Material material, Vector3 position, float yaw = 0, bool isStatic = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = isStatic;
        return go;
    }

    /// <summary>A fir tree, about 7 m tall.</summary>
    public static Mesh Tree(Vector4 foliage, bool snow)
    {
        var b = new MeshBuilder();
        b.At(new Vector3(0, 1.0f, 0)).WithColor(Colors.Rgb255(0x5a, 0x3c, 0x22)).Cylinder(0.25f, 2f, 6);
        b.At(new Vector3(0, 3.2f, 0)).WithColor(foliage).Cone(2.2f, 3.4f, 8);
        b.At(new Vector3(0, 5.0f, 0)).WithColor(Colors.Shade(foliage, 1.1f)).Cone(1.6f, 2.8f, 8);
        if (snow) b.At(new Vector3(0, 6.1f, 0)).WithColor(Colors.Rgb255(0xf4, 0xf7, 0xfa)).Cone(0.8f, 1.2f, 8);
        return b.Build("Tree");
    }

    /// <summary>A watchtower: legs, a cabin and a pyramid roof, about 9 m tall.</summary>
    public static Mesh Watchtower()
    {
        var b = new MeshBuilder();
        var wood = Colors.Rgb255(0x6b, 0x55, 0x3a);
        foreach (float x in new[] { -1.2f, 1.2f })
            foreach (float z in new[] { -1.2f, 1.2f }) b.At(new Vector3(x, 3f, z)).WithColor(wood).Box(new Vector3(0.25f, 6f, 0.25f));
        b.At(new Vector3(0, 6.9f, 0)).WithColor(Colors.Rgb255(0x7e, 0x78, 0x6e)).Box(new Vector3(3.2f, 1.8f, 3.2f));
        b.At(new Vector3(0, 7.2f, 0)).WithColor(VehicleModels.Tyre).Box(new Vector3(3.22f, 0.5f, 2.4f));
        b.At(new Vector3(0, 8.5f, 0), new Vector3(0, 45, 0)).WithColor(Colors.Rgb255(0x44, 0x3a, 0x34)).Cone(2.6f, 1.4f, 4);
        b.At(new Vector3(1.0f, 7.0f, 1.62f)).WithColor(VehicleModels.Lamp).Box(new Vector3(0.4f, 0.3f, 0.1f));
        return b.Build("Watchtower");
    }
}
