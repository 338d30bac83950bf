namespace Gatehouse.Host.Physics;

/// <summary>
/// Names of the 32 object layers (<see cref="GameObject.Layer"/>) and masks built from them.
/// Layer 0 is "Default" and layer 2 "Ignore Raycast"; scenes name the others with <see cref="Define"/>.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>What queries cover when not told otherwise: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string?[] s_builtIn = CreateNames();

    private static string?[] CreateNames()
    {
        var n = new string?[32];
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        return n;
    }

    /// <summary>The layer names one engine's scenes gave; the built-in ones while no engine runs.</summary>
    public sealed class Names : EngineSystem
    {
        internal readonly string?[] Of = (string?[])s_builtIn.Clone();
        public static Names For(Engine e) => e.GetSystem<Names>() ?? e.AddSystem(new Names());
    }

    private static string?[] CurrentNames => Engine.HasCurrent ? Names.For(Engine.Current).Of : s_builtIn;

    /// <summary>Gives layer <paramref name="index"/> (3, 6..31) a name.</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), "Layers are numbered 0 to 31.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != index) throw new ArgumentException($"Layer name \"{name}\" is already layer {existing}.", nameof(name));
        Names.For(Engine.Current).Of[index] = name;
    }

    /// <summary>The layer's name, or an empty string when it has none.</summary>
    public static string LayerToName(int index) => index is >= 0 and <= 31 ? CurrentNames[index] ?? "" : "";

    /// <summary>The layer of that exact name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        var names = CurrentNames;
        for (int i = 0; i < 32; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int i = NameToLayer(name);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    internal static bool InMask(int layer, int mask) => (mask & (1 << (layer & 31))) != 0;
}
