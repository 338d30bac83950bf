using Gatehouse.Host;
using Gatehouse.Scenes.Kit;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Scenes;

/// <summary>
/// Low-poly stand-in models of the game's vehicles and buildings, coloured per vertex. The menu
/// backdrop uses them, and the mission scene's vehicle placeholders wear them until the vehicle
/// set pieces put the real ones in.
/// </summary>
internal static class GamePlayModels
{
    public static readonly Vector4 Olive = Colors.Rgb255(0x55, 0x60, 0x2e);
    public static readonly Vector4 OliveDark = Colors.Rgb255(0x3c, 0x44, 0x22);
    public static readonly Vector4 Tyre = Colors.Rgb255(0x1d, 0x1e, 0x20);
    public static readonly Vector4 Rim = Colors.Rgb255(0x8a, 0x8c, 0x8e);
    public static readonly Vector4 Glass = Colors.Rgb255(0x8c, 0xb4, 0xcc);
    public static readonly Vector4 Canvas = Colors.Rgb255(0x6f, 0x6a, 0x4a);
    public static readonly Vector4 Steel = Colors.Rgb255(0x5b, 0x63, 0x6b);
    public static readonly Vector4 Lamp = Colors.Rgb255(0xff, 0xe9, 0xa8);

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

    private static void Wheel(MeshBuilder b, Vector3 at, float radius, float width)
    {
        b.At(at, new Vector3(0, 0, 90)).WithColor(Tyre).Cylinder(radius, width, 14);
        b.At(at + new Vector3(MathF.Sign(at.X) * (width / 2 + 0.01f), 0, 0), new Vector3(0, 0, 90)).WithColor(Rim).Cylinder(radius * 0.5f, 0.04f, 10);
    }

    /// <summary>An open-top army jeep, about 4 m long, facing +Z.</summary>
    public static Mesh Jeep(Vector4? paint = null)
    {
        var body = paint ?? Olive;
        var b = new MeshBuilder();
        b.At(new Vector3(0, 0.85f, 0)).WithColor(body).Box(new Vector3(1.8f, 0.6f, 3.9f));
        b.At(new Vector3(0, 1.2f, 1.25f)).WithColor(body).Box(new Vector3(1.7f, 0.22f, 1.3f));
        b.At(new Vector3(0, 1.55f, 0.55f), new Vector3(-12, 0, 0)).WithColor(Glass).Box(new Vector3(1.6f, 0.55f, 0.06f));
        b.At(new Vector3(0, 1.55f, 0.55f), new Vector3(-12, 0, 0)).WithColor(OliveDark).Box(new Vector3(1.72f, 0.08f, 0.1f));
        foreach (float x in new[] { -0.8f, 0.8f }) b.At(new Vector3(x, 1.55f, -0.9f)).WithColor(OliveDark).Box(new Vector3(0.08f, 0.8f, 0.08f));
        b.At(new Vector3(0, 1.95f, -0.9f)).WithColor(OliveDark).Box(new Vector3(1.68f, 0.08f, 0.08f));
        foreach (float z in new[] { 0.0f, -1.0f }) b.At(new Vector3(0, 1.35f, z)).WithColor(OliveDark).Box(new Vector3(1.5f, 0.5f, 0.5f));
        b.At(new Vector3(0, 1.1f, -2.05f), new Vector3(90, 0, 0)).WithColor(Tyre).Cylinder(0.38f, 0.25f, 14);
        foreach (float x in new[] { -0.6f, 0.6f }) b.At(new Vector3(x, 1.0f, 1.96f)).WithColor(Lamp).Box(new Vector3(0.22f, 0.16f, 0.04f));
        b.At(new Vector3(0, 0.95f, 1.97f)).WithColor(OliveDark).Box(new Vector3(0.7f, 0.3f, 0.04f));
        foreach (float x in new[] { -0.95f, 0.95f })
            foreach (float z in new[] { -1.25f, 1.25f }) Wheel(b, new Vector3(x, 0.42f, z), 0.42f, 0.32f);
        return b.Build("Jeep");
    }

    /// <summary>A prison truck with a covered cargo bed, about 7.5 m long, facing +Z.</summary>
    public static Mesh Truck()
    {
        var b = new MeshBuilder();
        b.At(new Vector3(0, 0.9f, 0)).WithColor(OliveDark).Box(new Vector3(2.2f, 0.4f, 7.2f));
        b.At(new Vector3(0, 1.9f, 2.6f)).WithColor(Olive).Box(new Vector3(2.4f, 1.8f, 1.9f));
        b.At(new Vector3(0, 2.2f, 3.56f)).WithColor(Glass).Box(new Vector3(2.1f, 0.7f, 0.05f));
        foreach (float x in new[] { -0.8f, 0.8f }) b.At(new Vector3(x, 1.35f, 3.56f)).WithColor(Lamp).Box(new Vector3(0.3f, 0.2f, 0.04f));
        b.At(new Vector3(0, 2.3f, -1.1f)).WithColor(Canvas).Box(new Vector3(2.5f, 2.4f, 4.9f));
        b.At(new Vector3(0, 3.55f, -1.1f), new Vector3(0, 0, 90)).WithColor(Canvas).Cylinder(0.25f, 2.5f, 10);
        b.At(new Vector3(0, 1.6f, -3.56f)).WithColor(OliveDark).Box(new Vector3(2.3f, 1.2f, 0.05f));
        foreach (float x in new[] { -1.1f, 1.1f })
            foreach (float z in new[] { -2.6f, -1.4f, 2.5f }) Wheel(b, new Vector3(x, 0.55f, z), 0.55f, 0.4f);
        return b.Build("Truck");
    }

    /// <summary>A small two-seat helicopter body (rotor separate, see <see cref="Rotor"/>), facing +Z.</summary>
    public static Mesh Helicopter()
    {
        var b = new MeshBuilder();
        b.At(new Vector3(0, 1.5f, 0.4f), null, new Vector3(1.6f, 1.5f, 2.6f)).WithColor(Olive).Sphere(0.6f, 14, 8);
        b.At(new Vector3(0, 1.65f, 1.3f), null, new Vector3(1.2f, 1.0f, 1.0f)).WithColor(Glass).Sphere(0.45f, 12, 6);
        b.At(new Vector3(0, 1.7f, -2.3f), new Vector3(90, 0, 0)).WithColor(OliveDark).Frustum(0.35f, 0.14f, 3.6f, 8);
        b.At(new Vector3(0, 2.3f, -4.0f)).WithColor(OliveDark).Box(new Vector3(0.08f, 1.0f, 0.6f));
        b.At(new Vector3(0.12f, 2.2f, -4.0f), new Vector3(0, 0, 90)).WithColor(Steel).Box(new Vector3(0.9f, 0.04f, 0.12f));
        b.At(new Vector3(0, 2.45f, 0.3f)).WithColor(Steel).Cylinder(0.08f, 0.45f, 8);
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            b.At(new Vector3(x, 0.12f, 0.3f), new Vector3(90, 0, 0)).WithColor(Steel).Cylinder(0.05f, 2.8f, 6);
            foreach (float z in new[] { -0.4f, 1.0f }) b.At(new Vector3(x * 0.85f, 0.5f, z), new Vector3(0, 0, x > 0 ? 20 : -20)).WithColor(Steel).Box(new Vector3(0.06f, 0.75f, 0.06f));
        }
        return b.Build("Helicopter");
    }

    public static Mesh Rotor()
    {
        var b = new MeshBuilder();
        b.WithColor(Tyre).Box(new Vector3(9f, 0.05f, 0.3f));
        b.At(Vector3.Zero, new Vector3(0, 90, 0)).WithColor(Tyre).Box(new Vector3(9f, 0.05f, 0.3f));
        b.At(new Vector3(0, 0.05f, 0)).WithColor(Steel).Cylinder(0.18f, 0.14f, 8);
        return b.Build("Rotor");
    }

    /// <summary>A small submarine, about 12 m long, facing +Z, floating with its deck at y 0.</summary>
    public static Mesh Submarine()
    {
        var b = new MeshBuilder();
        var hull = Colors.Rgb255(0x2b, 0x33, 0x3b);
        b.At(new Vector3(0, 0, 0), new Vector3(90, 0, 0), new Vector3(1, 1, 1)).WithColor(hull).Capsule(1.3f, 12f, 14, 6);
        b.At(new Vector3(0, 1.8f, 1.0f)).WithColor(Colors.Rgb255(0x34, 0x3d, 0x46)).Box(new Vector3(1.0f, 1.6f, 2.6f));
        b.At(new Vector3(0, 3.0f, 1.4f)).WithColor(Steel).Cylinder(0.06f, 1.2f, 6);
        b.At(new Vector3(0, 0.4f, -6.0f)).WithColor(hull).Box(new Vector3(0.1f, 1.6f, 1.0f));
        b.At(new Vector3(0, 0.2f, -6.0f)).WithColor(hull).Box(new Vector3(3.0f, 0.1f, 0.8f));
        return b.Build("Submarine");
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
        b.At(new Vector3(0, 7.2f, 0)).WithColor(Tyre).Box(new Vector3(3.22f, 0.5f, 2.4f));
        b.At(new Vector3(0, 8.5f, 0), new Vector3(0, 45, 0)).WithColor(Colors.Rgb255(0x44, 0x3a, 0x34)).Cone(2.6f, 1.4f, 4);
        b.At(new Vector3(1.0f, 7.0f, 1.62f)).WithColor(Lamp).Box(new Vector3(0.4f, 0.3f, 0.1f));
        return b.Build("Watchtower");
    }
}
