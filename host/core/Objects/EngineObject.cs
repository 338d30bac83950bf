using System.Diagnostics.CodeAnalysis;

namespace Gatehouse.Host;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays in memory while something
/// holds it, but tests as empty: <c>if (obj)</c> and <see cref="IsAlive"/> are the one cheap check.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>Unique per process; stable for the object's life.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>False once the end-of-frame destruction has removed it.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Destroy has been asked for; the removal happens at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => o is not null && o.IsAlive;

    public static bool Alive([NotNullWhen(true)] EngineObject? o) => o is not null && o.IsAlive;

    /// <summary>Destroy at the end of the current frame (disable notification first, then destroy).</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || !o.IsAlive) return;
        Engine.Current.Lifecycle.RequestDestroy(o);
    }

    /// <summary>Makes a root object survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.Persistent = true;

    public override string ToString() => $"{GetType().Name}({Name})";
}
