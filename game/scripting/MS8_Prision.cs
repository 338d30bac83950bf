using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>
/// The prisoner of the plane level: the prison camera drops as he crosses the yard, and at the
/// helipad the cut-scene helicopter gives way to the playable plane and the countdown starts.
/// </summary>
public sealed class MS8_Prision : Component
{
    public GameObject? prisonCamera;
    public GameObject? prison;
    public GameObject? set1;
    public GameObject? helicopter;
    public GameObject? dummies;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (MissionActions.TagIs(contact, "cameraSetting"))
            MissionActions.Follow(prisonCamera).Offset.Y = 1.5f;
        if (MissionActions.TagIs(contact, "MS8_Prison_1"))
        {
            var gm = MissionActions.Manager;
            MissionActions.Activate(prison);
            MissionActions.Deactivate(set1);
            MissionActions.Activate(gm.plane);
            MissionActions.Deactivate(helicopter);
            MissionActions.Deactivate(prisonCamera);
            MissionActions.Activate(gm.HeliCamera);
            MissionActions.Activate(gm.planCanvas);
            MissionActions.Deactivate(dummies);
            MissionActions.Activate(gm.gamePlayButtons);
            gm.timeCheck = true;
        }
    }
}
