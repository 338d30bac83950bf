using System.Collections;

namespace Gatehouse.Host;

/// <summary>
/// A behaviour attached to a scene object. The host calls these steps, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in a running scene
///   (a component on an object that starts inactive is created at its first activation);</item>
/// <item><see cref="OnEnable"/> when enabled on an active object (right after Awake if enabled);</item>
/// <item><see cref="Start"/> once, before the component's first frame (ordered by <see cref="ExecutionOrderAttribute"/>);</item>
/// <item>per frame: <see cref="FixedUpdate"/> for each physics step, then <see cref="Update"/>,
///   routine resumption, due delayed calls, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> at once when disabled or when its object goes inactive;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it (or its object) was destroyed,
///   after OnDisable if it was still enabled.</item>
/// </list>
/// Contact steps (OnTriggerEnter and the rest) arrive after the physics step whether or not the
/// component is enabled, but never while its object is inactive. A step that throws is logged
/// with the object's name and the component's type (with its stack the first time, then counted
/// and summed up); the game goes on.
/// Routines run while the component is disabled, and end when it is destroyed, when its object is
/// deactivated, or when stopped. Delayed calls still fire after the object was deactivated.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal bool Awakened;
    internal bool Started;
    internal bool EnableDelivered;
    internal long Sequence;
    internal ComponentTypeInfo TypeInfo = null!;

    /// <summary>Enabled flag of the component itself.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and its enable notification delivered.</summary>
    public bool IsActiveAndEnabled => EnableDelivered && IsAlive;

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>
    /// Called while a scene loads for a component whose object is switched off then, so work its
    /// Awake would do mid-mission can be done ahead. Awake must still find everything as it would.
    /// </summary>
    protected internal virtual void PrepareWhileOff() { }
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Contact contact) { }
    protected internal virtual void OnTriggerExit(Contact contact) { }
    protected internal virtual void OnCollisionEnter(Contact contact) { }
    protected internal virtual void OnCollisionExit(Contact contact) { }
    protected internal virtual void OnTriggerEnter2D(Contact contact) { }
    protected internal virtual void OnTriggerExit2D(Contact contact) { }
    protected internal virtual void OnCollisionEnter2D(Contact contact) { }
    protected internal virtual void OnCollisionExit2D(Contact contact) { }

    // ---- routines ----

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Engine.Current.Scheduler.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Current.Scheduler.StopAll(this);

    // ---- delayed calls by method name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Current.Scheduler.Invoke(this, MethodBinder.Bind(GetType(), methodName), delay);

    public void CancelInvoke() => Engine.Current.Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => Engine.Current.Scheduler.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => Engine.Current.Scheduler.IsInvoking(this, methodName);

    /// <summary>Calls a parameterless method by name at once (animation events and button bindings use this).</summary>
    public void SendMessage(string methodName) => MethodBinder.Bind(GetType(), methodName).Call(this);

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on '{(_gameObject?.Name ?? "?")}'";
}

/// <summary>Steps of components of this type run earlier (smaller) or later (larger) than the default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Names of methods this component calls by name (delayed calls, animation events). They are bound
/// when the type is first added to a scene, so a misspelt name fails while the scene is built.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class CallsByNameAttribute(params string[] methods) : Attribute
{
    public string[] Methods { get; } = methods;
}

/// <summary>What a contact notification says about the other side.</summary>
public readonly record struct Contact(GameObject Other, Component? OtherCollider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public string OtherTag => Other.Tag;
    public string OtherName => Other.Name;
}

public enum ContactKind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit, TriggerEnter2D, TriggerExit2D, CollisionEnter2D, CollisionExit2D }
