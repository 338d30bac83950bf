using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>
/// Scenery that stays: while <see cref="Original"/> is hidden (a hand-over took it away) its
/// look-alike <see cref="Twin"/> shows in its place, and gives way again when the original is back.
/// </summary>
public sealed class StandIn : Component
{
    public GameObject? Original;
    public GameObject? Twin;

    protected override void OnEnable() => Follow();
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (!Original || !Twin) return;
        bool show = !Original.ActiveSelf;
        if (Twin.ActiveSelf != show) Twin.SetActive(show);
    }
}
