using Gatehouse.Host;

namespace Gatehouse.Game.Flow;

/// <summary>
/// The offer on the time-up panel: ten more seconds instead of the fail, once per mission. Taking
/// it calls off the fail the countdown asked for, restarts the countdown at 0:10 and puts the panel
/// away; the offer does not come back, so a second time-up ends the mission as usual.
/// </summary>
public sealed class OneMoreChance : Component
{
    public TimeController? countdown;
    /// <summary>The time-up panel the offer sits on.</summary>
    public GameObject? panel;
    /// <summary>The offer's button, hidden for good once it is used.</summary>
    public GameObject? offer;

    private bool _used;
    public bool Used => _used;

    public void Take()
    {
        if (_used || !TimeController.isTimeOver) return;
        _used = true;
        GameManager_QV01.instance!.CancelInvoke("Fail");
        countdown!.starton_failtime();
        if (offer) offer.SetActive(false);
        if (panel) panel.SetActive(false);
    }
}
