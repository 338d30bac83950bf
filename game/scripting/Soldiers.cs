using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>The harbour escort of level 3: halts at the dock and opens the hatch.</summary>
[CallsByName("RRDoor", "idlePos")]
public sealed class Soldiers : Component
{
    public GameObject? RR_Door;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "soldier")) return;
        MissionActions.PauseMover(GameObject);
        MissionActions.PlayState(GameObject, "OpenDoor");
        Invoke("RRDoor", 0.1f);
    }

    public void RRDoor() => MissionActions.EnableAnimator(RR_Door);

    /// <summary>Animation event.</summary>
    public void idlePos() => MissionActions.PlayState(GameObject, "Idle3");
}
