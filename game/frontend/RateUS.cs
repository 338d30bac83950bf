using Gatehouse.Game.Kit;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>Wires the button on its object to the ad service's rate-us action.</summary>
public sealed class RateUS : Component
{
    private Button? RateUSButton;

    protected override void Start()
    {
        RateUSButton = GetComponent<Button>();
        RateUSButton!.OnClick.AddListener(() => QuillonAds.Instance!.RateUs());
    }
}
