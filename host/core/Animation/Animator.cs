using System.Collections.Concurrent;

namespace Gatehouse.Host.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the joints under its object.
///
/// Enabling the animator starts its default state from the beginning; disabling freezes the pose.
/// Every frame (after the components' updates, on scaled time unless <see cref="UseUnscaledTime"/>)
/// it evaluates the integer-parameter transitions, advances the state, calls the events it
/// passed, follows the state's <c>Then</c> when the clip ends, and poses the joints.
///
/// Keys are offsets from the rest pose the joints had when the animator was set up: a joint's
/// local rotation is rest × key and its local position rest + key, so a door clip works wherever
/// the door is placed. Joints no key of the current state touches go back to their rest pose.
///
/// Normalized time is seconds into the state over the clip length; it keeps growing past 1
/// (a looping state's pass n runs from n to n + 1). An event at normalized time e fires when
/// the state's time moves past e + n for some pass n, once per pass. A state entered at time 0
/// also fires its events at exactly 0; a state entered later (for instance by
/// <c>Play(state, 0, 1)</c>) fires nothing until its time moves on.
/// Events call the named parameterless method on every component of the animator's object that
/// has one; the names are bound when the animator is set up, and a name that no component has
/// is reported in the log then.
/// </summary>
[ExecutionOrder(1000)]
public sealed class Animator : Component, ICloneHook
{
    private static readonly ConcurrentDictionary<(Type, string), BoundMethod?> s_binds = new();

    /// <summary>The state machine; shared by every animator that uses it.</summary>
    public AnimatorController? Controller;
    /// <summary>Multiplies every state's speed.</summary>
    public float Speed = 1f;
    /// <summary>Keep playing while the game is paused (menu figures).</summary>
    public bool UseUnscaledTime;

    private AnimatorController? _bound;
    private Avatar? _avatar;
    private readonly Dictionary<string, int> _params = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventTarget[]> _eventTargets = new(StringComparer.Ordinal);
    // Per clip, the track posing each joint (null: the joint rests in that clip).
    private readonly Dictionary<AnimationClip, JointTrack?[]> _trackMaps = new();
    private readonly Dictionary<Transform, (Quaternion rot, Vector3 pos)> _rest = new();
    private Joint[] _joints = [];
    private Quaternion[] _fromRot = [];
    private Vector3[] _fromPos = [];
    private AnimatorState? _state;
    private float _time;
    private bool _entryInclusive;
    private int _entries;
    private float _blend, _blendLength;

    // Bound while the scene loaded (the figure shows later); the first use checks that the
    // rig, its rest pose and the object's components are still what the binding was made from.
    private bool _boundAhead, _quiet, _bindFailed;
    private int _aheadComponents;
    private long _aheadLastSequence;

    private struct Joint
    {
        public string Name;
        public Transform T;
        public Quaternion RestRot;
        public Vector3 RestPos;
        public bool Rotated, Moved;
    }

    private readonly record struct EventTarget(Component Component, BoundMethod Method);

    /// <summary>The figure's look; setting it recolours the figure at once.</summary>
    public Avatar? Avatar
    {
        get => _avatar;
        set
        {
            _avatar = value;
            if (value is not null) value.ApplyTo(GameObject);
        }
    }

    public AnimatorState? CurrentState => _state;
    public string CurrentStateName => _state?.Name ?? "";
    /// <summary>Seconds into the current state over its clip length; grows past 1.</summary>
    public float NormalizedTime => _state is null ? 0 : _time / _state.Clip.Length;
    public bool IsInState(string name) => _state is not null && _state.Name == name;
    public bool HasState(string name) => Controller?.HasState(name) ?? false;
    /// <summary>Whether a cross-fade is still mixing in the current state.</summary>
    public bool IsBlending => _blendLength > 0 && _blend < _blendLength;

    protected internal override void Awake()
    {
        EnsureBound();
        if (_avatar is not null) _avatar.ApplyTo(GameObject);
    }

    protected internal override void OnEnable()
    {
        if (!EnsureBound()) return;
        Enter(_bound!.Find(_bound.DefaultState!)!, 0f, 0f);
    }

    protected internal override void Update()
    {
        // A controller given after the animator was enabled starts its default state now.
        if (_state is null && EnsureBound()) Enter(_bound!.Find(_bound.DefaultState!)!, 0f, 0f);
        Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Switches to <paramref name="stateName"/> at once and poses it; normalized time 1 lands on the clip's last frame.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Switch(stateName, layer, normalizedTime, 0f);

    /// <summary>Like <see cref="Play"/> but mixes from the current pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0, float normalizedTime = 0f) => Switch(stateName, layer, normalizedTime, seconds);

    private void Switch(string stateName, int layer, float normalizedTime, float blend)
    {
        if (layer is not (0 or -1)) throw new ArgumentOutOfRangeException(nameof(layer), $"Animator on '{Name}' has only layer 0 (asked for layer {layer})");
        if (!EnsureBound()) return;
        var s = _bound!.Find(stateName);
        if (s is null)
        {
            Log.Warning($"Animator on '{Name}': no state named \"{stateName}\" in \"{_bound.Name}\"; nothing played");
            return;
        }
        if (float.IsNaN(normalizedTime) || normalizedTime < 0) normalizedTime = 0;
        Enter(s, normalizedTime * s.Clip.Length, float.IsNaN(blend) ? 0 : Math.Max(0, blend));
    }

    public void SetInteger(string name, int value)
    {
        if (!EnsureBound()) return;
        if (!_params.ContainsKey(name))
        {
            Log.Warning($"Animator on '{Name}': no parameter named \"{name}\" in \"{_bound!.Name}\"");
            return;
        }
        _params[name] = value;
    }

    public int GetInteger(string name) => EnsureBound() && _params.TryGetValue(name, out int v) ? v : 0;

    /// <summary>Advances by <paramref name="dt"/> seconds as a frame would (the frame loop calls it; tools may too).</summary>
    public void Advance(float dt)
    {
        if (_state is null || !(dt >= 0)) return;
        if (TakeParameterTransition()) { Pose(); return; }
        var s = _state;
        float len = s.Clip.Length;
        float n0 = _time / len;
        float step = dt * Speed * s.Speed;
        _time += step;
        if (_blendLength > 0) _blend += step;
        float n1 = _time / len;
        bool inclusive = _entryInclusive;
        _entryInclusive = false;
        if (s.Events.Count > 0 && !FireEvents(s, n0, n1, inclusive)) return; // an event switched state
        if (s.Next is { } next && n1 >= 1f)
        {
            Enter(_bound!.Find(next)!, 0f, s.NextBlendSeconds);
            return;
        }
        Pose();
    }

    // Returns false when an event handler switched state (the new state is already posed).
    private bool FireEvents(AnimatorState s, float n0, float n1, bool inclusive)
    {
        int entries = _entries;
        var events = s.Events;
        int firstPass = s.Loop ? (int)MathF.Floor(n0) : 0;
        int lastPass = s.Loop ? (int)MathF.Floor(n1) : 0;
        if (lastPass - firstPass > 64) firstPass = lastPass - 64; // a huge step must not spin
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = pass + events[i].NormalizedTime;
                if (at > n1) break;
                if (at < n0 || (at == n0 && !inclusive)) continue;
                Call(events[i]);
                // A handler that switched state or put the object away ends this pass.
                if (_entries != entries || _state != s || !GameObject.ActiveInHierarchy) return false;
            }
        }
        return true;
    }

    private void Call(AnimationEvent e)
    {
        if (!_eventTargets.TryGetValue(e.Method, out var targets)) return;
        foreach (var t in targets)
        {
            if (!t.Component.IsAlive) continue;
            try { t.Method.Call(t.Component); }
            catch (Exception ex)
            {
                Log.Error($"animation event \"{e.Method}\" of state \"{CurrentStateName}\" on '{Name}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private bool TakeParameterTransition()
    {
        var s = _state!;
        // Index loops: a foreach over the read-only lists would box an enumerator every frame.
        var own = s.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (own[i] is var t && t.Target != s.Name && _params.TryGetValue(t.Parameter, out int v) && t.Holds(v)) { Enter(_bound!.Find(t.Target)!, 0f, t.BlendSeconds, pose: false); return true; }
        var any = _bound!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
            if (any[i] is var t && t.Target != s.Name && _params.TryGetValue(t.Parameter, out int v) && t.Holds(v)) { Enter(_bound.Find(t.Target)!, 0f, t.BlendSeconds, pose: false); return true; }
        return false;
    }

    private void Enter(AnimatorState s, float seconds, float blend, bool pose = true)
    {
        if (blend > 0 && _state is not null)
        {
            for (int i = 0; i < _joints.Length; i++)
            {
                _fromRot[i] = _joints[i].T.LocalRotation;
                _fromPos[i] = _joints[i].T.LocalPosition;
            }
            _blend = 0;
            _blendLength = blend;
        }
        else _blendLength = 0;
        _state = s;
        _time = seconds;
        _entryInclusive = seconds == 0;
        _entries++;
        if (pose) Pose();
    }

    private void Pose()
    {
        var s = _state;
        if (s is null || _joints.Length == 0) return;
        var clip = s.Clip;
        float len = clip.Length;
        float t;
        if (s.Loop)
        {
            t = _time % len;
            if (t == 0 && _time > 0) t = len; // an exact end of a pass shows the last frame
        }
        else t = Math.Min(_time, len);

        float w = _blendLength > 0 ? Math.Clamp(_blend / _blendLength, 0f, 1f) : 1f;
        var tracks = _trackMaps[clip];
        for (int j = 0; j < _joints.Length; j++)
        {
            ref var jt = ref _joints[j];
            if (!jt.T.IsAlive) continue;
            Quaternion rot = jt.RestRot;
            Vector3 pos = jt.RestPos;
            if (tracks[j] is { } track)
            {
                if (track.HasRotation) rot = jt.RestRot * track.SampleRotation(t);
                if (track.HasPosition) pos = jt.RestPos + track.SamplePosition(t);
            }
            if (w < 1f)
            {
                rot = Quaternion.Slerp(_fromRot[j], rot, w);
                pos = Vector3.Lerp(_fromPos[j], pos, w);
            }
            if (jt.Rotated) jt.T.LocalRotation = rot;
            if (jt.Moved) jt.T.LocalPosition = pos;
        }
    }

    /// <summary>Binds joints, parameters and event methods for the current controller; false when there is none.</summary>
    private bool EnsureBound()
    {
        if (_boundAhead)
        {
            _boundAhead = false;
            if (!AheadStillHolds()) Unbind();
        }
        var c = Controller;
        if (c is null) return false;
        if (ReferenceEquals(c, _bound)) return true;
        c.Validate();
        _bound = c;
        _state = null;
        _params.Clear();
        foreach (var (k, v) in c.Parameters) _params[k] = v;
        BindJoints(c);
        BindEvents(c);
        return true;
    }

    protected internal override void PrepareWhileOff()
    {
        // A copy carries its original's rest pose, which a binding made here must not replace.
        if (Controller is null || _bound is not null || _rest.Count > 0) return;
        _quiet = true;
        _bindFailed = false;
        try { EnsureBound(); }
        catch (Exception) { _bindFailed = true; }
        finally { _quiet = false; }
        // Whatever would be reported is left for the binding at first use to report.
        if (_bindFailed) { Unbind(); return; }
        _boundAhead = true;
        (_aheadComponents, _aheadLastSequence) = ComponentStamp();
    }

    private (int count, long last) ComponentStamp()
    {
        int n = 0;
        long last = 0;
        var list = GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsAlive) continue;
            n++;
            last = Math.Max(last, list[i].Sequence);
        }
        return (n, last);
    }

    private bool AheadStillHolds()
    {
        var c = _bound!;
        if (!ReferenceEquals(Controller, c) || ComponentStamp() != (_aheadComponents, _aheadLastSequence)) return false;
        if (_params.Count != c.Parameters.Count) return false;
        foreach (var (k, v) in c.Parameters)
            if (!_params.TryGetValue(k, out int mine) || mine != v) return false;
        foreach (ref var jt in _joints.AsSpan())
        {
            var t = jt.Name.Length == 0 ? Transform : FindJoint(Transform, jt.Name);
            if (!ReferenceEquals(t, jt.T) || !t.IsAlive) return false;
            var rest = _rest[t];
            if (t.LocalRotation != rest.rot || t.LocalPosition != rest.pos) return false;
        }
        return true;
    }

    private void Unbind()
    {
        _bound = null;
        _state = null;
        _params.Clear();
        _eventTargets.Clear();
        _trackMaps.Clear();
        _rest.Clear();
        _joints = [];
        _fromRot = [];
        _fromPos = [];
    }

    private void BindJoints(AnimatorController c)
    {
        int most = 0;
        foreach (var s in c.States) most = Math.Max(most, s.Clip.Tracks.Count);
        var joints = new List<Joint>(most);
        var index = new Dictionary<string, int>(most, StringComparer.Ordinal);
        _trackMaps.Clear();
        _trackMaps.EnsureCapacity(c.States.Count);
        var maps = new List<(AnimationClip clip, int[] map)>(c.States.Count);
        _rest.EnsureCapacity(most);
        foreach (var s in c.States)
        {
            var clip = s.Clip;
            if (_trackMaps.ContainsKey(clip)) continue;
            var map = new int[clip.Tracks.Count];
            for (int k = 0; k < map.Length; k++)
            {
                var track = clip.Tracks[k];
                if (!index.TryGetValue(track.Joint, out int j))
                {
                    var t = track.Joint.Length == 0 ? Transform : FindJoint(Transform, track.Joint);
                    if (t is null)
                    {
                        if (_quiet) _bindFailed = true;
                        else Log.Warning($"Animator on '{Name}': clip \"{clip.Name}\" poses a joint \"{track.Joint}\" that the object does not have");
                        j = -1;
                    }
                    else
                    {
                        // The rest pose is the one first seen, so a second controller does not take a posed joint as rest.
                        if (!_rest.TryGetValue(t, out var rest)) _rest[t] = rest = (t.LocalRotation, t.LocalPosition);
                        j = joints.Count;
                        joints.Add(new Joint { Name = track.Joint, T = t, RestRot = rest.rot, RestPos = rest.pos });
                    }
                    index[track.Joint] = j;
                }
                map[k] = j;
                if (j >= 0)
                {
                    var jt = joints[j];
                    jt.Rotated |= track.HasRotation;
                    jt.Moved |= track.HasPosition;
                    joints[j] = jt;
                }
            }
            _trackMaps[clip] = [];
            maps.Add((clip, map));
        }
        // Turned round once joints are all known, so a pose looks each joint's track up instead of scanning them all.
        foreach (var (clip, map) in maps)
        {
            var byJoint = new JointTrack?[joints.Count];
            for (int k = 0; k < map.Length; k++)
                if (map[k] >= 0) byJoint[map[k]] = clip.Tracks[k];
            _trackMaps[clip] = byJoint;
        }
        _joints = joints.ToArray();
        _fromRot = new Quaternion[_joints.Length];
        _fromPos = new Vector3[_joints.Length];
    }

    private static Transform? FindJoint(Transform root, string name)
    {
        // By index: a figure activated mid-mission walks its whole rig once per joint.
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.Name == name) return child;
            var deeper = FindJoint(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    private void BindEvents(AnimatorController c)
    {
        _eventTargets.Clear();
        var comps = new List<Component>();
        GameObject.GetComponents(comps);
        var found = new List<EventTarget>();
        // Each method once, in the order the states first name it (the table itself tells which are done).
        var states = c.States;
        for (int si = 0; si < states.Count; si++)
        {
            var events = states[si].Events;
            for (int ei = 0; ei < events.Count; ei++)
            {
                string method = events[ei].Method;
                if (_eventTargets.ContainsKey(method)) continue;
                found.Clear();
                foreach (var comp in comps)
                {
                    if (comp is Transform) continue;
                    var bound = s_binds.GetOrAdd((comp.GetType(), method), static key => MethodBinder.TryBind(key.Item1, key.Item2, out var b) ? b : null);
                    if (bound is not null) found.Add(new EventTarget(comp, bound));
                }
                if (found.Count == 0 && _quiet) _bindFailed = true;
                else if (found.Count == 0)
                    Log.Error($"Animator on '{Name}': animation event \"{method}\" of state \"{states[si].Name}\" names a method that no component of '{Name}' has");
                _eventTargets[method] = found.ToArray();
            }
        }
    }

    /// <summary>Names of event methods that no component of the object has (empty when all are bound).</summary>
    public IReadOnlyList<string> UnboundEvents()
    {
        EnsureBound();
        return _eventTargets.Where(kv => kv.Value.Length == 0).Select(kv => kv.Key).ToList();
    }

    void ICloneHook.OnCloned(Component original)
    {
        var o = (Animator)original;
        _avatar = o._avatar;
        // A copy of a posed figure keeps the original's rest pose, not the pose it was copied in.
        foreach (var (joint, rest) in o._rest)
            if (Corresponding(o.Transform, joint, Transform) is { } mine) _rest[mine] = rest;
    }

    // The transform at the same place under copyRoot as joint is under root.
    private static Transform? Corresponding(Transform root, Transform joint, Transform copyRoot)
    {
        var steps = new List<int>();
        for (var t = joint; t != root; t = t.Parent)
        {
            if (t.Parent is null) return null;
            steps.Add(t.GetSiblingIndex());
        }
        var c = copyRoot;
        for (int i = steps.Count - 1; i >= 0; i--)
        {
            if (steps[i] >= c.ChildCount) return null;
            c = c.GetChild(steps[i]);
        }
        return c;
    }
}
