using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>The escort of the closing scene at the second jail: opens the jeep's door and lets the prisoner out.</summary>
[CallsByName("RRDoor", "stopAnim", "storyEnds")]
public sealed class SoldierLevel4_End : Component
{
    public GameObject? RR_Door;
    public GameObject? prison;
    public Transform? prisonPosition;

    /// <summary>Animation event.</summary>
    public void RRDoor() => MissionActions.EnableAnimator(RR_Door);

    /// <summary>Animation event.</summary>
    public void stopAnim()
    {
        Invoke("storyEnds", 0.5f);
        MissionActions.PlayState(GameObject, "Idle3");
        MissionActions.EnableAnimator(prison);
    }

    public void storyEnds() => MissionActions.CopyPose(prisonPosition!, prison!.Transform);
}
