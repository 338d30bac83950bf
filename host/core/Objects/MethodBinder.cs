using System.Collections.Concurrent;
using System.Reflection;

namespace Gatehouse.Host;

/// <summary>A parameterless instance method bound once by name; calling it allocates nothing.</summary>
public sealed class BoundMethod
{
    private readonly Action<Component> _call;
    internal BoundMethod(Type type, string name, Action<Component> call) { Type = type; Name = name; _call = call; }
    public Type Type { get; }
    public string Name { get; }
    public void Call(Component target) => _call(target);
}

/// <summary>Binds method names used by delayed calls, animation events and button bindings.</summary>
public static class MethodBinder
{
    private static readonly ConcurrentDictionary<(Type, string), BoundMethod> s_cache = new();

    /// <summary>Binds or throws <see cref="MissingMethodException"/> naming the type and the method.</summary>
    public static BoundMethod Bind(Type type, string name)
    {
        if (s_cache.TryGetValue((type, name), out var bound)) return bound;
        return s_cache.GetOrAdd((type, name), static key => Create(key.Item1, key.Item2));
    }

    // False exactly where Bind would throw: animation events ask many components for names they
    // lack, and a thrown exception each time cost a frame of a mission over 10 ms.
    public static bool TryBind(Type type, string name, out BoundMethod? bound)
    {
        if (s_cache.TryGetValue((type, name), out bound)) return true;
        if (Find(type, name) is null) { bound = null; return false; }
        bound = Bind(type, name);
        return true;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
            method = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, binder: null, Type.EmptyTypes, modifiers: null);
        if (method is null || method.ReturnType != typeof(void) && !typeof(System.Collections.IEnumerator).IsAssignableFrom(method.ReturnType))
            return null;
        return method;
    }

    private static BoundMethod Create(Type type, string name)
    {
        var method = Find(type, name)
            ?? throw new MissingMethodException($"{type.Name} has no parameterless method named \"{name}\" to call by name.");
        // An open delegate over the declaring type (virtual methods still dispatch on the target);
        // compiling an expression instead costs about a millisecond a method, and far more the first time.
        var declaring = method.DeclaringType!;
        var maker = method.ReturnType == typeof(void) ? s_action : s_routine;
        var call = (Action<Component>)maker.MakeGenericMethod(declaring).Invoke(null, [method])!;
        return new BoundMethod(type, name, call);
    }

    private static readonly MethodInfo s_action = typeof(MethodBinder).GetMethod(nameof(ActionOf), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo s_routine = typeof(MethodBinder).GetMethod(nameof(RoutineOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component> ActionOf<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    // A routine called by name is started as a routine on the component.
    private static Action<Component> RoutineOf<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Func<T, System.Collections.IEnumerator>>();
        return c => c.StartCoroutine(call((T)(object)c));
    }

    /// <summary>Binds every name a type declares with <see cref="CallsByNameAttribute"/>.</summary>
    public static void ValidateDeclared(Type type)
    {
        foreach (var attr in type.GetCustomAttributes<CallsByNameAttribute>(inherit: true))
            foreach (var m in attr.Methods) Bind(type, m);
    }
}
