using Vector3 = System.Numerics.Vector3;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Gatehouse.Host.Physics;

/// <summary>One Aether body and the fixtures it was built with.</summary>
internal sealed class Body2D(GameObject obj, Body a) : PhysicsBody<Rigidbody2D, Collider2D>(obj)
{
    public readonly Body A = a;
    public readonly List<Fixture> Fixtures = new(2);
    public Vector2 TargetPosition;
    public float TargetAngle;
    public Vector2 VelocityBefore;
}

/// <summary>
/// The 2D simulation (Aether.Physics2D) behind Rigidbody2D and the 2D colliders. Contacts are read
/// from the engine's contact list after each step (sensors included) and fed to a
/// <see cref="ContactTracker"/>, so bodies put to sleep keep their contacts and removed ones
/// end theirs at once.
/// </summary>
internal sealed class World2D : BodyWorld<Rigidbody2D, Collider2D, Body2D>
{
    private const float MaxSweep = 2f;
    private const float LongRay = 1e6f;
    private readonly ShapeSink2D _sink = new();
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private Vector2 _gravity = new(0, -9.81f);

    // Ray cast state, read by the cached callback.
    private int _rayMask;
    private bool _rayTriggers;
    private float _bestFraction;
    private Fixture? _bestFixture;
    private AVector2 _bestPoint, _bestNormal;

    public World2D(PhysicsSystem system)
        : base(system, new ContactTracker(ContactKind.TriggerEnter2D, ContactKind.TriggerExit2D, ContactKind.CollisionEnter2D, ContactKind.CollisionExit2D),
               "2D body", colliders: 64, rigidbodies: 16)
    {
        // Gravity is applied per body (it has a scale), so the engine's own is off.
        World = new AWorld(new AVector2(0, 0));
        _rayCallback = RayCallback;
    }

    public AWorld World { get; }
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = Finite.Is(value) ? value : throw new ArgumentException("Gravity must be finite.", nameof(value));
    }
    public bool QueriesHitTriggers { get; set; } = true;

    private protected override void RemoveFromEngine(Body2D b)
    {
        b.Fixtures.Clear();
        World.Remove(b.A);
    }

    private protected override Body2D CreateBody(GameObject go)
    {
        var p = go.Transform.Position;
        var a = World.CreateBody(new AVector2(p.X, p.Y), ZAngle(go.Transform.Rotation), BodyType.Static);
        a.IgnoreGravity = true;
        var b = new Body2D(go, a);
        a.Tag = b;
        return b;
    }

    private protected override void DescribeShape(Collider2D c) => c.Describe(_sink);
    private protected override void DiscardDescribed() => _sink.Shapes.Clear();

    private protected override void Rebuild(Body2D b)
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
            Describe(col, b);
            foreach (var shape in _sink.Shapes)
            {
                var f = b.A.CreateFixture(shape);
                f.IsSensor = col.IsTrigger;
                f.Tag = col;
                b.Fixtures.Add(f);
            }
        }
        _sink.Shapes.Clear();
        MarkRebuilt(b);
        ApplyMotion(b);
        b.A.SetTransform(new AVector2(pos.X, pos.Y), angle);
    }

    private protected override void ApplyMotion(Body2D b)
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
            float m = SaneMass(b);
            a.Mass = m;
            b.AppliedMass = m;
        }
        if (a.FixedRotation != rb.FreezeRotation) a.FixedRotation = rb.FreezeRotation;
    }

    /// <summary>The turn about z of a rotation, in radians (+x toward +y is positive).</summary>
    internal static float ZAngle(Quaternion q)
    {
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(r.Y, r.X);
    }

    // ---- stepping ----

    private protected override void Prepare(Body2D b, float dt)
    {
        PrepareBody(b, dt);
        var v = b.A.LinearVelocity;
        b.VelocityBefore = b.A.BodyType == BodyType.Static ? Vector2.Zero : new Vector2(v.X, v.Y);
    }

    private protected override void Simulate(float dt)
    {
        if (_bodies.Count > 0) World.Step(dt);
    }

    private void PrepareBody(Body2D b, float dt)
    {
        if (!Refresh(b)) return;
        var t = b.Object.Transform;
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
            if (!MovedWhileStatic(b)) return;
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

    private protected override void Finish(Body2D b)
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

    private protected override void CollectContacts()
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
}
