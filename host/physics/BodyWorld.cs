namespace Gatehouse.Host.Physics;

/// <summary>
/// The bookkeeping the 3D and the 2D world share: which colliders and Rigidbodies are enabled,
/// which body object each collider belongs to (the nearest registered Rigidbody on its object or
/// above, else its own object), when a body's shapes must be rebuilt, and the order of a step.
/// The engine calls (Jitter2 or Aether) stay in the two worlds.
/// </summary>
internal abstract class BodyWorld<TRigidbody, TCollider, TBody>
    where TRigidbody : Component, IRigidbodyLink<TBody>
    where TCollider : Component, IColliderLink<TBody>
    where TBody : PhysicsBody<TRigidbody, TCollider>
{
    private protected readonly PhysicsSystem _system;
    private protected readonly List<TCollider> _colliders;
    private protected readonly List<TRigidbody> _rigidbodies;
    private protected readonly List<TBody> _bodies;
    private protected readonly Dictionary<GameObject, TBody> _byObject;
    /// <summary>The bodies that are not quiet, which are all a step visits; in creation order at the start of a step.</summary>
    private protected readonly List<PhysicsBody<TRigidbody, TCollider>> _awake;
    private int _nextSeq;
    private protected bool _disposed;
    private readonly string _bodyName; // how a warning names the body: "physics body", "2D body"
    private bool _topologyDirty;
    private bool _rebuildPending; // some body's shapes wait for a rebuild outside a step
    // Bodies made while the scene loaded for static colliders that were switched off then, by
    // body object: switching one on mid-mission (the next gate) then builds nothing.
    private readonly Dictionary<GameObject, TBody> _madeAhead = new(ReferenceEqualityComparer.Instance);
    private readonly List<TCollider> _colliderScratch = new(4);
    private readonly List<TBody> _aheadScratch = new();

    private protected BodyWorld(PhysicsSystem system, ContactTracker tracker, string bodyName, int colliders, int rigidbodies)
    {
        _system = system;
        Tracker = tracker;
        _bodyName = bodyName;
        _colliders = new(colliders);
        _rigidbodies = new(rigidbodies);
        _bodies = new(colliders);
        _byObject = new(colliders, ReferenceEqualityComparer.Instance);
        _awake = new(rigidbodies);
    }

    /// <summary>
    /// Whether the colliders wake their body when a shape field is set. Otherwise each step checks
    /// the fields of every quiet body.
    /// </summary>
    private protected virtual bool CollidersWakeOnEdit => false;

    public ContactTracker Tracker { get; }
    public int BodyCount => _bodies.Count;
    public int StaticBodyCount { get { int n = 0; foreach (var b in _bodies) if (IsStatic(b)) n++; return n; } }
    private protected abstract bool IsStatic(TBody b);
    /// <summary>Static bodies the steps pass by until something they hang from moves.</summary>
    public int QuietBodyCount { get { int n = 0; foreach (var b in _bodies) if (b.Quiet) n++; return n; } }

    /// <summary>Time spent in steps (stopwatch ticks): all of it, and the engine's own simulate call.</summary>
    public long StepTicks, SimulateTicks, PrepareTicks, FinishTicks;
    public long StepsTimed;
    /// <summary>Bodies prepared (not passed by) and bodies rebuilt, over all steps.</summary>
    public long BodiesPrepared, Rebuilds;

    // ---- what each engine does its own way ----

    /// <summary>A new static engine body at the object, tagged with <paramref name="go"/>'s body.</summary>
    private protected abstract TBody CreateBody(GameObject go);
    /// <summary>Takes the body's shapes and engine body out of the simulation.</summary>
    private protected abstract void RemoveFromEngine(TBody b);
    private protected abstract void Rebuild(TBody b);
    /// <summary>Brings the engine body's motion type, mass and locks in line with the components.</summary>
    private protected abstract void ApplyMotion(TBody b);
    /// <summary>Pushes transform, forces and velocity in before the engine steps, and keeps the velocity from before.</summary>
    private protected abstract void Prepare(TBody b, float dt);
    private protected abstract void Simulate(float dt);
    /// <summary>Pulls the pose out after the engine stepped.</summary>
    private protected abstract void Finish(TBody b);
    private protected abstract void CollectContacts();
    /// <summary>Has the collider add its shapes to the world's sink.</summary>
    private protected abstract void DescribeShape(TCollider c);
    private protected abstract void DiscardDescribed();

    // ---- registration (components call these from their enable steps) ----

    public void Register(TCollider c)
    {
        if (c.Registered || _disposed) return;
        c.Registered = true;
        _colliders.Add(c);
        _topologyDirty = true;
    }

    public void Unregister(TCollider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        if (c.Body is { } b) Detach(c, b);
        _topologyDirty = true;
    }

    public void Register(TRigidbody rb)
    {
        if (rb.Registered || _disposed) return;
        rb.Registered = true;
        _rigidbodies.Add(rb);
        _topologyDirty = true;
    }

    public void Unregister(TRigidbody rb)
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

    private void Detach(TCollider c, TBody b)
    {
        b.Colliders.Remove(c);
        c.Body = null;
        b.ShapesDirty = true;
        if (b.Colliders.Count == 0 && b.Rb is null) RemoveBody(b);
    }

    private static bool ShapeEdited(TBody b)
    {
        for (int i = 0; i < b.Colliders.Count; i++)
            if (b.Colliders[i].ShapeChanged()) return true;
        return false;
    }

    /// <summary>Listens to every transform the body's pose and shapes hang from, and lets steps pass it by.</summary>
    private static void Watch(TBody b)
    {
        for (int i = 0; i < b.Colliders.Count; i++)
            for (var t = b.Colliders[i].Transform; t is not null; t = t.Parent)
            {
                if (b.Watched.Contains(t)) break; // the rest of this chain is watched already
                b.Watched.Add(t);
                t.AddListener(b);
            }
        if (!b.Watched.Contains(b.Object.Transform))
            for (var t = b.Object.Transform; t is not null && !b.Watched.Contains(t); t = t.Parent)
            {
                b.Watched.Add(t);
                t.AddListener(b);
            }
        b.Sleep();
    }

    private static void Unwatch(TBody b)
    {
        foreach (var t in b.Watched) t.RemoveListener(b);
        b.Watched.Clear();
    }

    private void RemoveBody(TBody b)
    {
        Unwatch(b);
        if (!b.Quiet) _awake.Remove(b);
        b.Awake = null;
        Tracker.Forget(b.Object);
        RemoveFromEngine(b);
        _bodies.Remove(b);
        _byObject.Remove(b.Object);
        foreach (var c in b.Colliders) c.Body = null;
        b.Colliders.Clear();
        if (b.Rb is { } rb) rb.Body = null;
        b.Rb = null;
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

    private static GameObject BodyObjectOf(TCollider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<TRigidbody>() is { Registered: true }) return t.GameObject;
        return c.GameObject;
    }

    private TBody GetOrCreate(GameObject go)
    {
        if (_byObject.TryGetValue(go, out var b)) return b;
        if (!_madeAhead.Remove(go, out b)) b = CreateBody(go);
        b.Seq = _nextSeq++;
        b.Awake = _awake;
        _awake.Add(b);
        _bodies.Add(b);
        _byObject.Add(go, b);
        return b;
    }

    // ---- made ahead ----

    /// <summary>Whether this world makes bodies ahead for switched-off colliders.</summary>
    private protected virtual bool MakesAhead => false;

    /// <summary>Gets the collider's shapes ready in <paramref name="b"/>'s frame without adding them to the engine.</summary>
    private protected virtual void DescribeAhead(TCollider c, TBody b) { }

    /// <summary>Lets go of what was made ahead for <paramref name="b"/> (an engine body that never joined).</summary>
    private protected virtual void DiscardAhead(TBody b) => RemoveFromEngine(b);

    /// <summary>
    /// Makes the bodies of colliders that are switched off now (objects shown later in the
    /// scene), so that switching them on costs no building. A collider joins the body of the
    /// nearest object at or above it with a Rigidbody, else its own; one whose body is in the
    /// world already is left to it.
    /// </summary>
    public void MakeAhead(ObjectList objects)
    {
        if (_disposed || !MakesAhead) return;
        _aheadScratch.Clear();
        foreach (var go in objects)
        {
            if (!go.IsAlive) continue;
            _colliderScratch.Clear();
            go.GetComponents(_colliderScratch);
            if (_colliderScratch.Count == 0) continue;
            var owner = OwnerOf(go);
            if (_byObject.ContainsKey(owner)) continue;
            foreach (var c in _colliderScratch)
            {
                if (c.Registered) continue;
                if (!_madeAhead.TryGetValue(owner, out var b))
                {
                    b = CreateBody(owner);
                    _madeAhead.Add(owner, b);
                    _aheadScratch.Add(b);
                }
                DescribeAhead(c, b);
            }
        }
        _colliderScratch.Clear();
        // Each transform's listener list and each body's watch list grow to what they will hold
        // while all of these listen at once.
        foreach (var b in _aheadScratch)
            for (var t = b.Object.Transform; t is not null; t = t.Parent)
            {
                b.Watched.Add(t);
                t.AddListener(b);
            }
        foreach (var b in _aheadScratch) Unwatch(b);
        _aheadScratch.Clear();
    }

    // The body a collider on go joins when all that is off now comes on.
    private static GameObject OwnerOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<TRigidbody>() is not null) return t.GameObject;
        return go;
    }

    /// <summary>Drops what was made ahead for an object that is gone.</summary>
    public void ForgetAhead(GameObject go)
    {
        if (_madeAhead.Remove(go, out var b)) DiscardAhead(b);
    }

    /// <summary>Drops everything made ahead (the scene it was made for is gone).</summary>
    public void ForgetAllAhead()
    {
        foreach (var b in _madeAhead.Values) DiscardAhead(b);
        _madeAhead.Clear();
    }

    /// <summary>Bodies made ahead and not yet switched on.</summary>
    public int MadeAheadCount => _madeAhead.Count;

    // ---- rebuilding ----

    /// <summary>False (with one warning) while the object's pose is not a number: the body then stays where it was.</summary>
    private protected bool PoseIsSane(TBody b) => PoseIsSane(b, WorldPose.Of(b.Object.Transform));

    private protected bool PoseIsSane(TBody b, in WorldPose pose)
    {
        if (pose.IsFinite) { b.BadPoseReported = false; return true; }
        if (!b.BadPoseReported)
        {
            b.BadPoseReported = true;
            _system.Engine.Log.Warning($"'{b.Object.Name}' has a position, rotation or scale that is not a number; its {_bodyName} stays where it was.");
        }
        return false;
    }

    /// <summary>Describes one collider into the sink (a shape the engine refuses is logged and left out) and notes what it was built from.</summary>
    private protected void Describe(TCollider c, TBody b)
    {
        try { DescribeShape(c); }
        catch (Exception ex)
        {
            _system.Engine.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' has a shape the physics cannot use: {ex.Message}");
            DiscardDescribed();
        }
        c.TakeSnapshot();
        c.LocalChainVersion = LocalChainVersion(c, b);
    }

    /// <summary>Records the pose and scale a rebuilt body was built at; its motion and engine pose are set after.</summary>
    private protected static void MarkRebuilt(TBody b)
    {
        var t = b.Object.Transform;
        b.Wake(); // its colliders may hang from other transforms now
        b.ShapesDirty = false;
        b.Scale = t.LossyScale;
        b.AppliedMass = float.NaN;
        b.SeenVersion = t.Version;
        b.ChainVersion = ChainVersion(t);
        b.Following = false;
    }

    /// <summary>A Rigidbody's mass, or 1 (with a warning, and written back) when it is not a positive number.</summary>
    private protected float SaneMass(TBody b)
    {
        var rb = b.Rb!;
        float mass = rb.Mass;
        if (mass > 0 && float.IsFinite(mass)) return mass;
        _system.Engine.Log.Warning($"{typeof(TRigidbody).Name} on '{b.Object.Name}' has mass {mass}; using 1.");
        rb.Mass = 1f;
        return 1f;
    }

    /// <summary>Grows whenever the transform or any parent changes (versions only increase).</summary>
    private protected static int ChainVersion(Transform t)
    {
        int v = 0;
        for (var p = t; p is not null; p = p.Parent) v += p.Version;
        return v;
    }

    /// <summary>Versions from a child collider up to (not including) its body's object.</summary>
    private protected static int LocalChainVersion(TCollider c, TBody b)
    {
        int v = 0;
        for (var p = c.Transform; p is not null && p.GameObject != b.Object; p = p.Parent) v += p.Version;
        return v;
    }

    // ---- stepping ----

    /// <summary>One fixed step: push transforms and forces in, simulate, pull poses out, gather contacts.</summary>
    public void Step(float dt)
    {
        if (_disposed) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncTopology();
        if (!CollidersWakeOnEdit)
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i].Quiet && ShapeEdited(_bodies[i])) _bodies[i].Wake();
        SortAwake();
        int kept = 0;
        for (int i = 0; i < _awake.Count; i++)
        {
            var b = (TBody)_awake[i];
            if (b.Watched.Count > 0) Unwatch(b);
            BodiesPrepared++;
            Prepare(b, dt);
            if (b.Rb is null && !b.ShapesDirty && !b.AutoKinematic && !b.BadPoseReported && IsStatic(b)) Watch(b);
            if (!b.Quiet) _awake[kept++] = b;
        }
        _awake.RemoveRange(kept, _awake.Count - kept);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Simulate(dt);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Bodies woken while poses are written back are visited from the next step on.
        for (int i = 0; i < kept; i++) Finish((TBody)_awake[i]);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        CollectContacts();
        SimulateTicks += t2 - t1;
        FinishTicks += t3 - t2;
        PrepareTicks += t1 - t0;
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        StepsTimed++;
    }

    /// <summary>Puts the awake bodies back in creation order (bodies woken since the last step were added at the end).</summary>
    private void SortAwake()
    {
        for (int i = 1; i < _awake.Count; i++)
        {
            var b = _awake[i];
            int j = i - 1;
            if (_awake[j].Seq < b.Seq) continue;
            while (j >= 0 && _awake[j].Seq > b.Seq) { _awake[j + 1] = _awake[j]; j--; }
            _awake[j + 1] = b;
        }
    }

    /// <summary>
    /// Rebuilds the body if a shape was edited (fields, child colliders moved on the body, the body
    /// object rescaled), else brings its motion in line. False while its pose is not a number.
    /// </summary>
    private protected bool Refresh(TBody b) => Refresh(b, WorldPose.Of(b.Object.Transform));

    /// <summary>As <see cref="Refresh(TBody)"/>, with the body object's world pose already found.</summary>
    private protected bool Refresh(TBody b, in WorldPose pose)
    {
        var t = b.Object.Transform;
        if (t.Version != b.SeenVersion && !PoseIsSane(b, pose)) return false;
        for (int i = 0; i < b.Colliders.Count && !b.ShapesDirty; i++)
        {
            var c = b.Colliders[i];
            if (c.ShapeChanged() || (c.GameObject != b.Object && LocalChainVersion(c, b) != c.LocalChainVersion)) b.ShapesDirty = true;
        }
        if (!b.ShapesDirty && t.Version != b.SeenVersion && pose.Scale != b.Scale) b.ShapesDirty = true;
        if (b.ShapesDirty) { Rebuilds++; Rebuild(b); }
        else ApplyMotion(b);
        return true;
    }

    /// <summary>True when a static body's transform (or a parent) moved: it turns kinematic and follows from now on.</summary>
    private protected bool MovedWhileStatic(TBody b)
    {
        int chain = ChainVersion(b.Object.Transform);
        if (chain == b.ChainVersion) return false;
        b.ChainVersion = chain;
        b.AutoKinematic = true;
        ApplyMotion(b);
        return true;
    }

    public virtual void Clear()
    {
        ForgetAllAhead();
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
