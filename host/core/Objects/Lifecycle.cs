namespace Gatehouse.Host;

/// <summary>
/// Owns every live object and component of the engine and delivers their lifecycle steps.
/// Additions take effect at once (creation and enable steps run when the object is live and
/// active), though a component added while its step list is walked joins it once that pass is
/// over; destruction is recorded and applied at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<GameObject> _objects = new(1024);
    private readonly List<Component> _pendingStart = new(256);
    private readonly List<Component> _startBatch = new(256);
    private readonly List<EngineObject> _pendingDestroy = new(64);
    private readonly OrderedComponentList _updates = new();
    private readonly OrderedComponentList _lateUpdates = new();
    private readonly OrderedComponentList _fixedUpdates = new();
    private readonly List<Component> _scratch = new(64);
    private readonly List<GameObject> _roots = new(64);
    private long _sequence, _created;
    private readonly ObjectIndex _index = new();
    private int _bringDepth;
    private bool _objectsDirty;
    private readonly StepFaults _faults;

    internal Lifecycle(Engine engine)
    {
        _engine = engine;
        _faults = new StepFaults(engine);
    }

    /// <summary>While true, new objects are built but not brought to life (a scene builder is running).</summary>
    internal bool Building { get; set; }

    /// <summary>Objects created so far: a driver that keeps its own list of what it watches rescans when this grows.</summary>
    public long ObjectsCreated => _created;

    /// <summary>Every object in creation order (destroyed ones leave at the end of the frame).</summary>
    public ObjectList Objects => new(_objects);

    /// <summary>Objects with this tag, alive or destroyed this frame, active or not, in creation order.</summary>
    public ObjectList WithTag(string tag) => new(_index.Tagged(tag));

    /// <summary>Objects with this exact name, alive or destroyed this frame, active or not, in creation order.</summary>
    public ObjectList WithName(string name) => new(_index.Named(name));

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (_index.Tagged(tag) is not { } list) return null;
        foreach (var go in list)
            if (go.IsAlive && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Number of live components (transforms excluded).</summary>
    public int ComponentCount { get; private set; }

    /// <summary>While set, new objects go to this stage instead of the engine (a scene built ahead).</summary>
    internal SceneStage? Stage { get; set; }

    internal void Register(GameObject go)
    {
        if (Stage is { } stage)
        {
            go.Stage = stage;
            go.Live = false;
            stage.Objects.Add(go);
            return;
        }
        _objects.Add(go);
        go.Created = ++_created;
        go.Index = _index;
        _index.Add(go);
        go.Live = !Building;
    }

    internal void OnComponentAdded(Component c)
    {
        c.TypeInfo = ComponentTypeInfo.Of(c);
        var go = c.GameObject;
        if (go.Stage is { } stage) { stage.Components.Add(c); return; }
        Enlist(c);
        if (go.Live && go.ActiveInHierarchy) Activate(c);
    }

    private void Enlist(Component c)
    {
        c.Sequence = ++_sequence;
        ComponentCount++;
        if (c.TypeInfo.HasUpdate) _updates.Add(c);
        if (c.TypeInfo.HasLateUpdate) _lateUpdates.Add(c);
        if (c.TypeInfo.HasFixedUpdate) _fixedUpdates.Add(c);
    }

    /// <summary>
    /// Takes a stage's objects into the engine in the order they were made, as a build in this frame
    /// would have: numbered, indexed, their components in step lists, the destroys they asked for
    /// pending. They are not brought to life here; <paramref name="built"/> receives them for that.
    /// </summary>
    internal void Commit(SceneStage stage, List<GameObject> built)
    {
        foreach (var go in stage.Objects)
        {
            go.Stage = null;
            _objects.Add(go);
            go.Created = ++_created;
            go.Index = _index;
            _index.Add(go);
            built.Add(go);
        }
        foreach (var c in stage.Components) Enlist(c);
        foreach (var o in stage.Destroys) _pendingDestroy.Add(o);
    }

    /// <summary>Brings objects built by a scene builder to life, roots first in build order.</summary>
    internal void BringToLife(List<GameObject> built)
    {
        // An Awake may instantiate (and so come back here): nested calls get a list of their own.
        var roots = _bringDepth == 0 ? _roots : new List<GameObject>();
        _bringDepth++;
        try
        {
            // Roots of the batch: objects whose parent is outside it (or who have none).
            foreach (var go in built) go.Live = false;
            roots.Clear();
            foreach (var go in built)
            {
                var parent = go.Transform.Parent;
                if (parent is null || parent.GameObject.Live) roots.Add(go);
            }
            foreach (var go in built) go.Live = true;
            foreach (var go in roots)
                if (go.IsAlive && go.ActiveInHierarchy) ActivateTree(go);
            roots.Clear();
        }
        finally { _bringDepth--; }
    }

    /// <summary>Lets the components of a built object that is switched off prepare what their Awake would make.</summary>
    private void PrepareIfOff(GameObject go)
    {
        if (!go.IsAlive || go.ActiveInHierarchy) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Awakened || !c.IsAlive || c is Transform) continue;
            try { c.PrepareWhileOff(); }
            catch (Exception ex) { Report(c, "PrepareWhileOff", ex); }
        }
    }

    // Objects of a scene that came in, left to prepare in the frames after it (see PrepareQueued).
    private readonly List<GameObject> _toPrepare = new();
    private int _toPrepareNext, _toPrepareFrame = -1;

    /// <summary>Queues the switched-off objects of a scene that came in this frame to prepare in the next frames.</summary>
    internal void QueuePrepare(List<GameObject> built)
    {
        _toPrepare.AddRange(built);
        _toPrepareFrame = _engine.Time.FrameCount;
    }

    internal void DropQueuedPrepares()
    {
        _toPrepare.Clear();
        _toPrepareNext = 0;
    }

    /// <summary>
    /// Prepares queued objects for up to <paramref name="milliseconds"/> (at least one), from the
    /// frame after the scene came in. Whatever is switched on first wakes as it would have anyway:
    /// preparing only spares its Awake some work, so when it happens is not seen.
    /// </summary>
    internal void PrepareQueued(double milliseconds)
    {
        if (_toPrepareNext >= _toPrepare.Count || _engine.Time.FrameCount == _toPrepareFrame) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do PrepareIfOff(_toPrepare[_toPrepareNext++]);
        while (_toPrepareNext < _toPrepare.Count && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < milliseconds);
        if (_toPrepareNext >= _toPrepare.Count) DropQueuedPrepares();
    }

    private void Activate(Component c)
    {
        if (!c.Awakened)
        {
            c.Awakened = true;
            Safe(c, "Awake", static x => x.Awake());
            if (!c.IsAlive) return;
        }
        if (c.Enabled && !c.EnableDelivered && c.GameObject.ActiveInHierarchy)
        {
            c.EnableDelivered = true;
            Safe(c, "OnEnable", static x => x.OnEnable());
            if (!c.Started) _pendingStart.Add(c);
        }
    }

    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf || !go.IsAlive) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform || !c.IsAlive) continue;
            Activate(c);
            if (!go.ActiveInHierarchy) return; // a step deactivated its own object
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].GameObject);
    }

    private void DeactivateTree(GameObject go)
    {
        if (!go.IsAlive) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform) continue;
            if (c.EnableDelivered)
            {
                c.EnableDelivered = false;
                Safe(c, "OnDisable", static x => x.OnDisable());
            }
            _engine.Scheduler.StopAll(c);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) DeactivateTree(children[i].GameObject);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (nowActive) ActivateTree(go);
        else DeactivateTree(go);
    }

    internal void OnEnabledChanged(Component c)
    {
        var go = c.GameObject;
        if (!go.Live || !c.IsAlive) return;
        if (c.Enabled)
        {
            if (go.ActiveInHierarchy) Activate(c);
        }
        else if (c.EnableDelivered)
        {
            c.EnableDelivered = false;
            Safe(c, "OnDisable", static x => x.OnDisable());
        }
    }

    internal void RequestDestroy(EngineObject o)
    {
        if (o is Transform t) o = t.GameObject;
        if (o.IsDestroyPending) return;
        o.IsDestroyPending = true;
        var stage = (o as GameObject ?? (o as Component)?.GameObject)?.Stage;
        (stage?.Destroys ?? _pendingDestroy).Add(o);
    }

    /// <summary>Start steps of components enabled since the last frame, in execution order.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            _startBatch.Sort(static (a, b) => a.TypeInfo.Order != b.TypeInfo.Order ? a.TypeInfo.Order.CompareTo(b.TypeInfo.Order) : a.Sequence.CompareTo(b.Sequence));
            foreach (var c in _startBatch)
            {
                if (c.Started || !c.IsAlive || !c.EnableDelivered) continue;
                c.Started = true;
                Safe(c, "Start", static x => x.Start());
            }
        }
        _startBatch.Clear();
    }

    internal void RunFixedUpdate() => RunList(_fixedUpdates, 0);
    internal void RunUpdate() => RunList(_updates, 1);
    internal void RunLateUpdate() => RunList(_lateUpdates, 2);

    private void RunList(OrderedComponentList list, int step)
    {
        // Components added or dropped by a step wait until the pass is over, so every component
        // in the list is stepped once; the newcomers start next frame anyway.
        int count = list.BeginPass();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (!c.EnableDelivered || !c.Started || !c.IsAlive) continue;
                try
                {
                    switch (step)
                    {
                        case 0: c.FixedUpdate(); break;
                        case 1: c.Update(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception ex) { Report(c, step == 0 ? "FixedUpdate" : step == 1 ? "Update" : "LateUpdate", ex); }
            }
        }
        finally { list.EndPass(); }
    }

    /// <summary>Delivers a contact to every component of the object, enabled or not, while it is active.</summary>
    public void DispatchContact(GameObject target, ContactKind kind, in Contact contact)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy) return;
        _scratch.Clear();
        _scratch.AddRange(target.ComponentList);
        foreach (var c in _scratch)
        {
            if (c is Transform || !c.IsAlive || !c.Awakened) continue;
            if (!target.ActiveInHierarchy) break;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: c.OnTriggerEnter(contact); break;
                    case ContactKind.TriggerExit: c.OnTriggerExit(contact); break;
                    case ContactKind.CollisionEnter: c.OnCollisionEnter(contact); break;
                    case ContactKind.CollisionExit: c.OnCollisionExit(contact); break;
                    case ContactKind.TriggerEnter2D: c.OnTriggerEnter2D(contact); break;
                    case ContactKind.TriggerExit2D: c.OnTriggerExit2D(contact); break;
                    case ContactKind.CollisionEnter2D: c.OnCollisionEnter2D(contact); break;
                    case ContactKind.CollisionExit2D: c.OnCollisionExit2D(contact); break;
                }
            }
            catch (Exception ex) { Report(c, kind.ToString(), ex); }
        }
        _scratch.Clear();
    }

    /// <summary>Applies the destructions asked for during the frame: disable first, then destroy.</summary>
    internal void ApplyDestroys()
    {
        for (int i = 0; i < _pendingDestroy.Count; i++) // destroy steps may destroy more
        {
            var o = _pendingDestroy[i];
            if (!o.IsAlive) continue;
            if (o is GameObject go) DestroyObject(go);
            else if (o is Component c) DestroyComponent(c, removeFromObject: true);
        }
        _pendingDestroy.Clear();
        if (_objectsDirty)
        {
            _objects.RemoveAll(static g => !g.IsAlive);
            _index.Compact();
            _updates.Compact(); _lateUpdates.Compact(); _fixedUpdates.Compact();
            _objectsDirty = false;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Children first, as they are part of the object.
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyObject(children[i].GameObject);
        var list = go.ComponentList;
        for (int i = list.Count - 1; i >= 1; i--) DestroyComponent(list[i], removeFromObject: false);
        go.Transform.DetachFromParentForDestroy();
        go.Transform.IsAlive = false;
        go.IsAlive = false;
        _objectsDirty = true;
        _index.MarkDirty();
        _engine.RaiseObjectDestroyed(go);
    }

    private void DestroyComponent(Component c, bool removeFromObject)
    {
        if (!c.IsAlive) return;
        if (c.EnableDelivered)
        {
            c.EnableDelivered = false;
            Safe(c, "OnDisable", static x => x.OnDisable());
        }
        if (c.Awakened) Safe(c, "OnDestroy", static x => x.OnDestroy());
        _engine.Scheduler.StopAll(c);
        _engine.Scheduler.CancelInvokes(c, null);
        c.IsAlive = false;
        ComponentCount--;
        _objectsDirty = true;
        if (removeFromObject) c.GameObject.RemoveComponent(c);
        _engine.RaiseComponentDestroyed(c);
    }

    /// <summary>Destroys every object that is not persistent (a scene unload).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var go in _objects)
            if (go.IsAlive && go.Transform.Parent is null && !go.Persistent) RequestDestroy(go);
        ApplyDestroys();
        _pendingStart.RemoveAll(static c => !c.IsAlive);
        _faults.Flush();
    }

    internal GameObject? Find(string name, bool activeOnly)
    {
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            string rootName = name[..slash], rest = name[(slash + 1)..];
            if (_index.Named(rootName) is not { } roots) return null;
            foreach (var go in roots)
            {
                if (!go.IsAlive || go.Transform.Parent is not null) continue;
                var t = go.Transform.Find(rest);
                if (t is not null && (!activeOnly || t.GameObject.ActiveInHierarchy)) return t.GameObject;
            }
            return null;
        }
        if (_index.Named(name) is not { } named) return null;
        foreach (var go in named)
            if (go.IsAlive && (!activeOnly || go.ActiveInHierarchy)) return go;
        return null;
    }

    private void Safe(Component c, string step, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { Report(c, step, ex); }
    }

    /// <summary>Logs a step that threw: the first time with its stack, then counted and summed up.</summary>
    internal void Report(Component c, string step, Exception ex) => _faults.Report(c, step, ex);

    /// <summary>Writes the summary lines of steps that kept throwing (scene unload, shutdown).</summary>
    internal void FlushFaults() => _faults.Flush();
}

/// <summary>
/// Components kept sorted by (execution order, creation); removal is lazy. While a pass walks the
/// list, additions and compaction are held back and applied when the pass ends.
/// </summary>
internal sealed class OrderedComponentList
{
    private readonly List<Component> _items = new(256);
    private readonly List<Component> _added = new(16);
    private int _passDepth;
    private bool _compactLater;

    public int Count => _items.Count;
    public Component this[int i] => _items[i];

    /// <summary>Starts a pass; returns how many components it walks.</summary>
    public int BeginPass()
    {
        _passDepth++;
        return _items.Count;
    }

    public void EndPass()
    {
        if (--_passDepth > 0) return;
        if (_compactLater) { _compactLater = false; _items.RemoveAll(static c => !c.IsAlive); }
        if (_added.Count == 0) return;
        // In arrival order, so components of one order stay in creation order.
        foreach (var c in _added) if (c.IsAlive) Insert(c);
        _added.Clear();
    }

    public void Add(Component c)
    {
        if (_passDepth > 0) _added.Add(c);
        else Insert(c);
    }

    private void Insert(Component c)
    {
        int order = c.TypeInfo.Order;
        int i = _items.Count;
        // Most components share order 0 and arrive in sequence: append fast path.
        if (i == 0 || _items[i - 1].TypeInfo.Order <= order) { _items.Add(c); return; }
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_items[mid].TypeInfo.Order <= order) lo = mid + 1; else hi = mid;
        }
        _items.Insert(lo, c);
    }

    public void Compact()
    {
        if (_passDepth > 0) _compactLater = true;
        else _items.RemoveAll(static c => !c.IsAlive);
    }
}
