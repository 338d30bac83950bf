using Gatehouse.Game.Actors;
using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>
/// The walking prisoner of levels 2 and 7: halts at the jeep, is seated in its rear seat by his
/// animation events, opens the door, and a second later the player gets the jeep.
/// </summary>
[CallsByName("SittingAnimation", "EndProcess", "completeProcess")]
public sealed class prisonController : Component
{
    public GameObject? position;
    public GameObject? RR_Door;
    public Transform? prisonPosition;
    public Transform? prisonPosition1;

    protected override void OnTriggerEnter(Contact contact)
    {
        // Every volume straightens him, whatever it is.
        Transform.EulerAngles = Vector3.Zero;
        if (!MissionActions.TagIs(contact, "Prison1")) return;
        Log.Info("wait");
        MissionActions.PlayState(GameObject, "Idle1");
        MissionActions.PauseMover(GameObject);
    }

    /// <summary>Animation event: into the rear seat.</summary>
    public void SittingAnimation() => MissionActions.CopyPose(prisonPosition!, Transform);

    /// <summary>Animation event: the rear door swings, and the jeep is handed over a second later.</summary>
    public void EndProcess()
    {
        MissionActions.PlayState(RR_Door, "RR-Animation 0");
        Invoke("completeProcess", 1f);
    }

    public void completeProcess() => Controller_QV01.instance!.prison();
}
