namespace Gatehouse.Host;

/// <summary>Which of an action's three bindings: the keyboard key, a second keyboard key, the pad button.</summary>
public enum BindingSlot { Key, AltKey, Pad }

/// <summary>
/// One named action the game reads, with the keys it comes with. <see cref="Contexts"/> says where
/// it is live ("drive", "heli", "walk", "panel", …): two actions conflict only when they share a
/// context, so the same key can steer the jeep and tilt the helicopter but never both jump and skip.
/// </summary>
public sealed record InputActionDefinition(string Name, string Label, string[] Contexts, Key Key, Key AltKey, Key Pad)
{
    public Key Default(BindingSlot slot) => slot switch { BindingSlot.Key => Key, BindingSlot.AltKey => AltKey, _ => Pad };
    public bool SharesContextWith(InputActionDefinition other) => Contexts.Any(other.Contexts.Contains);
}

/// <summary>The outcome of a rebind: done (maybe by swapping with another action) or refused, with the text to show.</summary>
public sealed record RebindResult(bool Done, string Message, string? SwappedWith = null);

/// <summary>
/// The engine's action map: named actions, each with a keyboard key, an optional second key and a
/// pad button; the game supplies the actions and their defaults, the player rebinds them. Bindings
/// live in <see cref="GameOptions"/> ("Bind.Name.Key" holds the <see cref="Key"/> number) and are
/// pushed into <see cref="InputState"/>'s named buttons and axes, so code reading "Submit" or
/// "Vertical" follows a rebind without knowing the map exists.
/// </summary>
public sealed class InputActions : EngineSystem
{
    private readonly List<InputActionDefinition> _actions = new();
    private readonly Dictionary<string, string[]> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string negative, string positive, int stickAxis)> _axes = new(StringComparer.Ordinal);

    public static InputActions Of(Engine engine) => engine.GetSystem<InputActions>() ?? engine.AddSystem(new InputActions());
    public static InputActions Current => Of(Engine.Current);

    public IReadOnlyList<InputActionDefinition> Actions => _actions;

    /// <summary>Raised after a binding changed (rebinding, restoring the defaults).</summary>
    public event Action? Changed;

    /// <summary>
    /// Counts every change that can move a key (an action defined, a binding or a default changed):
    /// text made from the map can be kept while it stays the same.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Adds an action, or replaces the one of that name (a scene built twice).</summary>
    public InputActionDefinition Define(string name, string label, string contexts, Key key, Key altKey = Key.None, Key pad = Key.None)
    {
        var def = new InputActionDefinition(name, label, contexts.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries), key, altKey, pad);
        int i = _actions.FindIndex(a => a.Name == name);
        if (i >= 0) _actions[i] = def; else _actions.Add(def);
        Push();
        return def;
    }

    /// <summary>Makes the named button <paramref name="button"/> read the listed actions' bindings.</summary>
    public void BindButton(string button, params string[] actions) { _buttons[button] = actions; Push(); }

    /// <summary>Makes the named axis read two actions (−1 and +1) and the stick's axis (0 x, 1 y, −1 none).</summary>
    public void BindAxis(string axis, string negative, string positive, int stickAxis) { _axes[axis] = (negative, positive, stickAxis); Push(); }

    public InputActionDefinition? Find(string name)
    {
        foreach (var a in _actions) if (a.Name == name) return a;
        return null;
    }

    private InputActionDefinition Require(string name) => Find(name) ?? throw new ArgumentException($"no action named \"{name}\"");

    // Bindings are read every frame: each stored key's name is built once.
    private readonly Dictionary<(string, BindingSlot), string> _optionKeys = new();

    private string OptionKey(string action, BindingSlot slot)
    {
        if (!_optionKeys.TryGetValue((action, slot), out var key)) _optionKeys[(action, slot)] = key = $"Bind.{action}.{slot}";
        return key;
    }

    /// <summary>
    /// Reads the default keys whatever the player stored, without touching what is stored: a driver
    /// that plays through the keyboard (autoplay) plays with the keys it was written for.
    /// </summary>
    public bool DefaultsOnly
    {
        get => _defaultsOnly;
        set { _defaultsOnly = value; Push(); }
    }
    private bool _defaultsOnly;

    /// <summary>The key bound to a slot now (the default unless the player changed it).</summary>
    public Key Binding(string action, BindingSlot slot)
    {
        var def = Require(action);
        if (_defaultsOnly) return def.Default(slot);
        var options = GameOptions.Of(Engine);
        int stored = options.GetInt(OptionKey(action, slot), (int)def.Default(slot));
        return stored >= 0 && stored < (int)Key.Count && Allowed(slot, (Key)stored) ? (Key)stored : def.Default(slot);
    }

    public static bool IsPadButton(Key k) => k is >= Key.GamepadA and <= Key.GamepadRightBumper;

    /// <summary>Keyboard slots take keyboard keys, the pad slot pad buttons; None clears a slot. The window's own keys stay its own.</summary>
    public static bool Allowed(BindingSlot slot, Key key)
        => key == Key.None || (slot == BindingSlot.Pad ? IsPadButton(key) : !IsPadButton(key) && key is not Key.MouseLeft and not Key.MouseRight and not Key.F3 and not Key.F11 and not Key.F12 and not Key.Count);

    public bool IsHeld(string action) => Any(action, 0);
    public bool WentDown(string action) => Any(action, 1);
    public bool WentUp(string action) => Any(action, 2);

    // Asked every frame by driving code: a switch rather than a delegate, which would be garbage each call.
    private bool Any(string action, int edge)
    {
        var input = Engine.Input;
        foreach (var slot in Slots)
        {
            var k = Binding(action, slot);
            if (k == Key.None) continue;
            if (edge == 0 ? input.GetKey(k) : edge == 1 ? input.GetKeyDown(k) : input.GetKeyUp(k)) return true;
        }
        return false;
    }

    private static readonly BindingSlot[] Slots = [BindingSlot.Key, BindingSlot.AltKey, BindingSlot.Pad];

    /// <summary>
    /// Binds <paramref name="key"/> to a slot. When another action that is live at the same time
    /// holds the key, the two trade: the other action gets this slot's old key, so nothing is ever
    /// bound twice. A key that cannot be traded (the slot was empty, or the other action's slot
    /// cannot take it) is refused with the reason.
    /// </summary>
    public RebindResult Rebind(string action, BindingSlot slot, Key key)
    {
        var def = Require(action);
        if (!Allowed(slot, key))
            return new RebindResult(false, slot == BindingSlot.Pad ? $"{KeyNames.Of(key)} is not a pad button" : $"{KeyNames.Of(key)} cannot be bound here");
        var old = Binding(action, slot);
        if (old == key) return new RebindResult(true, $"{def.Label}: {KeyNames.Of(key)}");
        foreach (var other in _actions)
            foreach (var s in Slots)
            {
                if (other.Name == action && s == slot) continue;
                if (key == Key.None || Binding(other.Name, s) != key) continue;
                if (other.Name == action)
                {
                    // The same action on its other slot: move the key, leave the slot it came from with the old one.
                    Store(action, s, old);
                    Store(action, slot, key);
                    Changed?.Invoke();
                    return new RebindResult(true, $"{def.Label}: {KeyNames.Of(key)}");
                }
                if (!other.SharesContextWith(def)) continue;
                if (old == Key.None || !Allowed(s, old))
                    return new RebindResult(false, $"{KeyNames.Of(key)} is already {other.Label}; choose another key");
                Store(other.Name, s, old);
                Store(action, slot, key);
                Changed?.Invoke();
                return new RebindResult(true, $"{def.Label}: {KeyNames.Of(key)} (swapped: {other.Label} is now {KeyNames.Of(old)})", other.Name);
            }
        Store(action, slot, key);
        Changed?.Invoke();
        return new RebindResult(true, $"{def.Label}: {KeyNames.Of(key)}");
    }

    private void Store(string action, BindingSlot slot, Key key)
    {
        var options = GameOptions.Of(Engine);
        var def = Require(action);
        if (key == def.Default(slot)) options.Remove(OptionKey(action, slot));
        else options.SetInt(OptionKey(action, slot), (int)key);
        Push();
    }

    /// <summary>Puts every action back on its default keys.</summary>
    public void RestoreDefaults()
    {
        var options = GameOptions.Of(Engine);
        foreach (var a in _actions)
            foreach (var s in Slots) options.Remove(OptionKey(a.Name, s));
        Push();
        Changed?.Invoke();
    }

    /// <summary>Pairs of actions live at once that share a key (empty for a sound map).</summary>
    public List<(string a, string b, Key key)> Conflicts()
    {
        var found = new List<(string, string, Key)>();
        for (int i = 0; i < _actions.Count; i++)
            for (int j = i + 1; j < _actions.Count; j++)
            {
                if (!_actions[i].SharesContextWith(_actions[j])) continue;
                foreach (var si in Slots)
                    foreach (var sj in Slots)
                    {
                        var k = Binding(_actions[i].Name, si);
                        if (k != Key.None && k == Binding(_actions[j].Name, sj)) found.Add((_actions[i].Name, _actions[j].Name, k));
                    }
            }
        return found;
    }

    /// <summary>Every key bound to an action now, keyboard and pad.</summary>
    public Key[] BoundKeys(string action)
    {
        var keys = new List<Key>(3);
        foreach (var s in Slots) { var k = Binding(action, s); if (k != Key.None) keys.Add(k); }
        return keys.ToArray();
    }

    /// <summary>The pad button of an action without the "Pad " prefix ("X", "RB"), or null when it has none.</summary>
    public string? PadText(string action)
    {
        var k = Binding(action, BindingSlot.Pad);
        if (k == Key.None) return null;
        var name = KeyNames.Of(k);
        return name.StartsWith("Pad ", StringComparison.Ordinal) ? name[4..] : name;
    }

    /// <summary>"Up / W" — the keyboard keys of an action for hints; the pad button with <paramref name="withPad"/>.</summary>
    public string KeysText(string action, bool withPad = false)
    {
        var parts = new List<string>(3);
        foreach (var s in Slots)
        {
            if (s == BindingSlot.Pad && !withPad) continue;
            var k = Binding(action, s);
            if (k != Key.None) parts.Add(KeyNames.Of(k));
        }
        return parts.Count == 0 ? "—" : string.Join(" / ", parts);
    }

    // The named buttons and axes of InputState follow the map.
    private void Push()
    {
        Version++;
        if (Engine is null) return;
        var input = Engine.Input;
        foreach (var (button, actions) in _buttons)
        {
            var keys = new List<Key>();
            foreach (var a in actions)
                if (Find(a) is not null)
                    foreach (var s in Slots) { var k = Binding(a, s); if (k != Key.None && !keys.Contains(k)) keys.Add(k); }
            input.MapButton(button, keys.ToArray());
        }
        foreach (var (axis, (neg, pos, stick)) in _axes)
        {
            if (Find(neg) is null || Find(pos) is null) continue;
            input.MapAxis(axis, [Binding(neg, BindingSlot.Key), Binding(neg, BindingSlot.AltKey), Binding(neg, BindingSlot.Pad)],
                [Binding(pos, BindingSlot.Key), Binding(pos, BindingSlot.AltKey), Binding(pos, BindingSlot.Pad)], stick);
        }
    }

    protected internal override void Attached()
    {
        GameOptions.Of(Engine).Changed += key => { if (key.StartsWith("Bind.", StringComparison.Ordinal)) Push(); };
        Push();
    }
}

/// <summary>Short names of keys for hints and the controls list.</summary>
public static class KeyNames
{
    public static string Of(Key k) => k switch
    {
        Key.None => "—",
        Key.LeftShift => "Shift",
        Key.LeftControl => "Ctrl",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        
        Key.GamepadA => "Pad A", Key.GamepadB => "Pad B", Key.GamepadX => "Pad X", Key.GamepadY => "Pad Y",
        Key.GamepadStart => "Pad Start", Key.GamepadBack => "Pad Back",
        Key.GamepadDpadLeft => "D-pad Left", Key.GamepadDpadRight => "D-pad Right", Key.GamepadDpadUp => "D-pad Up", Key.GamepadDpadDown => "D-pad Down",
        Key.GamepadLeftBumper => "Pad LB", Key.GamepadRightBumper => "Pad RB",
        _ => k.ToString(),
    };
}
