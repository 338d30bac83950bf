using System.Runtime.InteropServices;

namespace Gatehouse.Host.Physics;

/// <summary>Two body objects in contact; <see cref="A"/> has the lower instance id.</summary>
internal readonly record struct PairKey(int A, int B, bool Trigger);

internal struct PairInfo
{
    public GameObject A, B;
    public Component? ColliderA, ColliderB;
    public Vector3 Point, NormalTowardA, VelocityAMinusB;
}

internal struct ContactEvent : IComparable<ContactEvent>
{
    public GameObject Target, Other;
    public Component? OtherCollider;
    public ContactKind Kind;
    public Vector3 Point, Normal, RelativeVelocity;
    public bool IsExit;
    public int KeyA, KeyB, Side;

    public readonly int CompareTo(ContactEvent o)
    {
        // Exits before enters, then by the pair's objects in creation order: the same run gives the same order.
        if (IsExit != o.IsExit) return IsExit ? -1 : 1;
        int c = KeyA.CompareTo(o.KeyA);
        if (c != 0) return c;
        c = KeyB.CompareTo(o.KeyB);
        if (c != 0) return c;
        c = ((int)Kind).CompareTo((int)o.Kind); // Enum.CompareTo would box
        return c != 0 ? c : Side.CompareTo(o.Side);
    }
}

/// <summary>
/// Turns the set of touching object pairs seen after each physics step into enter and exit
/// notifications: one enter when a pair first appears, one exit when it goes. Pairs of an object
/// that leaves the simulation are dropped at once; the side still present gets its exit with the
/// next delivery. Allocates nothing once its tables have grown.
/// </summary>
internal sealed class ContactTracker(ContactKind triggerEnter, ContactKind triggerExit, ContactKind collisionEnter, ContactKind collisionExit)
{
    private Dictionary<PairKey, PairInfo> _touching = new(256);
    private Dictionary<PairKey, PairInfo> _seen = new(256);
    private readonly List<ContactEvent> _events = new(64);
    private readonly List<ContactEvent> _dispatching = new(64);
    private readonly List<ContactEvent> _dropped = new(16);
    private readonly List<PairKey> _scratch = new(16);
    private readonly List<int> _carried = new(4);

    public int TouchingCount => _touching.Count;

    public bool IsTouching(GameObject a, GameObject b, bool trigger) => _touching.ContainsKey(Key(a, b, trigger));

    public void BeginCollect() => _seen.Clear();

    /// <summary>Records that two objects touch in this step (repeats are ignored).</summary>
    public void Report(GameObject a, GameObject b, Component? colA, Component? colB, bool trigger, Vector3 point, Vector3 normalTowardA, Vector3 velAMinusB)
    {
        if (ReferenceEquals(a, b)) return;
        var key = Key(a, b, trigger);
        ref var info = ref CollectionsMarshal.GetValueRefOrAddDefault(_seen, key, out bool exists);
        if (exists) return;
        bool swap = a.InstanceId > b.InstanceId;
        info.A = swap ? b : a;
        info.B = swap ? a : b;
        info.ColliderA = swap ? colB : colA;
        info.ColliderB = swap ? colA : colB;
        info.Point = point;
        info.NormalTowardA = swap ? -normalTowardA : normalTowardA;
        info.VelocityAMinusB = swap ? -velAMinusB : velAMinusB;
    }

    /// <summary>
    /// Keeps the solid pairs of <paramref name="go"/> for the coming step even if the simulation does
    /// not report them: a body woken by being moved by hand loses its contacts for that one step.
    /// </summary>
    public void CarrySolidPairs(GameObject go) => _carried.Add(go.InstanceId);

    /// <summary>Compares this step's pairs with the last step's and queues the differences.</summary>
    public void Commit()
    {
        if (_carried.Count > 0)
        {
            foreach (var (key, info) in _touching)
                if (!key.Trigger && (_carried.Contains(key.A) || _carried.Contains(key.B))) _seen.TryAdd(key, info);
            _carried.Clear();
        }
        foreach (var (key, info) in _touching)
            if (!_seen.ContainsKey(key)) Queue(key, info, exit: true, toA: true, toB: true);
        foreach (var (key, info) in _seen)
            if (!_touching.ContainsKey(key)) Queue(key, info, exit: false, toA: true, toB: true);
        (_touching, _seen) = (_seen, _touching);
        _seen.Clear();
    }

    /// <summary>Drops every pair of <paramref name="go"/>; the other sides get their exits with the next delivery.</summary>
    public void Forget(GameObject go)
    {
        if (_touching.Count == 0) return;
        _scratch.Clear();
        int id = go.InstanceId;
        // The table itself, not its Keys view: each of the two tables, swapped every step, would make one.
        foreach (var (key, _) in _touching)
            if (key.A == id || key.B == id) _scratch.Add(key);
        foreach (var key in _scratch)
        {
            if (_touching.Remove(key, out var info))
                QueueTo(_dropped, key, info, exit: true, toA: key.A != id, toB: key.B != id);
        }
        _scratch.Clear();
    }

    /// <summary>Delivers what was queued: exits of dropped pairs first, then this step's changes in a fixed order.</summary>
    public void Deliver(Lifecycle lifecycle)
    {
        if (_dropped.Count == 0 && _events.Count == 0) return;
        _dispatching.Clear();
        _dispatching.AddRange(_dropped);
        _dropped.Clear();
        int first = _dispatching.Count;
        _dispatching.AddRange(_events);
        _events.Clear();
        _dispatching.Sort(first, _dispatching.Count - first, null);
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            var contact = new Contact(e.Other, e.OtherCollider, e.Point, e.Normal, e.RelativeVelocity);
            lifecycle.DispatchContact(e.Target, e.Kind, in contact);
        }
        _dispatching.Clear();
    }

    public void Clear()
    {
        _touching.Clear();
        _seen.Clear();
        _carried.Clear();
        _events.Clear();
        _dropped.Clear();
    }

    private void Queue(PairKey key, in PairInfo info, bool exit, bool toA, bool toB) => QueueTo(_events, key, info, exit, toA, toB);

    private void QueueTo(List<ContactEvent> sink, PairKey key, in PairInfo info, bool exit, bool toA, bool toB)
    {
        var kind = key.Trigger ? (exit ? triggerExit : triggerEnter) : (exit ? collisionExit : collisionEnter);
        if (toA)
            sink.Add(new ContactEvent
            {
                Target = info.A, Other = info.B, OtherCollider = info.ColliderB, Kind = kind, IsExit = exit,
                Point = info.Point, Normal = info.NormalTowardA, RelativeVelocity = info.VelocityAMinusB,
                KeyA = key.A, KeyB = key.B, Side = 0,
            });
        if (toB)
            sink.Add(new ContactEvent
            {
                Target = info.B, Other = info.A, OtherCollider = info.ColliderA, Kind = kind, IsExit = exit,
                Point = info.Point, Normal = -info.NormalTowardA, RelativeVelocity = -info.VelocityAMinusB,
                KeyA = key.A, KeyB = key.B, Side = 1,
            });
    }

    private static PairKey Key(GameObject a, GameObject b, bool trigger)
    {
        int ia = a.InstanceId, ib = b.InstanceId;
        return ia < ib ? new PairKey(ia, ib, trigger) : new PairKey(ib, ia, trigger);
    }
}
