using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// A hint that names keys: "{HeliThrottleUp} / {HeliThrottleDown}: throttle" shows the keys bound
/// now, and follows a rebind at once.
/// </summary>
public sealed class KeyHintText : Component
{
    public string template = "";
    private Text? _text;
    private int _seen = -1;

    protected override void Awake() => _text = GetComponent<Text>();

    private string? _made;
    private (string template, InputActions? map, int version) _madeFor;

    // Made as soon as the hint is on (the driving controls are, for a moment, while the scene is
    // built), so the frame that shows it makes no text.
    protected override void OnEnable() => Made();

    // A hint under a panel that is off while the scene loads is made then, not when the panel shows.
    protected override void PrepareWhileOff() => Made();

    /// <summary>One label shared by several owners (the off-route banner's button) shows the keys of the one using it.</summary>
    public void SetTemplate(string value)
    {
        if (value == template) return;
        template = value;
        if (_text is not null) _text.Content = Made();
    }

    protected override void Update()
    {
        if (_text is null || GameOptions.Current.Version == _seen) return;
        _seen = GameOptions.Current.Version;
        _text.Content = Made();
    }

    // Any option saved lands here; the text is made anew only when the keys could differ.
    private string Made()
    {
        var map = GameControls.Current;
        var key = (template, map, map.Version);
        if (_made is null || key != _madeFor) { _made = Format(template, map); _madeFor = key; }
        return _made;
    }

    /// <summary>Replaces every {Action} by that action's keyboard keys ("Up / W").</summary>
    public static string Format(string template, InputActions map)
    {
        var sb = new System.Text.StringBuilder(template.Length + 16);
        for (int i = 0; i < template.Length; i++)
        {
            int close = template[i] == '{' ? template.IndexOf('}', i + 1) : -1;
            if (close < 0) { sb.Append(template[i]); continue; }
            string name = template[(i + 1)..close];
            sb.Append(map.Find(name) is null ? template[i..(close + 1)] : map.KeysText(name));
            i = close;
        }
        return sb.ToString();
    }
}
