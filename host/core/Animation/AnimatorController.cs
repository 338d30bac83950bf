namespace Gatehouse.Host.Animation;

/// <summary>How an integer parameter is compared in a transition's condition.</summary>
public enum Compare { Equal, NotEqual, Greater, Less }

/// <summary>A state change taken when an integer parameter meets a condition.</summary>
public sealed record ParameterTransition(string Target, string Parameter, Compare Mode, int Value, float BlendSeconds)
{
    public bool Holds(int value) => Mode switch
    {
        Compare.Equal => value == Value,
        Compare.NotEqual => value != Value,
        Compare.Greater => value > Value,
        _ => value < Value,
    };
}

/// <summary>A method called by name on the animator's object when a state passes a normalized time.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Method);

/// <summary>
/// One state of a controller: its clip, whether it loops or holds its last frame, the state that
/// follows when the clip ends, its events and its parameter-driven transitions.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimationEvent> _events = new();
    private readonly List<ParameterTransition> _transitions = new();

    internal AnimatorState(AnimatorController owner, string name, AnimationClip clip, bool loop)
    {
        Controller = owner;
        Name = name;
        Clip = clip;
        Loop = loop;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Loops forever, or holds the last frame.</summary>
    public bool Loop { get; }
    /// <summary>Playback rate; 2 plays the clip in half its length.</summary>
    public float Speed { get; private set; } = 1f;
    /// <summary>State entered when the clip reaches its end (normalized time 1), or null to stay.</summary>
    public string? Next { get; private set; }
    public float NextBlendSeconds { get; private set; }
    /// <summary>Events in normalized-time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    public IReadOnlyList<ParameterTransition> Transitions => _transitions;

    public AnimatorState WithSpeed(float speed)
    {
        if (!(speed > 0) || float.IsInfinity(speed)) throw new ArgumentOutOfRangeException(nameof(speed), $"state \"{Name}\": speed must be above 0");
        Speed = speed;
        return this;
    }

    /// <summary>Goes on to <paramref name="state"/> when the clip ends (the first pass, for a looping clip).</summary>
    public AnimatorState Then(string state, float blendSeconds = 0f)
    {
        Next = state;
        NextBlendSeconds = Math.Max(0f, blendSeconds);
        return this;
    }

    /// <summary>Calls <paramref name="method"/> on the animator's object when the state passes <paramref name="normalizedTime"/> (0..1), once per pass.</summary>
    public AnimatorState OnEvent(float normalizedTime, string method)
    {
        if (float.IsNaN(normalizedTime) || normalizedTime < 0 || normalizedTime > 1)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), $"state \"{Name}\": event \"{method}\" at {normalizedTime} is outside 0..1");
        if (string.IsNullOrEmpty(method)) throw new ArgumentException($"state \"{Name}\": an event needs a method name");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].NormalizedTime > normalizedTime) i--;
        _events.Insert(i, new AnimationEvent(normalizedTime, method));
        return this;
    }

    /// <summary>Leaves for <paramref name="target"/> while the integer parameter meets the condition.</summary>
    public AnimatorState When(string parameter, Compare mode, int value, string target, float blendSeconds = 0.15f)
    {
        _transitions.Add(new ParameterTransition(target, parameter, mode, value, Math.Max(0f, blendSeconds)));
        return this;
    }
}

/// <summary>
/// The shared definition of a state machine: states by name, a default state, integer parameters
/// with their starting values and transitions from any state. Built once in code and shared by
/// every animator that uses it; <see cref="Validate"/> checks its names.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _order = new();
    private readonly Dictionary<string, int> _parameters = new(StringComparer.Ordinal);
    private readonly List<ParameterTransition> _anyState = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    /// <summary>State played when the animator is enabled; the first state added unless set.</summary>
    public string? DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => _order;
    public IReadOnlyDictionary<string, int> Parameters => _parameters;
    public IReadOnlyList<ParameterTransition> AnyStateTransitions => _anyState;

    public AnimatorState AddState(string name, AnimationClip clip, bool loop)
    {
        if (_states.ContainsKey(name)) throw new InvalidOperationException($"controller \"{Name}\" already has a state \"{name}\"");
        var s = new AnimatorState(this, name, clip, loop);
        _states[name] = s;
        _order.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimatorController AddParameter(string name, int defaultValue = 0)
    {
        _parameters[name] = defaultValue;
        return this;
    }

    /// <summary>From whatever state is playing (except the target itself), go to <paramref name="target"/> while the condition holds.</summary>
    public AnimatorController AnyState(string parameter, Compare mode, int value, string target, float blendSeconds = 0.15f)
    {
        _anyState.Add(new ParameterTransition(target, parameter, mode, value, Math.Max(0f, blendSeconds)));
        return this;
    }

    public AnimatorState? Find(string name) => _states.TryGetValue(name, out var s) ? s : null;
    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Every method name its events call, once each.</summary>
    public IEnumerable<string> EventMethods() => _order.SelectMany(s => s.Events).Select(e => e.Method).Distinct(StringComparer.Ordinal);

    /// <summary>Throws naming the first state, parameter or default that does not exist.</summary>
    public void Validate()
    {
        if (DefaultState is null) throw new InvalidOperationException($"controller \"{Name}\" has no states");
        if (!HasState(DefaultState)) throw new InvalidOperationException($"controller \"{Name}\": default state \"{DefaultState}\" does not exist");
        foreach (var s in _order)
        {
            if (s.Next is { } n && !HasState(n)) throw new InvalidOperationException($"controller \"{Name}\": state \"{s.Name}\" goes on to \"{n}\", which does not exist");
            foreach (var t in s.Transitions) CheckTransition(t, s.Name);
        }
        foreach (var t in _anyState) CheckTransition(t, "any state");
    }

    private void CheckTransition(ParameterTransition t, string from)
    {
        if (!HasState(t.Target)) throw new InvalidOperationException($"controller \"{Name}\": transition from {from} goes to \"{t.Target}\", which does not exist");
        if (!_parameters.ContainsKey(t.Parameter)) throw new InvalidOperationException($"controller \"{Name}\": transition from {from} reads parameter \"{t.Parameter}\", which does not exist");
    }
}
