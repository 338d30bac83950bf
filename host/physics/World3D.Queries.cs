/*
 * Answers ray casts and sphere overlaps from Jitter's dynamic tree. Each query first stores its
 * layer mask and trigger choice in fields that Accepts reads, so queries on one world must not
 * overlap in time. In a ray cast the engine tests the other shapes while RayPreFilter tests mesh
 * triangles itself, and Raycast then keeps the nearer result. OverlapSphere gathers candidates by
 * bounding box and confirms each with an exact test.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Gatehouse.Host.Physics;

internal sealed partial class World3D
{
    private readonly DynamicTree.RayCastFilterPre _rayPreFilter;
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// Use info only when this returns true: it is null for an unregistered shape, but already
    /// filled in when the trigger or layer test refuses.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy, out ShapeInfo info)
    {
        info = null!;
        if (proxy is not RigidBodyShape s || !_shapes.TryGetValue(s.ShapeId, out var found)) return false;
        info = found;
        if (found.IsTrigger && !_queryTriggers) return false;
        return Layers.InMask(found.Collider.GameObject.Layer, _queryMask);
    }

    // Mesh triangles are tested here rather than by the engine, whose test lets a ray slip
    // through an edge or corner shared by two triangles (a ray straight down a grid line of a height field).
    private JVector _rayOrigin, _rayDirection;
    /// <summary>
    /// _rayMax is the cast's length limit; _meshBest is the nearest triangle hit so far and only
    /// shrinks during a cast.
    /// </summary>
    private float _rayMax, _meshBest;
    private ShapeInfo? _meshHit;
    private JVector _meshNormal;

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (!Accepts(proxy, out var info)) return false;
        if (proxy is not TriangleShape tri) return true;
        tri.GetWorldVertices(out var a, out var b, out var c);
        if (RayTriangle(_rayOrigin, _rayDirection, a, b, c, out float t, out var n) && t < _rayMax && t < _meshBest)
        {
            _meshBest = t;
            _meshHit = info;
            _meshNormal = n;
        }
        // False even after a hit: the result is already in the fields, and the engine must not
        // test the triangle again.
        return false;
    }

    /// <summary>Two-sided ray–triangle test that counts hits on edges and corners; the normal faces the ray.</summary>
    private static bool RayTriangle(in JVector o, in JVector d, in JVector a, in JVector b, in JVector c, out float t, out JVector normal)
    {
        const float Eps = 1e-6f;
        t = 0;
        normal = default;
        var e1 = (b - a).ToV();
        var e2 = (c - a).ToV();
        var dir = d.ToV();
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero means that the ray runs parallel to the triangle or the triangle has no area.
        // Only the size is tested, so both faces can be hit.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = (o - a).ToV();
        float u = Vector3.Dot(s, p) * inv;
        // The small margin lets a ray on a shared edge count as a hit despite rounding: u =
        // -0.0000005 still passes.
        if (u < -Eps || u > 1 + Eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -Eps || u + v > 1 + Eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        // The plane is crossed behind the ray's origin.
        if (t < 0) return false;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(n, dir) > 0) n = -n;
        normal = n.ToJ();
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(direction.X + direction.Y + direction.Z)) return false;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0) || _disposed) return false;
        SyncTopology();
        var dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide;
        // An endless ray gets the largest float, which keeps the comparisons with _rayMax
        // ordinary.
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _rayOrigin = origin.ToJ();
        _rayDirection = dir.ToJ();
        _rayMax = max;
        // Must be reset before the cast, because RayPreFilter runs inside it and compares against
        // these fields.
        _meshBest = float.MaxValue;
        _meshHit = null;
        // The direction has unit length, so lambda is a distance in world units and can be
        // compared with _meshBest.
        bool solid = World.DynamicTree.RayCast(_rayOrigin, _rayDirection, max, _rayPreFilter, null, out var proxy, out var normal, out var lambda);
        ShapeInfo? info = null;
        if (solid && proxy is RigidBodyShape s) _shapes.TryGetValue(s.ShapeId, out info);
        // With a solid hit at 4 and a triangle at 3 the triangle wins; at equal distance the solid
        // stays.
        if (_meshHit is { } mesh && (info is null || _meshBest < lambda))
        {
            info = mesh;
            lambda = _meshBest;
            normal = _meshNormal;
        }
        _meshHit = null;
        if (info is null) return false;
        hit = new RaycastHit(info.Collider, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    /// <summary>Adds each collider overlapping the sphere once to <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared before the argument checks, so a refused query leaves an empty list and not old
        // results.
        results.Clear();
        // Written as !(radius >= 0) to refuse NaN as well as negatives; zero is allowed and is
        // tested below as a sphere of radius 0.0001.
        if (!(radius >= 0) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z) || _disposed) return 0;
        SyncTopology();
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide;
        var r = new Vector3(radius);
        var box = new JBoundingBox((center - r).ToJ(), (center + r).ToJ());
        _candidates.Clear();
        var sink = new ListSink(_candidates);
        // The tree compares bounding boxes only, so a candidate near a corner of the box may still
        // miss the sphere.
        World.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        var c = center.ToJ();
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy, out var info)) continue;
            // A collider can own many shapes, as a mesh has one per triangle, so one already
            // listed is skipped before the costlier exact test.
            if (results.Contains(info.Collider)) continue;
            var j = info.Body.J;
            var o = j.Orientation;
            var p = j.Position;
            if (NarrowPhase.Overlap(sphere, info.Shape, identity, o, c, p)) results.Add(info.Collider);
        }
        // Emptied so that the reused list doesn't hold on to removed shapes.
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// Holds just a reference to the list, so copies of the struct still append to the same one.
    /// </summary>
    private readonly struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
