using Gatehouse.Game.Kit;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>Wires the button on its object to the ad service's more-apps action.</summary>
public sealed class MoreGames : Component
{
    private Button? MoreAppsButton;

    protected override void Start()
    {
        MoreAppsButton = GetComponent<Button>();
        MoreAppsButton!.OnClick.AddListener(() => QuillonAds.Instance!.MoreApps());
    }
}
