using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gatehouse.Host.Physics;

/// <summary>One engine body: the body object's Rigidbody (if any) and the colliders that shape it.</summary>
internal sealed class Body3D(GameObject obj, RigidBody j)
{
    public readonly GameObject Object = obj;
    public readonly RigidBody J = j;
    public Rigidbody? Rb;
    public readonly List<Collider> Colliders = new(2);
    public readonly List<ShapeInfo> Shapes = new(2);
    public bool ShapesDirty = true;
    /// <summary>A collider without a Rigidbody whose transform moved: it follows its transform from then on.</summary>
    public bool AutoKinematic;
    public int ChainVersion;
    public int SeenVersion;
    public Vector3 Scale;
    public float AppliedMass = float.NaN;
    public RigidbodyConstraints AppliedConstraints;
    public (float, float) AppliedDamping;
    public Vector3 VelocityBefore;
    public bool BadPoseReported;
    public bool Following;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;
}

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
internal sealed partial class World3D : IBroadPhaseFilter
{
    private readonly PhysicsSystem _system;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Rigidbody> _rigidbodies = new(64);
    private readonly List<Body3D> _bodies = new(256);
    private readonly Dictionary<GameObject, Body3D> _byObject = new(256, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, ShapeInfo> _shapes = new(512);
    private readonly Dictionary<(ulong, ulong), TriggerPair> _triggerPairs = new(128);
    private readonly List<(ulong, ulong)> _pairScratch = new(32);
    private readonly ShapeSink _sink = new();
    private bool _topologyDirty;
    private bool _rebuildPending; // some body's shapes wait for a rebuild outside a step
    private bool _disposed;
    private int _stepIndex;

    public World3D(PhysicsSystem system)
    {
        _system = system;
        World = new World { Gravity = new JVector(0, -9.81f, 0) };
        World.BroadPhaseFilter = this;
        Tracker = new ContactTracker(ContactKind.TriggerEnter, ContactKind.TriggerExit, ContactKind.CollisionEnter, ContactKind.CollisionExit);
        _rayPreFilter = RayPreFilter;
    }

    public World World { get; }
    public ContactTracker Tracker { get; }
    public int BodyCount => _bodies.Count;

    public Vector3 Gravity
    {
        get => World.Gravity.ToV();
        set => World.Gravity = Finite.Is(value) ? value.ToJ() : throw new ArgumentException("Gravity must be finite.", nameof(value));
    }

    // ---- registration (components call these from their enable steps) ----

    public void Register(Collider c)
    {
        if (c.Registered || _disposed) return;
        c.Registered = true;
        _colliders.Add(c);
        _topologyDirty = true;
    }

    public void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        if (c.Body is { } b) Detach(c, b);
        _topologyDirty = true;
    }

    public void Register(Rigidbody rb)
    {
        if (rb.Registered || _disposed) return;
        rb.Registered = true;
        _rigidbodies.Add(rb);
        _topologyDirty = true;
    }

    public void Unregister(Rigidbody rb)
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

    private void Detach(Collider c, Body3D b)
    {
        b.Colliders.Remove(c);
        c.Body = null;
        b.ShapesDirty = true;
        if (b.Colliders.Count == 0 && b.Rb is null) RemoveBody(b);
    }

    private void RemoveBody(Body3D b)
    {
        Tracker.Forget(b.Object);
        DropShapes(b);
        World.Remove(b.J);
        _bodies.Remove(b);
        _byObject.Remove(b.Object);
        foreach (var c in b.Colliders) c.Body = null;
        b.Colliders.Clear();
        if (b.Rb is { } rb) rb.Body = null;
        b.Rb = null;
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
        b.Shapes.Clear();
        b.J.ClearShapes(MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Gives every collider its body and rebuilds changed bodies, so queries and steps see them.</summary>
    public void SyncTopology()
    {
        if (_disposed) return;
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

    private static GameObject BodyObjectOf(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is { Registered: true }) return t.GameObject;
        }
        return c.GameObject;
    }

    private Body3D GetOrCreate(GameObject go)
    {
        if (_byObject.TryGetValue(go, out var b)) return b;
        var j = World.CreateRigidBody();
        j.MotionType = MotionType.Static;
        j.Damping = (0f, 0f); // drag is ours, per second rather than per step
        b = new Body3D(go, j);
        j.Tag = b;
        _bodies.Add(b);
        _byObject.Add(go, b);
        return b;
    }

    /// <summary>False (with one warning) while the object's pose is not a number: the body then stays where it was.</summary>
    private bool PoseIsSane(Body3D b)
    {
        var t = b.Object.Transform;
        if (Finite.Is(t.Position) && Finite.Is(t.Rotation) && Finite.Is(t.LossyScale)) { b.BadPoseReported = false; return true; }
        if (!b.BadPoseReported)
        {
            b.BadPoseReported = true;
            _system.Engine.Log.Warning($"'{b.Object.Name}' has a position, rotation or scale that is not a number; its physics body stays where it was.");
        }
        return false;
    }

    private void Rebuild(Body3D b)
    {
        if (!PoseIsSane(b)) return;
        DropShapes(b);
        var t = b.Object.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var inv = Quaternion.Inverse(rot);
        foreach (var c in b.Colliders)
        {
            if (c.GameObject == b.Object) _sink.Begin(Vector3.Zero, Quaternion.Identity, t.LossyScale);
            else
            {
                var ct = c.Transform;
                _sink.Begin(Vector3.Transform(ct.Position - pos, inv), inv * ct.Rotation, ct.LossyScale);
            }
            try { c.Describe(_sink); }
            catch (Exception ex)
            {
                _system.Engine.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' has a shape the physics cannot use: {ex.Message}");
                _sink.Shapes.Clear();
            }
            c.TakeSnapshot();
            c.LocalChainVersion = LocalChainVersion(c, b);
            foreach (var shape in _sink.Shapes)
            {
                b.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
                var info = new ShapeInfo(shape, c, b);
                _shapes[shape.ShapeId] = info;
                b.Shapes.Add(info);
            }
        }
        _sink.Shapes.Clear();
        b.ShapesDirty = false;
        b.Scale = t.LossyScale;
        b.AppliedMass = float.NaN;
        ApplyMotion(b);
        b.J.Position = pos.ToJ();
        b.J.Orientation = rot.ToJ();
        // A new or rebuilt body takes part in the very next step, as it would have before the rebuild.
        if (b.J.MotionType != MotionType.Static) b.J.SetActivationState(true);
        b.SeenVersion = t.Version;
        b.ChainVersion = ChainVersion(t);
        b.Following = false;
    }

    /// <summary>Brings the engine body's motion type, mass, gravity and locks in line with the components.</summary>
    private void ApplyMotion(Body3D b)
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
        if (rb.Mass != b.AppliedMass) SetMass(b, rb.Mass);
        if (j.AffectedByGravity != rb.UseGravity) j.AffectedByGravity = rb.UseGravity;
        if (rb.Constraints != b.AppliedConstraints)
        {
            b.AppliedConstraints = rb.Constraints;
            j.AllowedMotion = ToAxes(rb.Constraints);
        }
    }

    private void SetMass(Body3D b, float mass)
    {
        if (!(mass > 0) || !float.IsFinite(mass))
        {
            _system.Engine.Log.Warning($"Rigidbody on '{b.Object.Name}' has mass {mass}; using 1.");
            mass = 1f;
            b.Rb!.Mass = 1f;
        }
        try { b.J.SetMassInertia(mass); }
        catch (Exception)
        {
            // Flat shapes (a mesh) have no volume to take an inertia from: use a unit sphere's.
            var inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass);
            b.J.SetMassInertia(inertia, mass, false);
        }
        b.AppliedMass = mass;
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

    /// <summary>Grows whenever the transform or any parent changes (versions only increase).</summary>
    private static int ChainVersion(Transform t)
    {
        int v = 0;
        for (var p = t; p is not null; p = p.Parent) v += p.Version;
        return v;
    }

    /// <summary>Versions from a child collider up to (not including) its body's object.</summary>
    private static int LocalChainVersion(Collider c, Body3D b)
    {
        int v = 0;
        for (var p = c.Transform; p is not null && p.GameObject != b.Object; p = p.Parent) v += p.Version;
        return v;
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

    public void Clear()
    {
        Tracker.Clear();
        while (_bodies.Count > 0) RemoveBody(_bodies[^1]);
        Tracker.Clear();
        foreach (var c in _colliders) c.Registered = false;
        foreach (var rb in _rigidbodies) rb.Registered = false;
        _colliders.Clear();
        _rigidbodies.Clear();
        _triggerPairs.Clear();
        _topologyDirty = false;
    }
}
