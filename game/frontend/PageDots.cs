using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>The row of dots under a level panel: the dot of the page shown is lit.</summary>
public sealed class PageDots : Component
{
    /// <summary>Page index of the first dot (0 for mode 1, 5 for mode 2).</summary>
    public int firstPage;
    public Image[] dots = [];
    public Vector4 lit = UiPalette.Accent;
    public Vector4 unlit = UiPalette.Rgba(0xff, 0xff, 0xff, 0.35f);

    protected override void LateUpdate()
    {
        int page = Script_Holder_QV01.instance is { } menu ? menu.PageIndex - firstPage : -1;
        for (int i = 0; i < dots.Length; i++) dots[i].Color = i == page ? lit : unlit;
    }
}
