using Gatehouse.Game.Flow;
using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// On the HUD's horn and camera column: its buttons show only while the player has the vehicle
/// (the level's clock runs), so the briefing and the cut scenes carry no buttons that do nothing.
/// The column itself stays the level manager's to switch.
/// </summary>
public sealed class ShowWhileInControl : Component
{
    public GameObject[] items = [];

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        bool show = GameManager_QV01.InControl;
        foreach (var go in items)
            if (go && go.ActiveSelf != show) go.SetActive(show);
    }
}
