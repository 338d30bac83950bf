using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>The walker of the second jail's closing scene (levels 4 and 9): shows the prisoner at the jail; "PrisonTrigger" wins the level.</summary>
public sealed class PrisonEndPoint : Component
{
    public GameObject? prison;
    public GameObject? jailDoor;

    protected override void OnTriggerEnter(Contact contact)
    {
        // One object has one name, so at most one of these applies.
        if (MissionActions.NameIs(contact, "PrisonTrigger"))
        {
            MissionActions.Activate(prison);
            MissionActions.Deactivate(GameObject);
            MissionActions.Manager.Success();
        }
        if (MissionActions.NameIs(contact, "SoldierTrigger1"))
        {
            MissionActions.Activate(prison);
            MissionActions.Deactivate(GameObject);
        }
        if (MissionActions.NameIs(contact, "SoldierTrigger"))
        {
            MissionActions.Activate(prison);
            MissionActions.Deactivate(GameObject);
            MissionActions.EnableAnimator(jailDoor);
        }
    }
}
