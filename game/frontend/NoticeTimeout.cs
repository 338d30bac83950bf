using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// On a pop-up notice: it goes away by itself after <see cref="seconds"/> of real time (the menu
/// may run with the clock stopped), or at once when clicked, as a notice is expected to.
/// </summary>
public sealed class NoticeTimeout : Component
{
    public float seconds = 6f;
    private float _shownAt;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.OnClick.AddListener(Dismiss);
    }

    protected override void OnEnable() => _shownAt = Time.UnscaledNow;

    protected override void Update()
    {
        if (Time.UnscaledNow - _shownAt >= seconds) Dismiss();
    }

    public void Dismiss() => GameObject.SetActive(false);
}
