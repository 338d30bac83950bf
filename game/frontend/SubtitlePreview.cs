using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// A sample subtitle on the options screen, in the chosen text size and box opacity, so the two
/// settings show what they do before any narration plays.
/// </summary>
public sealed class SubtitlePreview : Component
{
    public Image? box;
    public Text? label;
    private int _seen = -1;

    protected override void Update()
    {
        if (GameOptions.Current.Version == _seen) return;
        _seen = GameOptions.Current.Version;
        Apply();
    }

    public void Apply()
    {
        int font = SubtitleOptions.FontUnits(SubtitleOptions.Size);
        if (label is not null) label.FontSize = font;
        if (box is null) return;
        box.Color = box.Color with { W = SubtitleOptions.Background / 100f };
        if (box.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = rect.SizeDelta with { Y = MathF.Ceiling(font * 1.5f) + 24 };
    }
}
