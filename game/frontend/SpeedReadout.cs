using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// The driving HUD's speedometer: the speed of whichever car is out, in km/h. The jeep coasts a long
/// way, so a newcomer needs a number to brake by before the goal. Shown only while the player has a
/// vehicle (the level's clock runs), like the horn and camera buttons.
/// </summary>
public sealed class SpeedReadout : Component
{
    /// <summary>The cars it may read, first shown first; each carries its rigid body.</summary>
    public GameObject?[] cars = [];
    /// <summary>The pill that holds the readout, switched here.</summary>
    public GameObject? panel;
    public Text? value;

    /// <summary>Whole km/h on show, or −1 while hidden.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var body = GameManager_QV01.InControl ? Driven() : null;
        bool show = body is not null;
        if (panel && panel!.ActiveSelf != show) panel.SetActive(show);
        if (!show) { Shown = -1; return; }
        int kmh = (int)MathF.Round(body!.Velocity.Length() * 3.6f);
        if (kmh == Shown) return;
        Shown = kmh;
        if (!value) return;
        value!.Content = Texts[kmh];
    }

    private static readonly NumberTexts Texts = new(0, 250, n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private Rigidbody? Driven()
    {
        foreach (var car in cars)
            if (car && car!.ActiveInHierarchy && car.GetComponent<Rigidbody>() is { } rb) return rb;
        return null;
    }
}
