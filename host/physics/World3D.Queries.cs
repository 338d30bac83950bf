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

    private bool Accepts(IDynamicTreeProxy proxy, out ShapeInfo info)
    {
        info = null!;
        if (proxy is not RigidBodyShape s || !_shapes.TryGetValue(s.ShapeId, out var found)) return false;
        info = found;
        if (found.IsTrigger && !_queryTriggers) return false;
        return Layers.InMask(found.Collider.GameObject.Layer, _queryMask);
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy, out _);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(direction.X + direction.Y + direction.Z)) return false;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0)) return false;
        SyncTopology();
        var dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPreFilter, null, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not RigidBodyShape s || !_shapes.TryGetValue(s.ShapeId, out var info)) return false;
        hit = new RaycastHit(info.Collider, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    /// <summary>Adds each collider overlapping the sphere once to <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!(radius >= 0) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        SyncTopology();
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggerInteraction.Collide;
        var r = new Vector3(radius);
        var box = new JBoundingBox((center - r).ToJ(), (center + r).ToJ());
        _candidates.Clear();
        var sink = new ListSink(_candidates);
        World.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        var c = center.ToJ();
        foreach (var proxy in _candidates)
        {
            if (!Accepts(proxy, out var info)) continue;
            if (results.Contains(info.Collider)) continue;
            var j = info.Body.J;
            var o = j.Orientation;
            var p = j.Position;
            if (NarrowPhase.Overlap(sphere, info.Shape, identity, o, c, p)) results.Add(info.Collider);
        }
        _candidates.Clear();
        return results.Count;
    }

    private readonly struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
