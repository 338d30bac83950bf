using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using Vector3 = System.Numerics.Vector3;
using Transform = Gatehouse.Host.Transform;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Gatehouse.Host.Physics;

internal sealed class Body2D(GameObject obj, Body a)
{
    public readonly GameObject Object = obj;
    public readonly Body A = a;
    public Rigidbody2D? Rb;
    public readonly List<Collider2D> Colliders = new(2);
    public readonly List<Fixture> Fixtures = new(2);
    public bool ShapesDirty = true;
    public bool AutoKinematic;
    public int ChainVersion;
    public int SeenVersion;
    public Vector3 Scale;
    public float AppliedMass = float.NaN;
    public bool Following;
    public Vector2 TargetPosition;
    public float TargetAngle;
    public Vector2 VelocityBefore;
    public bool BadPoseReported;
}

/// <summary>Builds the fixtures of one 2D collider in its body's frame.</summary>
internal sealed class ShapeSink2D
{
    private const float MinExtent = 1e-3f;
    private Vector2 _position;
    private float _angle;
    private Vector2 _scale;
    public readonly List<Shape> Shapes = new(2);

    public void Begin(Vector2 position, float angle, Vector2 scale)
    {
        Shapes.Clear();
        _position = position;
        _angle = angle;
        _scale = scale;
    }

    public void AddBox(Vector2 offset, Vector2 size)
    {
        var half = Vector2.Max(Vector2.Abs(size * _scale), new Vector2(MinExtent)) * 0.5f;
        var centre = Place(offset);
        float c = MathF.Cos(_angle), s = MathF.Sin(_angle);
        var v = new Vertices(4);
        // Counter-clockwise corners, turned by the collider's angle in the body.
        foreach (var (x, y) in new[] { (-half.X, -half.Y), (half.X, -half.Y), (half.X, half.Y), (-half.X, half.Y) })
            v.Add(new AVector2(centre.X + c * x - s * y, centre.Y + s * x + c * y));
        Shapes.Add(new PolygonShape(v, 1f));
    }

    public void AddCircle(Vector2 offset, float radius)
    {
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(MathF.Abs(_scale.X), MathF.Abs(_scale.Y)), MinExtent);
        var centre = Place(offset);
        Shapes.Add(new CircleShape(r, 1f) { Position = new AVector2(centre.X, centre.Y) });
    }

    private Vector2 Place(Vector2 local)
    {
        var p = local * _scale;
        float c = MathF.Cos(_angle), s = MathF.Sin(_angle);
        return _position + new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}

/// <summary>
/// The 2D simulation (Aether.Physics2D) behind Rigidbody2D and the 2D colliders. Contacts are read
/// from the engine's contact list after each step (sensors included) and fed to a
/// <see cref="ContactTracker"/>, so bodies put to sleep keep their contacts and removed ones
/// end theirs at once.
/// </summary>
internal sealed class World2D
{
    private const float MaxSweep = 2f;
    private const float LongRay = 1e6f;
    private readonly PhysicsSystem _system;
    private readonly List<Collider2D> _colliders = new(64);
    private readonly List<Rigidbody2D> _rigidbodies = new(16);
    private readonly List<Body2D> _bodies = new(64);
    private readonly Dictionary<GameObject, Body2D> _byObject = new(64, ReferenceEqualityComparer.Instance);
    private readonly ShapeSink2D _sink = new();
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private bool _topologyDirty;
    private bool _rebuildPending; // some body's shapes wait for a rebuild outside a step
    private Vector2 _gravity = new(0, -9.81f);

    // Ray cast state, read by the cached callback.
    private int _rayMask;
    private bool _rayTriggers;
    private float _bestFraction;
    private Fixture? _bestFixture;
    private AVector2 _bestPoint, _bestNormal;

    public World2D(PhysicsSystem system)
    {
        _system = system;
        // Gravity is applied per body (it has a scale), so the engine's own is off.
        World = new AWorld(new AVector2(0, 0));
        Tracker = new ContactTracker(ContactKind.TriggerEnter2D, ContactKind.TriggerExit2D, ContactKind.CollisionEnter2D, ContactKind.CollisionExit2D);
        _rayCallback = RayCallback;
    }

    public AWorld World { get; }
    public ContactTracker Tracker { get; }
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = Finite.Is(value) ? value : throw new ArgumentException("Gravity must be finite.", nameof(value));
    }
    public bool QueriesHitTriggers { get; set; } = true;

    // ---- registration ----

    public void Register(Collider2D c)
    {
        if (c.Registered) return;
        c.Registered = true;
        _colliders.Add(c);
        _topologyDirty = true;
    }

    public void Unregister(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        if (c.Body is { } b) Detach(c, b);
        _topologyDirty = true;
    }

    public void Register(Rigidbody2D rb)
    {
        if (rb.Registered) return;
        rb.Registered = true;
        _rigidbodies.Add(rb);
        _topologyDirty = true;
    }

    public void Unregister(Rigidbody2D rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        rb.ClearPending(); // pushes given while away do not pile up for the return
        _rigidbodies.Remove(rb);
        if (rb.Body is { } b)
        {
            rb.Body = null;
            b.Rb = null;
            b.ShapesDirty = true;
            if (b.Colliders.Count == 0) RemoveBody(b);
        }
        _topologyDirty = true;
    }

    private void Detach(Collider2D c, Body2D b)
    {
        b.Colliders.Remove(c);
        c.Body = null;
        b.ShapesDirty = true;
        if (b.Colliders.Count == 0 && b.Rb is null) RemoveBody(b);
    }

    private void RemoveBody(Body2D b)
    {
        Tracker.Forget(b.Object);
        b.Fixtures.Clear();
        World.Remove(b.A);
        _bodies.Remove(b);
        _byObject.Remove(b.Object);
        foreach (var c in b.Colliders) c.Body = null;
        b.Colliders.Clear();
        if (b.Rb is { } rb) rb.Body = null;
        b.Rb = null;
    }

    public void SyncTopology()
    {
        if (_topologyDirty)
        {
            _topologyDirty = false;
            _rebuildPending = true;
            foreach (var rb in _rigidbodies)
            {
                var b = GetOrCreate(rb.GameObject);
                if (b.Rb != rb)
                {
                    if (b.Rb is { } old) old.Body = null;
                    b.Rb = rb;
                    rb.Body = b;
                    b.ShapesDirty = true;
                }
            }
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                var owner = BodyObjectOf(c);
                if (c.Body is { } cur && cur.Object == owner) continue;
                if (c.Body is { } old) Detach(c, old);
                var b = GetOrCreate(owner);
                b.Colliders.Add(c);
                c.Body = b;
                b.ShapesDirty = true;
            }
        }
        if (!_rebuildPending) return;
        _rebuildPending = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].ShapesDirty) Rebuild(_bodies[i]);
            if (_bodies[i].ShapesDirty) _rebuildPending = true; // a pose that is not a number: try again later
        }
    }

    private static GameObject BodyObjectOf(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody2D>() is { Registered: true }) return t.GameObject;
        return c.GameObject;
    }

    private Body2D GetOrCreate(GameObject go)
    {
        if (_byObject.TryGetValue(go, out var b)) return b;
        var p = go.Transform.Position;
        var a = World.CreateBody(new AVector2(p.X, p.Y), ZAngle(go.Transform.Rotation), BodyType.Static);
        a.IgnoreGravity = true;
        b = new Body2D(go, a);
        a.Tag = b;
        _bodies.Add(b);
        _byObject.Add(go, b);
        return b;
    }

    private bool PoseIsSane(Body2D b)
    {
        var t = b.Object.Transform;
        if (Finite.Is(t.Position) && Finite.Is(t.Rotation) && Finite.Is(t.LossyScale)) { b.BadPoseReported = false; return true; }
        if (!b.BadPoseReported)
        {
            b.BadPoseReported = true;
            _system.Engine.Log.Warning($"'{b.Object.Name}' has a position, rotation or scale that is not a number; its 2D body stays where it was.");
        }
        return false;
    }

    private void Rebuild(Body2D b)
    {
        if (!PoseIsSane(b)) return;
        foreach (var f in b.Fixtures) b.A.Remove(f);
        b.Fixtures.Clear();
        var t = b.Object.Transform;
        var p3 = t.Position;
        var pos = new Vector2(p3.X, p3.Y);
        float angle = ZAngle(t.Rotation);
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle);
        foreach (var col in b.Colliders)
        {
            var ls = col.Transform.LossyScale;
            if (col.GameObject == b.Object) _sink.Begin(Vector2.Zero, 0, new Vector2(ls.X, ls.Y));
            else
            {
                var cp = col.Transform.Position;
                var d = new Vector2(cp.X, cp.Y) - pos;
                _sink.Begin(new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y), ZAngle(col.Transform.Rotation) - angle, new Vector2(ls.X, ls.Y));
            }
            try { col.Describe(_sink); }
            catch (Exception ex)
            {
                _system.Engine.Log.Error($"{col.GetType().Name} on '{col.GameObject.Name}' has a shape the physics cannot use: {ex.Message}");
                _sink.Shapes.Clear();
            }
            col.TakeSnapshot();
            col.LocalChainVersion = LocalChainVersion(col, b);
            foreach (var shape in _sink.Shapes)
            {
                var f = b.A.CreateFixture(shape);
                f.IsSensor = col.IsTrigger;
                f.Tag = col;
                b.Fixtures.Add(f);
            }
        }
        _sink.Shapes.Clear();
        b.ShapesDirty = false;
        b.Scale = t.LossyScale;
        b.AppliedMass = float.NaN;
        ApplyMotion(b);
        b.A.SetTransform(new AVector2(pos.X, pos.Y), angle);
        b.SeenVersion = t.Version;
        b.ChainVersion = ChainVersion(t);
        b.Following = false;
    }

    private void ApplyMotion(Body2D b)
    {
        var rb = b.Rb;
        var want = rb is not null ? rb.BodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        } : b.AutoKinematic ? BodyType.Kinematic : BodyType.Static;
        var a = b.A;
        if (a.BodyType != want)
        {
            a.BodyType = want;
            if (want == BodyType.Dynamic)
            {
                a.LinearVelocity = AVector2.Zero;
                a.AngularVelocity = 0;
                b.AppliedMass = float.NaN;
            }
            b.Following = false;
        }
        if (want != BodyType.Dynamic || rb is null) return;
        if (rb.Mass != b.AppliedMass)
        {
            float m = rb.Mass;
            if (!(m > 0) || !float.IsFinite(m))
            {
                _system.Engine.Log.Warning($"Rigidbody2D on '{b.Object.Name}' has mass {m}; using 1.");
                m = rb.Mass = 1f;
            }
            a.Mass = m;
            b.AppliedMass = m;
        }
        if (a.FixedRotation != rb.FreezeRotation) a.FixedRotation = rb.FreezeRotation;
    }

    private static int ChainVersion(Transform t)
    {
        int v = 0;
        for (var p = t; p is not null; p = p.Parent) v += p.Version;
        return v;
    }

    private static int LocalChainVersion(Collider2D c, Body2D b)
    {
        int v = 0;
        for (var p = c.Transform; p is not null && p.GameObject != b.Object; p = p.Parent) v += p.Version;
        return v;
    }

    /// <summary>The turn about z of a rotation, in radians (+x toward +y is positive).</summary>
    internal static float ZAngle(Quaternion q)
    {
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(r.Y, r.X);
    }

    // ---- stepping ----

    public void Step(float dt)
    {
        SyncTopology();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            Prepare(b, dt);
            var v = b.A.LinearVelocity;
            b.VelocityBefore = b.A.BodyType == BodyType.Static ? Vector2.Zero : new Vector2(v.X, v.Y);
        }
        if (_bodies.Count > 0) World.Step(dt);
        for (int i = 0; i < _bodies.Count; i++) Finish(_bodies[i]);
        CollectContacts();
    }

    private void Prepare(Body2D b, float dt)
    {
        var t = b.Object.Transform;
        if (t.Version != b.SeenVersion && !PoseIsSane(b)) return;
        for (int i = 0; i < b.Colliders.Count && !b.ShapesDirty; i++)
        {
            var c = b.Colliders[i];
            if (c.ShapeChanged() || (c.GameObject != b.Object && LocalChainVersion(c, b) != c.LocalChainVersion)) b.ShapesDirty = true;
        }
        if (!b.ShapesDirty && t.Version != b.SeenVersion && t.LossyScale != b.Scale) b.ShapesDirty = true;
        if (b.ShapesDirty) Rebuild(b);
        else ApplyMotion(b);

        var a = b.A;
        if (a.BodyType == BodyType.Static)
        {
            if (b.Rb is not null)
            {
                // A static Rigidbody2D moved by hand is put where it was moved, without sweeping.
                b.Rb.ClearPending();
                if (t.Version != b.SeenVersion)
                {
                    var sp = t.Position;
                    a.SetTransform(new AVector2(sp.X, sp.Y), ZAngle(t.Rotation));
                    b.SeenVersion = t.Version;
                }
                return;
            }
            int chain = ChainVersion(t);
            if (chain == b.ChainVersion) return;
            b.ChainVersion = chain;
            b.AutoKinematic = true;
            ApplyMotion(b);
        }

        if (a.BodyType == BodyType.Kinematic)
        {
            if (!PoseIsSane(b)) { b.Rb?.ClearPending(); return; }
            var p = t.Position;
            var target = new Vector2(p.X, p.Y);
            float targetAngle = ZAngle(t.Rotation);
            var cur = new Vector2(a.Position.X, a.Position.Y);
            float dAngle = WrapPi(targetAngle - a.Rotation);
            if ((target - cur).LengthSquared() > MaxSweep * MaxSweep)
            {
                a.SetTransform(new AVector2(target.X, target.Y), targetAngle);
                a.LinearVelocity = AVector2.Zero;
                a.AngularVelocity = 0;
            }
            else
            {
                var v = (target - cur) / dt;
                a.LinearVelocity = new AVector2(v.X, v.Y);
                a.AngularVelocity = dAngle / dt;
            }
            b.Following = true;
            b.TargetPosition = target;
            b.TargetAngle = a.Rotation + dAngle;
            b.Rb?.ClearPending();
            return;
        }

        if (b.Rb is not { } rb) return;
        if (t.Version != b.SeenVersion)
        {
            var p = t.Position;
            a.SetTransform(new AVector2(p.X, p.Y), ZAngle(t.Rotation));
        }
        if (rb.PendingSetVelocity is { } sv) { a.LinearVelocity = new AVector2(sv.X, sv.Y); rb.PendingSetVelocity = null; }
        if (rb.PendingSetAngularVelocity is { } sw) { a.AngularVelocity = sw * Angles.Deg2Rad; rb.PendingSetAngularVelocity = null; }
        bool pushed = rb.PendingLinear != Vector2.Zero || rb.PendingAngularImpulse != 0;
        // A body at rest stays asleep until something pushes it (gravity is ours, so it must not wake it).
        if (a.Awake || pushed)
        {
            var lv = a.LinearVelocity;
            var vel = new Vector2(lv.X, lv.Y) + rb.PendingLinear + _gravity * (rb.GravityScale * dt);
            if (vel.X != lv.X || vel.Y != lv.Y) a.LinearVelocity = new AVector2(vel.X, vel.Y);
            if (rb.PendingAngularImpulse != 0 && !rb.FreezeRotation && a.Inertia > 0)
                a.AngularVelocity += rb.PendingAngularImpulse / a.Inertia;
        }
        rb.ClearPending();
        if (a.LinearDamping != rb.Drag) a.LinearDamping = MathF.Max(0f, rb.Drag);
        if (a.AngularDamping != rb.AngularDrag) a.AngularDamping = MathF.Max(0f, rb.AngularDrag);
    }

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }

    private static void Finish(Body2D b)
    {
        var a = b.A;
        var t = b.Object.Transform;
        switch (a.BodyType)
        {
            case BodyType.Dynamic:
                if (a.Awake)
                {
                    var z = t.Position.Z;
                    t.Position = new Vector3(a.Position.X, a.Position.Y, z);
                    if (!a.FixedRotation || MathF.Abs(WrapPi(ZAngle(t.Rotation) - a.Rotation)) > 1e-6f)
                        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a.Rotation);
                }
                b.SeenVersion = t.Version;
                break;
            case BodyType.Kinematic when b.Following:
                var d = new Vector2(a.Position.X, a.Position.Y) - b.TargetPosition;
                if (d.LengthSquared() > 1e-8f || MathF.Abs(a.Rotation - b.TargetAngle) > 1e-6f)
                    a.SetTransform(new AVector2(b.TargetPosition.X, b.TargetPosition.Y), b.TargetAngle);
                b.SeenVersion = t.Version;
                break;
        }
    }

    private void CollectContacts()
    {
        Tracker.BeginCollect();
        var head = World.ContactList;
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) continue;
            if (fa.Body.Tag is not Body2D ba || fb.Body.Tag is not Body2D bb) continue;
            bool trigger = fa.IsSensor || fb.IsSensor;
            Vector3 point, normal = Vector3.Zero;
            if (!trigger)
            {
                c.GetWorldManifold(out var n, out var points);
                var p0 = points[0];
                point = new Vector3(p0.X, p0.Y, 0);
                // The manifold normal points from A to B; the tracker wants it toward A.
                normal = new Vector3(-n.X, -n.Y, 0);
            }
            else
            {
                var pa = fa.Body.Position;
                var pb = fb.Body.Position;
                point = new Vector3((pa.X + pb.X) * 0.5f, (pa.Y + pb.Y) * 0.5f, 0);
            }
            var rel = ba.VelocityBefore - bb.VelocityBefore; // from before the step, as in 3D
            Tracker.Report(ba.Object, bb.Object, ca, cb, trigger, point, normal, new Vector3(rel, 0));
        }
        Tracker.Commit();
    }

    // ---- queries and body state ----

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool hitTriggers)
    {
        float len = direction.Length();
        if (len < 1e-12f || !(distance > 0) || !float.IsFinite(origin.X + origin.Y) || !float.IsFinite(direction.X + direction.Y)) return default;
        SyncTopology();
        float d = float.IsFinite(distance) ? distance : LongRay;
        var dir = direction / len;
        var end = origin + dir * d;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _bestFraction = 2f;
        _bestFixture = null;
        World.RayCast(_rayCallback, new AVector2(origin.X, origin.Y), new AVector2(end.X, end.Y));
        var f = _bestFixture;
        _bestFixture = null;
        if (f?.Tag is not Collider2D col) return default;
        return new RaycastHit2D(col, new Vector2(_bestPoint.X, _bestPoint.Y), new Vector2(_bestNormal.X, _bestNormal.Y), _bestFraction * d, _bestFraction);
    }

    private float RayCallback(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D col) return -1f;
        if (f.IsSensor && !_rayTriggers) return -1f;
        if (!Layers.InMask(col.GameObject.Layer, _rayMask)) return -1f;
        // Hits arrive in no particular order: keep the nearest and clip the ray to it.
        if (fraction < _bestFraction)
        {
            _bestFraction = fraction;
            _bestFixture = f;
            _bestPoint = point;
            _bestNormal = normal;
        }
        return fraction;
    }

    public Vector2? GetVelocity(Rigidbody2D rb)
    {
        SyncTopology();
        if (rb.Body is not { } b) return null;
        var v = b.A.LinearVelocity;
        return new Vector2(v.X, v.Y);
    }

    public float? GetAngularVelocity(Rigidbody2D rb)
    {
        SyncTopology();
        return rb.Body is { } b ? b.A.AngularVelocity * Angles.Rad2Deg : null;
    }

    public bool SetVelocity(Rigidbody2D rb, Vector2 v)
    {
        SyncTopology();
        if (rb.Body is not { } b) return false;
        if (b.A.BodyType == BodyType.Dynamic) b.A.LinearVelocity = new AVector2(v.X, v.Y);
        return true;
    }

    public bool SetAngularVelocity(Rigidbody2D rb, float degreesPerSecond)
    {
        SyncTopology();
        if (rb.Body is not { } b) return false;
        if (b.A.BodyType == BodyType.Dynamic) b.A.AngularVelocity = degreesPerSecond * Angles.Deg2Rad;
        return true;
    }

    public void Clear()
    {
        Tracker.Clear();
        while (_bodies.Count > 0) RemoveBody(_bodies[^1]);
        Tracker.Clear();
        foreach (var c in _colliders) c.Registered = false;
        foreach (var rb in _rigidbodies) rb.Registered = false;
        _colliders.Clear();
        _rigidbodies.Clear();
        _topologyDirty = false;
    }
}
