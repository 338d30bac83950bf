/*
 * Keeps no choice of its own: Get and Set reach the stored index, and Update redraws the label
 * whenever the options' version differs from the one last drawn.
 */
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>An option with a few named choices on a button: each click takes the next one, wrapping round.</summary>
public sealed class OptionCycle : Component
{
    public string[] Choices = [];
    public Func<int>? Get;
    public Action<int>? Set;
    public Text? label;
    private int _seen = -1;

    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(Next);
        Refresh();
    }

    public void Next()
    {
        if (Get is null || Set is null || Choices.Length == 0) return;
        // With three choices, index 2 gives (2 + 1) % 3 = 0.
        Set((Get() + 1) % Choices.Length);
        Refresh();
    }

    protected override void Update() { if (GameOptions.Current.Version != _seen) Refresh(); }

    public void Refresh()
    {
        _seen = GameOptions.Current.Version;
        if (label is null || Get is null || Choices.Length == 0) return;
        // A stored index past the end shows the last choice instead of throwing.
        label.Content = Choices[Math.Clamp(Get(), 0, Choices.Length - 1)];
    }
}
