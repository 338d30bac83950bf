using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>A whole-number option on a slider (percentages): dragging stores it at once, the label beside it shows "80 %".</summary>
public sealed class OptionSlider : Component
{
    public Slider? slider;
    public Text? valueLabel;
    public Func<int>? Get;
    public Action<int>? Set;
    public string Unit = " %";
    private int _seen = -1;

    protected override void Start()
    {
        if (slider is null) return;
        slider.WholeNumbers = true;
        slider.KeyStep = Step;
        slider.OnValueChanged.AddListener(v => { Set?.Invoke((int)v); Show((int)v); });
        Refresh();
    }

    /// <summary>What one press of left or right moves the value by while the slider has the keyboard focus.</summary>
    public int Step = 5;

    protected override void Update()
    {
        if (GameOptions.Current.Version != _seen) Refresh();
    }

    public void Refresh()
    {
        _seen = GameOptions.Current.Version;
        if (slider is null || Get is null) return;
        int v = Get();
        slider.SetValueWithoutNotify(v);
        Show(v);
    }

    private void Show(int v) { if (valueLabel is not null) valueLabel.Content = v + Unit; }
}
