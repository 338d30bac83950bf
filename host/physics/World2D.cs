/*
 * Keeps one Aether body per Body2D and makes it match the object's colliders and Rigidbody2D.
 * CreateBody starts it static and without fixtures; Rebuild describes each collider into the
 * shared sink, turns the shapes into fixtures, then calls ApplyMotion for the body type, mass and
 * rotation lock. Tags on bodies and fixtures lead from engine objects back to Body2D and
 * Collider2D, which ray casts and contact collection rely on.
 */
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
    /// <summary>
    /// Where a followed kinematic body should end the step: set by PrepareBody, checked by Finish,
    /// and meaningful only while Following is true.
    /// </summary>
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
internal sealed partial class World2D : BodyWorld<Rigidbody2D, Collider2D, Body2D>
{
    private readonly ShapeSink2D _sink = new();
    private Vector2 _gravity = new(0, -9.81f);

    public World2D(PhysicsSystem system)
        : base(system, new ContactTracker(ContactKind.TriggerEnter2D, ContactKind.TriggerExit2D, ContactKind.CollisionEnter2D, ContactKind.CollisionExit2D),
               "2D body", colliders: 64, rigidbodies: 16)
    {
        // Gravity is applied per body (it has a scale), so the engine's own is off.
        World = new AWorld(new AVector2(0, 0));
        // One delegate is kept for the world's lifetime, so a ray cast doesn't allocate a new one.
        _rayCallback = RayCallback;
    }

    public AWorld World { get; }
    public Vector2 Gravity
    {
        get => _gravity;
        // The throw comes before the assignment, so a refused value leaves the old gravity in
        // force.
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
        // Leaves before anything is removed, so a body with an unusable pose keeps its old
        // fixtures and isn't marked as rebuilt.
        if (!PoseIsSane(b)) return;
        foreach (var f in b.Fixtures) b.A.Remove(f);
        b.Fixtures.Clear();
        var t = b.Object.Transform;
        var p3 = t.Position;
        var pos = new Vector2(p3.X, p3.Y);
        float angle = ZAngle(t.Rotation);
        // Turning by -angle takes world offsets into the body's frame: with the body at 90
        // degrees, a collider one unit up in the world, (0, 1), lands at (1, 0).
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle);
        foreach (var col in b.Colliders)
        {
            var ls = col.Transform.LossyScale;
            // A collider on the body's own object shares its pose, so only the scale matters.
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
                // Without a friction value on the collider, the engine's default stays.
                if (col.Friction is { } grip) f.Friction = MathF.Max(0f, grip);
                // Ray casts and contact collection skip a fixture whose tag isn't a Collider2D.
                f.Tag = col;
                b.Fixtures.Add(f);
            }
        }
        _sink.Shapes.Clear();
        MarkRebuilt(b);
        ApplyMotion(b);
        // The fixtures were measured against this pose, so the body has to stand there for them to
        // match the world.
        b.A.SetTransform(new AVector2(pos.X, pos.Y), angle);
    }

    private protected override bool IsStatic(Body2D b) => b.A.BodyType == BodyType.Static;

    private protected override void ApplyMotion(Body2D b)
    {
        var rb = b.Rb;
        // A Rigidbody2D decides the type; colliders without one are static unless AutoKinematic is
        // set.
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
                // NaN is unequal to every number, so the mass test below is sure to pass and the
                // mass is applied anew.
                b.AppliedMass = float.NaN;
            }
            // Stops Finish from pulling the body to a target left from its earlier type.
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
        // Measures where the x axis ends up: a quarter turn sends it to (0, 1), giving π/2. The
        // result lies within -π to π, so differences between two angles need wrapping.
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(r.Y, r.X);
    }
}
