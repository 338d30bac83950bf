using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>An on/off option on a button: a click flips it, the label says what it is now ("On", "Borderless fullscreen").</summary>
public sealed class OptionToggle : Component
{
    public Func<bool>? Get;
    public Action<bool>? Set;
    public Text? label;
    public string OnText = "On", OffText = "Off";

    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(Flip);
        Refresh();
    }

    public void Flip()
    {
        if (Get is null || Set is null) return;
        Set(!Get());
        Refresh();
    }

    // Another way in (F11, the splash's question) may change the same value; reading it is cheap.
    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (label is not null && Get is not null) label.Content = Get() ? OnText : OffText;
    }
}
