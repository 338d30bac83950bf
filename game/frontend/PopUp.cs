using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>Fills its pop-up panel with its message each time it is enabled.</summary>
public sealed class PopUp : Component
{
    public GameObject? pop_up_panel;
    public string text_to_show = "";
    public Text? pop_up_text;

    protected override void OnEnable()
    {
        pop_up_panel!.SetActive(true);
        pop_up_text!.Content = text_to_show;
    }
}
