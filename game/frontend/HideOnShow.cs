using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// On a panel: while it is shown, the listed objects are hidden (the running clock and the time-up
/// banner behind the fail panel), also when something shows them again meanwhile; they come back
/// when it hides.
/// </summary>
public sealed class HideOnShow : Component
{
    public GameObject[] hide = [];
    // Room made with the panel, so the first time it shows adds no garbage.
    private readonly List<GameObject> _hidden = new(4);

    protected override void OnEnable() => HideAll();

    // The countdown can still raise its banner after the panel is up (a time-up after a crash).
    protected override void LateUpdate() => HideAll();

    private void HideAll()
    {
        foreach (var go in hide)
            if (go && go.ActiveSelf)
            {
                go.SetActive(false);
                if (!_hidden.Contains(go)) _hidden.Add(go);
            }
    }

    protected override void OnDisable()
    {
        foreach (var go in _hidden) if (go) go.SetActive(true);
        _hidden.Clear();
    }
}
