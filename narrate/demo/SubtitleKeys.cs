using System.Text;
using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Keeps the keys that the narrator's lines name true to the player's bindings. The voice was
/// recorded with the default keys; while a key it names is still bound to its action the subtitle
/// reads as spoken, and once the player has moved that action to another key the subtitle names
/// the new one instead. Each line's keys are marked "{Action|Spoken}", e.g. "{Jump|Space}".
/// </summary>
public sealed class SubtitleKeys : Component
{
    private readonly List<(Phrase phrase, string template)> _lines = new();
    private InputActions? _map;
    private int _version = -1;

    /// <summary>The phrases kept true to the bindings, each with its marked line.</summary>
    public IReadOnlyList<(Phrase phrase, string template)> Lines => _lines;

    /// <summary>Lets <paramref name="phrase"/> read <paramref name="template"/> with the keys bound now.</summary>
    public void Add(Phrase phrase, string template)
    {
        _lines.Add((phrase, template));
        phrase.text = Render(template, InputActions.Current);
    }

    protected override void Start() => Refresh();

    // Rebinding happens in the options; the lines follow it before they are next shown.
    protected override void Update()
    {
        if ((_map ??= InputActions.Current).Version != _version) Refresh();
    }

    public void Refresh()
    {
        var map = _map ??= InputActions.Current;
        _version = map.Version;
        foreach (var (phrase, template) in _lines) phrase.text = Render(template, map);
    }

    /// <summary>The template with each "{Action|Spoken}" replaced by the key to press for that action now.</summary>
    public static string Render(string template, InputActions map)
    {
        var sb = new StringBuilder(template.Length);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int bar = open < 0 ? -1 : template.IndexOf('|', open);
            int close = bar < 0 ? -1 : template.IndexOf('}', bar);
            if (close < 0)
            {
                sb.Append(template, i, template.Length - i);
                break;
            }
            sb.Append(template, i, open - i);
            string action = template[(open + 1)..bar], spoken = template[(bar + 1)..close];
            sb.Append(map.Find(action) is null ? spoken : KeyFor(map, action, spoken));
            i = close + 1;
        }
        return sb.ToString();
    }

    private static string KeyFor(InputActions map, string action, string spoken)
    {
        var def = map.Find(action)!;
        string? first = null, inItsPlace = null;
        foreach (var slot in KeyboardSlots)
        {
            var k = map.Binding(action, slot);
            string? name = k == Key.None ? null : KeyNames.Of(k);
            if (name is not null && string.Equals(name, spoken, StringComparison.OrdinalIgnoreCase)) return spoken;
            first ??= name;
            // The key the player put where the spoken one was is the one they mean to use instead.
            if (string.Equals(KeyNames.Of(def.Default(slot)), spoken, StringComparison.OrdinalIgnoreCase)) inItsPlace = name;
        }
        return inItsPlace ?? first ?? map.KeysText(action);
    }

    private static readonly BindingSlot[] KeyboardSlots = [BindingSlot.Key, BindingSlot.AltKey];
}
