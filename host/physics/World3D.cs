using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gatehouse.Host.Physics;

/// <summary>One Jitter2 body and the shapes it was built with.</summary>
internal sealed class Body3D(GameObject obj, RigidBody j) : PhysicsBody<Rigidbody, Collider>(obj)
{
    public readonly RigidBody J = j;
    public readonly List<ShapeInfo> Shapes = new(2);
    public RigidbodyConstraints AppliedConstraints;
    public (float, float) AppliedDamping;
    public float AppliedInertiaScale = 1f;
    public Vector3 VelocityBefore;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public bool HasPrevious;
    /// <summary>Some shape of the body is a trigger: only then does the broad-phase filter look the pair up.</summary>
    public bool HasTrigger;
    /// <summary>Shapes made while the scene loaded, used by the first build if nothing changed since.</summary>
    public List<AheadShapes>? Ahead;
}

/// <summary>A switched-off collider's shapes, made where it sat in its body's frame at the time.</summary>
internal sealed class AheadShapes(Collider collider, in Placement placement, ShapeInfo[] shapes)
{
    public readonly Collider Collider = collider;
    public readonly Placement Placement = placement;
    public readonly ShapeInfo[] Shapes = shapes;
}

/// <summary>Where a collider's shapes go in its body's frame, and at what scale.</summary>
internal readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale);

internal sealed class ShapeInfo(RigidBodyShape shape, Collider collider, Body3D body)
{
    public readonly RigidBodyShape Shape = shape;
    public readonly Collider Collider = collider;
    public readonly Body3D Body = body;
    public readonly bool IsTrigger = collider.IsTrigger;
}

internal struct TriggerPair
{
    public ShapeInfo A, B;
    public int Stamp;
    /// <summary>The bodies' poses when the pair was last found overlapping.</summary>
    public JVector PositionA, PositionB;
    public JQuaternion OrientationA, OrientationB;
}

/// <summary>
/// The 3D simulation (Jitter2) behind the Rigidbody and Collider components.
///
/// Triggers: the engine has no sensor shapes, and its narrow-phase filter is never asked about
/// pairs without a dynamic body (a kinematic figure walking into a static volume). So the
/// broad-phase filter, which sees every pair whose bounds overlap, runs the exact overlap test
/// for pairs with a trigger shape, records the result and keeps the pair out of the solver.
/// Pairs the broad phase did not look at in a step (nothing moved) are tested again by hand, so
/// a pair ends exactly when the shapes part. Solid contacts are read from the engine's contact
/// set after each step. Both feed the <see cref="ContactTracker"/>.
/// </summary>
internal sealed partial class World3D : BodyWorld<Rigidbody, Collider, Body3D>, IBroadPhaseFilter
{
    private readonly Dictionary<ulong, ShapeInfo> _shapes = new(512);
    private readonly Dictionary<(ulong, ulong), TriggerPair> _triggerPairs = new(128);
    private readonly List<(ulong, ulong)> _pairScratch = new(32);
    private readonly ShapeSink _sink = new();
    // Engine bodies of static bodies that went away, shapes cleared, for the next body made:
    // Jitter's own removal and creation both allocate.
    private readonly Stack<RigidBody> _spare = new(16);
    private int _stepIndex;

    public World3D(PhysicsSystem system)
        : base(system, new ContactTracker(ContactKind.TriggerEnter, ContactKind.TriggerExit, ContactKind.CollisionEnter, ContactKind.CollisionExit),
               "physics body", colliders: 256, rigidbodies: 64)
    {
        JitterWarmup.Wait();
        World = new World { Gravity = new JVector(0, -9.81f, 0) };
        MakeFirstContacts();
        World.BroadPhaseFilter = this;
        _rayPreFilter = RayPreFilter;
    }

    public World World { get; }

    // Jitter sets up its contact tables with the first contact it ever finds (some 36 KB) and makes
    // each contact object the first time that many touch at once: a row of boxes lands on a floor
    // here, in the empty world, and is removed again, leaving the tables and the contacts for later.
    private const int FirstContacts = 32;

    private void MakeFirstContacts()
    {
        var floor = World.CreateRigidBody();
        floor.AddShape(new BoxShape(new JVector(4 * FirstContacts, 1, 4)));
        floor.MotionType = MotionType.Static;
        var boxes = new RigidBody[FirstContacts];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = World.CreateRigidBody();
            boxes[i].AddShape(new BoxShape(1f));
            boxes[i].Position = new JVector(4 * i - 2 * FirstContacts, 0.9f, 0);
        }
        World.Step(0.02f, false);
        foreach (var b in boxes) World.Remove(b);
        World.Remove(floor);
    }

    public Vector3 Gravity
    {
        get => World.Gravity.ToV();
        set => World.Gravity = Finite.Is(value) ? value.ToJ() : throw new ArgumentException("Gravity must be finite.", nameof(value));
    }

    private protected override void RemoveFromEngine(Body3D b)
    {
        DropShapes(b);
        b.Ahead = null;
        var j = b.J;
        // A plain static body leaves an engine body as good as new; any other kind had its motion,
        // mass or locks set and goes.
        if (j.MotionType == MotionType.Static && b.Rb is null && !b.AutoKinematic && !_disposed)
        {
            j.Tag = null;
            _spare.Push(j);
        }
        else World.Remove(j);
    }

    private void DropShapes(Body3D b)
    {
        if (b.Shapes.Count == 0) return;
        foreach (var info in b.Shapes) _shapes.Remove(info.Shape.ShapeId);
        if (_triggerPairs.Count > 0)
        {
            _pairScratch.Clear();
            foreach (var (key, pair) in _triggerPairs)
                if (pair.A.Body == b || pair.B.Body == b) _pairScratch.Add(key);
            foreach (var key in _pairScratch) _triggerPairs.Remove(key);
            _pairScratch.Clear();
        }
        // Jitter's removal of several shapes makes a set of their ids; one shape goes without it.
        if (b.Shapes.Count == 1) b.J.RemoveShape(b.Shapes[0].Shape, MassInertiaUpdateMode.Preserve);
        else b.J.ClearShapes(MassInertiaUpdateMode.Preserve);
        b.Shapes.Clear();
        b.HasTrigger = false;
    }

    private protected override Body3D CreateBody(GameObject go)
    {
        var j = _spare.Count > 0 ? _spare.Pop() : World.CreateRigidBody();
        j.MotionType = MotionType.Static;
        j.Damping = (0f, 0f); // drag is ours, per second rather than per step
        var b = new Body3D(go, j);
        j.Tag = b;
        return b;
    }

    private protected override bool CollidersWakeOnEdit => true;

    private protected override void DescribeShape(Collider c) => c.Describe(_sink);
    private protected override void DiscardDescribed() => _sink.Shapes.Clear();

    private protected override bool MakesAhead => true;

    private protected override void DescribeAhead(Collider c, Body3D b)
    {
        var at = PlacementIn(b, c);
        _sink.Begin(at.Position, at.Rotation, at.Scale);
        // A shape the engine refuses is reported when the collider is switched on, as ever.
        try { c.Describe(_sink); }
        catch (Exception) { _sink.Shapes.Clear(); return; }
        c.TakeSnapshot();
        var shapes = new ShapeInfo[_sink.Shapes.Count];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = new ShapeInfo(_sink.Shapes[i], c, b);
        _sink.Shapes.Clear();
        (b.Ahead ??= new List<AheadShapes>(2)).Add(new AheadShapes(c, at, shapes));
    }

    private static Placement PlacementIn(Body3D b, Collider c)
    {
        var t = b.Object.Transform;
        if (c.GameObject == b.Object) return new Placement(Vector3.Zero, Quaternion.Identity, t.LossyScale);
        var inv = Quaternion.Inverse(t.Rotation);
        var ct = c.Transform;
        return new Placement(Vector3.Transform(ct.Position - t.Position, inv), inv * ct.Rotation, ct.LossyScale);
    }

    /// <summary>The shapes made ahead for <paramref name="c"/>, if its fields and its placement are still what they were made from.</summary>
    private static ShapeInfo[]? TakeAhead(Body3D b, Collider c, in Placement at)
    {
        if (b.Ahead is not { } ahead) return null;
        for (int i = 0; i < ahead.Count; i++)
        {
            if (ahead[i].Collider != c) continue;
            var a = ahead[i];
            ahead.RemoveAt(i);
            return a.Placement == at && !c.ShapeChanged() ? a.Shapes : null;
        }
        return null;
    }

    private protected override void Rebuild(Body3D b)
    {
        if (!PoseIsSane(b)) return;
        DropShapes(b);
        var t = b.Object.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        foreach (var c in b.Colliders)
        {
            var at = PlacementIn(b, c);
            if (TakeAhead(b, c, at) is { } ahead)
            {
                c.TakeSnapshot();
                c.LocalChainVersion = LocalChainVersion(c, b);
                foreach (var info in ahead) Add(b, info);
                continue;
            }
            _sink.Begin(at.Position, at.Rotation, at.Scale);
            Describe(c, b);
            foreach (var shape in _sink.Shapes) Add(b, new ShapeInfo(shape, c, b));
        }
        _sink.Shapes.Clear();
        b.Ahead = null;
        MarkRebuilt(b);
        ApplyMotion(b);
        b.J.Position = pos.ToJ();
        b.J.Orientation = rot.ToJ();
        // A new or rebuilt body takes part in the very next step, as it would have before the rebuild.
        if (b.J.MotionType != MotionType.Static) b.J.SetActivationState(true);
    }

    private void Add(Body3D b, ShapeInfo info)
    {
        b.J.AddShape(info.Shape, MassInertiaUpdateMode.Preserve);
        _shapes[info.Shape.ShapeId] = info;
        b.Shapes.Add(info);
        b.HasTrigger |= info.IsTrigger;
    }

    /// <summary>Brings the engine body's motion type, mass, gravity and locks in line with the components.</summary>
    private protected override bool IsStatic(Body3D b) => b.J.MotionType == MotionType.Static;

    private protected override void ApplyMotion(Body3D b)
    {
        var rb = b.Rb;
        var want = rb is not null ? (rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic)
                 : b.AutoKinematic ? MotionType.Kinematic : MotionType.Static;
        var j = b.J;
        if (j.MotionType != want)
        {
            j.MotionType = want;
            if (want == MotionType.Dynamic)
            {
                // A body handed to the simulation starts from rest, as one moved by its transform was.
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                b.AppliedMass = float.NaN;
            }
            b.Following = false;
        }
        if (want != MotionType.Dynamic || rb is null) return;
        if (rb.Mass != b.AppliedMass || !rb.InertiaScale.Equals(b.AppliedInertiaScale)) SetMass(b); // Equals: a NaN scale counts as seen
        if (j.AffectedByGravity != rb.UseGravity) j.AffectedByGravity = rb.UseGravity;
        if (rb.Constraints != b.AppliedConstraints)
        {
            b.AppliedConstraints = rb.Constraints;
            j.AllowedMotion = ToAxes(rb.Constraints);
        }
    }

    private void SetMass(Body3D b)
    {
        float mass = SaneMass(b);
        try { b.J.SetMassInertia(mass); }
        catch (Exception)
        {
            // Flat shapes (a mesh) have no volume to take an inertia from: use a unit sphere's.
            var inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass);
            b.J.SetMassInertia(inertia, mass, false);
        }
        float scale = b.Rb!.InertiaScale;
        if (scale > 0 && float.IsFinite(scale) && scale != 1f)
            b.J.SetMassInertia(JSymmetricMatrix.Multiply(b.J.InverseInertia, 1f / scale), 1f / mass, true);
        b.AppliedMass = mass;
        b.AppliedInertiaScale = scale;
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    // ---- body state for Rigidbody's properties ----

    public Vector3? GetVelocity(Rigidbody rb)
    {
        SyncTopology();
        return rb.Body is { } b ? b.J.Velocity.ToV() : null;
    }

    public Vector3? GetAngularVelocity(Rigidbody rb)
    {
        SyncTopology();
        return rb.Body is { } b ? b.J.AngularVelocity.ToV() : null;
    }

    public bool SetVelocity(Rigidbody rb, Vector3 v)
    {
        SyncTopology();
        if (rb.Body is not { } b) return false;
        if (b.J.MotionType == MotionType.Dynamic) b.J.Velocity = v.ToJ();
        return true;
    }

    public bool SetAngularVelocity(Rigidbody rb, Vector3 w)
    {
        SyncTopology();
        if (rb.Body is not { } b) return false;
        if (b.J.MotionType == MotionType.Dynamic) b.J.AngularVelocity = w.ToJ();
        return true;
    }

    public bool IsSleeping(Rigidbody rb) => rb.Body is { } b && !b.J.IsActive;

    public void WakeUp(Rigidbody rb)
    {
        if (rb.Body is { } b && b.J.MotionType != MotionType.Static) b.J.SetActivationState(true);
    }

    public void Dispose()
    {
        if (_disposed) return;
        Clear();
        _disposed = true;
        World.Dispose();
    }

    public override void Clear()
    {
        base.Clear();
        _triggerPairs.Clear();
    }
}
