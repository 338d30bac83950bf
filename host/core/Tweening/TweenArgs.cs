/*
 * Collects loosely typed tween settings by name and checks them only when they are read. Values
 * enter through Hash, the indexer or a collection initializer, all of which go through Add, where
 * just null values are refused. The typed getters then convert a stored value, return null or the
 * caller's fallback when the key is absent, and throw ArgumentException when the value has the
 * wrong type. A misspelt key is therefore stored without complaint and shows up only through
 * UnknownKeys.
 */
using System.Collections;

namespace Gatehouse.Host.Tweening;

/// <summary>
/// Named tween arguments, written the way the menu code writes them:
/// <c>TweenArgs.Hash("y", -114f, "time", 0.5f, "islocal", true, "easeType", "easeOutElastic")</c>.
/// Keys are case-insensitive. Known keys: "x", "y", "z", "position" (a vector or a transform),
/// "time" (seconds, default 1), "delay" (seconds, default 0), "islocal" (default false),
/// "easeType" (a name or an <see cref="EaseType"/>, default "easeOutExpo"), "ignoretimescale"
/// (default false), "oncomplete" (an <see cref="Action"/>).
/// </summary>
public sealed class TweenArgs : IEnumerable<KeyValuePair<string, object>>
{
    /// <summary>
    /// Add does not consult this set; it only decides what UnknownKeys reports. A new argument
    /// needs its name here or it counts as unknown.
    /// </summary>
    internal static readonly HashSet<string> Known = new(StringComparer.OrdinalIgnoreCase)
    { "x", "y", "z", "position", "scale", "time", "delay", "islocal", "easetype", "ignoretimescale", "oncomplete" };

    private readonly Dictionary<string, object> _values = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Builds arguments from alternating keys and values.</summary>
    public static TweenArgs Hash(params object[] keysAndValues)
    {
        if (keysAndValues.Length % 2 != 0)
            throw new ArgumentException($"TweenArgs.Hash takes key/value pairs; got an odd number of items ({keysAndValues.Length})", nameof(keysAndValues));
        var args = new TweenArgs();
        for (int i = 0; i < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is not string key || key.Length == 0)
                throw new ArgumentException($"TweenArgs.Hash: item {i} should be a key name but is {Describe(keysAndValues[i])}", nameof(keysAndValues));
            // A repeated key overwrites the earlier one, ignoring case: Hash("time", 1f, "TIME",
            // 2f) holds one entry, 2f.
            args.Add(key, keysAndValues[i + 1]);
        }
        return args;
    }

    public void Add(string key, object value)
    {
        // The key is passed as the parameter name, so the exception says which tween argument was
        // null.
        ArgumentNullException.ThrowIfNull(value, key);
        _values[key] = value;
    }

    public object this[string key]
    {
        get => _values[key];
        set => Add(key, value);
    }

    public bool ContainsKey(string key) => _values.ContainsKey(key);
    public int Count => _values.Count;

    internal float? GetFloat(string key)
    {
        if (!_values.TryGetValue(key, out var v)) return null;
        // Values are boxed, and a boxed int does not match a float pattern, so each accepted
        // numeric type needs its own arm.
        float f = v switch
        {
            float x => x,
            double x => (float)x,
            int x => x,
            long x => x,
            _ => throw new ArgumentException($"tween argument \"{key}\" should be a number but is {Describe(v)}"),
        };
        // Checked after the cast because a double too large for float, such as 1e39, becomes
        // infinity there.
        if (!float.IsFinite(f)) throw new ArgumentException($"tween argument \"{key}\" is {f}");
        return f;
    }

    internal bool GetBool(string key, bool fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        return v is bool b ? b : throw new ArgumentException($"tween argument \"{key}\" should be true or false but is {Describe(v)}");
    }

    /// <summary>
    /// A transform or game object is read once, at this call; the result does not follow it
    /// afterwards.
    /// </summary>
    internal Vector3? GetVector(string key)
    {
        if (!_values.TryGetValue(key, out var v)) return null;
        return v switch
        {
            Vector3 p => p,
            Transform t => t.Position,
            GameObject g => g.Transform.Position,
            _ => throw new ArgumentException($"tween argument \"{key}\" should be a vector or a transform but is {Describe(v)}"),
        };
    }

    internal EaseType GetEase(EaseType fallback)
    {
        if (!_values.TryGetValue("easetype", out var v)) return fallback;
        if (v is EaseType e) return e;
        if (v is string s && Ease.TryParse(s, out var parsed)) return parsed;
        throw new ArgumentException($"tween argument \"easeType\" names no known curve: {Describe(v)} (known: {string.Join(", ", Enum.GetNames<EaseType>())})");
    }

    internal Action? GetAction(string key)
    {
        if (!_values.TryGetValue(key, out var v)) return null;
        return v as Action ?? throw new ArgumentException($"tween argument \"{key}\" should be an Action but is {Describe(v)}");
    }

    /// <summary>
    /// Evaluated lazily over the live dictionary, so adding a key while enumerating the result
    /// throws.
    /// </summary>
    internal IEnumerable<string> UnknownKeys() => _values.Keys.Where(k => !Known.Contains(k));

    private static string Describe(object? v) => v switch
    {
        null => "null",
        string s => $"\"{s}\"",
        _ => $"{v} ({v.GetType().Name})",
    };

    public IEnumerator<KeyValuePair<string, object>> GetEnumerator() => _values.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
