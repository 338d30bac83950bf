namespace Gatehouse.Host;

/// <summary>
/// A scene object: name, tag, layer, active flag, transform and attached components.
/// Objects are created by scene builders or at run time; either way they belong to the
/// engine's current scene unless marked persistent.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private string _name;
    private string _tag = "Untagged";

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        _name = name ?? "";
        Transform = new Transform(this);
        _components.Add(Transform);
        Engine.Current.Lifecycle.Register(this);
        if (parent is not null) Transform.SetParent(parent.Transform, false);
    }

    public override string Name
    {
        get => _name;
        set
        {
            value ??= "";
            if (string.Equals(_name, value, StringComparison.Ordinal)) return;
            string from = _name;
            _name = value;
            Index?.Renamed(this, from);
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            string from = _tag;
            _tag = value;
            Index?.Retagged(this, from);
        }
    }

    /// <summary>Creation number in the engine: the order of the scene's object list.</summary>
    internal long Created { get; set; }
    internal ObjectIndex? Index { get; set; }
    /// <summary>Layer index into <see cref="Layers"/>; 0 is "Default".</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool Persistent { get; internal set; }

    /// <summary>Active and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The scene being built ahead that holds this object until its load is activated, or null.</summary>
    internal SceneStage? Stage { get; set; }

    /// <summary>True once the object has been brought into a running scene (creation steps may run).</summary>
    internal bool Live { get; set; }

    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (Live && wasActive != isActive) Engine.Current.Lifecycle.OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        Engine.Current.Lifecycle.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> sink) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) sink.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: a foreach over the read-only list would box an enumerator per level of the walk.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> sink, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(sink);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(sink, includeInactive);
    }

    /// <summary>An active object with this exact name, or null. A '/' path walks from a root.</summary>
    public static GameObject? Find(string name) => Engine.Current.Lifecycle.Find(name, activeOnly: true);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.Lifecycle.FindWithTag(tag);

    /// <summary>Like <see cref="Find"/> but also returns inactive objects.</summary>
    public static GameObject? FindIncludingInactive(string name) => Engine.Current.Lifecycle.Find(name, activeOnly: false);

    /// <summary>Copies a template object with its children and components' public fields.</summary>
    public static GameObject Instantiate(GameObject template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        => Cloner.Clone(template, position, rotation, parent);
}
