/*
 * Turns one collider's box, sphere, capsule or triangle mesh into Jitter shapes in the frame of
 * the body that will own them. Begin empties the list and stores the pose and scale that the Add
 * methods read, so it must run before them for each collider. Primitives go through the private
 * Add, which places them; triangles get the pose baked into their vertices. Shapes must be read
 * before the next Begin.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gatehouse.Host.Physics;

/// <summary>
/// Collects the engine shapes of one collider, placed in its body's frame: the collider's local
/// description is scaled by its object's scale, then turned and moved to where the object sits
/// relative to the body's object.
/// </summary>
internal sealed class ShapeSink
{
    private const float MinExtent = 1e-3f;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _scale;
    private JVector[] _vertexScratch = new JVector[64];

    public readonly List<RigidBodyShape> Shapes = new(4);

    public void Begin(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Shapes.Clear();
        _position = position;
        _rotation = rotation;
        _scale = scale;
    }

    public void AddBox(Vector3 center, Vector3 size)
    {
        // Abs undoes mirroring and the floor keeps flat boxes solid: size (2, 1, 0) at scale (-1,
        // 1, 1) becomes (2, 1, 0.001).
        var s = Vector3.Max(Vector3.Abs(size * _scale), new Vector3(MinExtent));
        Add(new BoxShape(s.ToJ()), center, Quaternion.Identity);
    }

    public void AddSphere(Vector3 center, float radius)
    {
        float r = MathF.Max(MathF.Abs(radius) * MaxAbs(_scale), MinExtent);
        Add(new SphereShape(r), center, Quaternion.Identity);
    }

    public void AddCapsule(Vector3 center, float radius, float height, int direction)
    {
        var a = Vector3.Abs(_scale);
        // The engine's capsule runs along its Y axis; other directions are turned onto it.
        (float axisScale, float sideScale, Quaternion turn) = direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            2 => (a.Z, MathF.Max(a.X, a.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (a.Y, MathF.Max(a.X, a.Z), Quaternion.Identity),
        };
        float r = MathF.Max(MathF.Abs(radius) * sideScale, MinExtent);
        // Height includes both caps while the engine wants only the straight part: radius 0.5 and
        // height 2 give length 1. A height below the diameter gives 0, a plain ball.
        float length = MathF.Max(MathF.Abs(height) * axisScale - 2 * r, 0f);
        Add(new CapsuleShape(r, length), center, turn);
    }

    public void AddTriangles(Vector3[] vertices, int[] triangles)
    {
        // The scratch array only grows, so the span below is cut to this mesh's vertex count to
        // keep out leftovers.
        if (_vertexScratch.Length < vertices.Length) _vertexScratch = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            _vertexScratch[i] = (_position + Vector3.Transform(vertices[i] * _scale, _rotation)).ToJ();
        // An incomplete last triangle is dropped: 7 indices use 6.
        int count = triangles.Length - triangles.Length % 3;
        var mesh = new TriangleMesh(_vertexScratch.AsSpan(0, vertices.Length), triangles.AsSpan(0, count), true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) Shapes.Add(t);
    }

    private void Add(RigidBodyShape inner, Vector3 center, Quaternion localRotation)
    {
        var offset = _position + Vector3.Transform(center * _scale, _rotation);
        var rotation = _rotation * localRotation;
        // Abs is needed because q and -q are the same rotation.
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && offset.LengthSquared() < 1e-12f) { Shapes.Add(inner); return; }
        var m = JMatrix.CreateFromQuaternion(rotation.ToJ());
        Shapes.Add(new TransformedShape(inner, offset.ToJ(), m));
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
