using System.Collections.Concurrent;
using System.Reflection;

namespace Gatehouse.Host;

/// <summary>Per-type facts read once: which steps a type overrides, and its execution order.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    public int Order { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }

    // With a component at hand, its steps are found through the methods its virtual calls reach:
    // the same answer as a search by name, without walking every method of the type's ancestry.
    private ComponentTypeInfo(Type type, Component sample)
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overridden(sample.Update);
        HasLateUpdate = Overridden(sample.LateUpdate);
        HasFixedUpdate = Overridden(sample.FixedUpdate);
        MethodBinder.ValidateDeclared(type);
    }

    /// <summary>The facts of a component's own type.</summary>
    public static ComponentTypeInfo Of(Component c)
        => s_cache.TryGetValue(c.GetType(), out var known) ? known : s_cache.GetOrAdd(c.GetType(), static (t, sample) => new ComponentTypeInfo(t, sample), c);

    private static bool Overridden(Action step) => step.Method.DeclaringType != typeof(Component);
}
