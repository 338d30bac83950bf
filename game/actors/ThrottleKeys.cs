using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Actors;

/// <summary>
/// The throttle from the keyboard and pad: its up keys (Space, RB) push it up, its down keys (Shift, LB) pull it down, and letting go puts
/// it back to hold, as letting go of the slider does. A finger on the slider wins over the keys.
/// </summary>
public sealed class ThrottleKeys : Component
{
    public Slider? Throttle;
    public PointerDownCheck? Touch;
    private bool _keysHeld;

    protected override void Update()
    {
        if (!Throttle || (Touch && Touch!.pressing)) { _keysHeld = false; return; }
        bool up = GameControls.Held(GameControls.HeliThrottleUp), down = GameControls.Held(GameControls.HeliThrottleDown);
        if (up != down)
        {
            Throttle!.Value = up ? Throttle.MaxValue : Throttle.MinValue;
            _keysHeld = true;
        }
        else if (_keysHeld)
        {
            Throttle!.Value = (Throttle.MinValue + Throttle.MaxValue) / 2;
            _keysHeld = false;
        }
    }
}
