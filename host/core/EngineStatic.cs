namespace Gatehouse.Host;

/// <summary>How long an <see cref="EngineStatic{T}"/> keeps its value.</summary>
public enum StaticScope
{
    /// <summary>Until changed or the engine goes (settings-like flags, the narration manager).</summary>
    Engine,
    /// <summary>Back to its initial value when the active scene unloads (a scene's own singletons).</summary>
    Scene,
}

/// <summary>
/// A value that component code reads and writes like a static field but that lives in the current
/// engine, so two engines in one process (tests side by side) never see each other's. A value that
/// holds a component or an object is cleared when that is destroyed. Keep one in a
/// <c>static readonly</c> field and wrap it in a static property of the old name.
/// </summary>
public sealed class EngineStatic<T>
{
    private static readonly bool s_reference = !typeof(T).IsValueType;
    private readonly int _slot;

    public EngineStatic(StaticScope scope = StaticScope.Engine, T initial = default!)
    {
        _slot = EngineStatics.NewSlot();
        Scope = scope;
        Initial = initial;
    }

    public StaticScope Scope { get; }
    public T Initial { get; }

    /// <summary>The current engine's value; the initial one while no engine runs (resetting it then is a no-op).</summary>
    public T Value
    {
        get => Engine.HasCurrent ? Get(Engine.Current) : Initial;
        set
        {
            if (Engine.HasCurrent) Set(Engine.Current, value);
            else if (!EqualityComparer<T>.Default.Equals(value, Initial)) throw new InvalidOperationException("No engine is running.");
        }
    }

    public T Get(Engine engine) => engine.Statics.Find(_slot) is Cell c ? c.Value : Initial;

    public void Set(Engine engine, T value)
    {
        var statics = engine.Statics;
        if (statics.Find(_slot) is Cell c) c.Value = value;
        else statics.Put(_slot, new Cell(this) { Value = value });
    }

    private sealed class Cell(EngineStatic<T> owner) : EngineStatics.Cell
    {
        public T Value = owner.Initial;
        public override StaticScope Scope => owner.Scope;
        public override void Reset() => Value = owner.Initial;
        public override bool Holds(object o) => s_reference && ReferenceEquals(Value, o);
    }
}

/// <summary>The per-engine store behind every <see cref="EngineStatic{T}"/>.</summary>
public sealed class EngineStatics : EngineSystem
{
    private static int s_slots;
    private Cell?[] _cells = new Cell?[32];

    internal static int NewSlot() => Interlocked.Increment(ref s_slots) - 1;

    internal Cell? Find(int slot) => slot < _cells.Length ? _cells[slot] : null;

    internal void Put(int slot, Cell cell)
    {
        if (slot >= _cells.Length) Array.Resize(ref _cells, Math.Max(slot + 1, _cells.Length * 2));
        _cells[slot] = cell;
    }

    protected internal override void SceneUnloaded()
    {
        foreach (var c in _cells) if (c is { Scope: StaticScope.Scene }) c.Reset();
    }

    protected internal override void ComponentDestroyed(Component c) => Release(c);
    protected internal override void ObjectDestroyed(GameObject go) => Release(go);

    private void Release(object o)
    {
        foreach (var c in _cells) if (c is not null && c.Holds(o)) c.Reset();
    }

    internal abstract class Cell
    {
        public abstract StaticScope Scope { get; }
        public abstract void Reset();
        public abstract bool Holds(object o);
    }
}
