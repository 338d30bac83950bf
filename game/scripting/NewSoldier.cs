using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>
/// The escort at the jeep: the soldier sits in, the prisoner is seated (at the harbour in levels 3
/// and 8, in the jeep in levels 4 and 9), and in levels 4 and 9 the jeep goes to the player.
/// </summary>
[CallsByName("RRDoor", "stopAnim", "pos", "pos1", "storyEnds")]
public sealed class NewSoldier : Component
{
    public GameObject? RR_Door;
    public GameObject? prison;
    public GameObject? soldiersit;
    public Transform? prisonPosition;
    public GameObject? prisonLevel4;
    public GameObject? Level4;
    public Transform? prisonPosLevel4;
    public Transform? jeepPosLevel4;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "soldiertrigger1")) return;
        MissionActions.Activate(soldiersit);
        MissionActions.Deactivate(GameObject);
    }

    /// <summary>Animation event: the rear door opens.</summary>
    public void RRDoor() => MissionActions.EnableAnimator(RR_Door);

    /// <summary>Animation event: the escort halts and the prisoner sits; what follows depends on the level.</summary>
    public void stopAnim()
    {
        int level = Settings.GetInt(ProgressKeys.CurrentLevel);
        if (level is 3 or 8)
        {
            MissionActions.PlayState(GameObject, "Idle3");
            MissionActions.EnableAnimator(prison);
            Invoke("pos", 0.7f);
        }
        else if (level is 4 or 9)
        {
            // The prisoner is seated well before the jeep is switched on.
            Invoke("pos1", 0.4f);
            Invoke("storyEnds", 1f);
            var cam = Controller_QV01.instance!.cam!;
            cam.ThirdPersonDistance = 11f;
            cam.ThirdPersonHeight = 3f;
            MissionActions.PlayState(GameObject, "Idle3");
            MissionActions.EnableAnimator(prisonLevel4);
        }
    }

    public void pos() => MissionActions.CopyPose(prisonPosition!, prison!.Transform);

    public void pos1() => MissionActions.CopyPose(prisonPosLevel4!, prisonLevel4!.Transform);

    /// <summary>Hands the jeep to the player in levels 4 and 9.</summary>
    public void storyEnds()
    {
        var gm = MissionActions.Manager;
        MissionActions.Deactivate(gm.samarin);
        var jeep = gm.jeep!.Transform;
        jeep.Position = jeepPosLevel4!.Position;
        jeep.EulerAngles = jeepPosLevel4.EulerAngles;
        MissionActions.Deactivate(Level4);
        MissionActions.Activate(gm.jeep);
        MissionActions.EnableCamera(gm.mainCamera);
        gm.timeCheck = true;
        MissionActions.Activate(gm.drivingControls);
    }
}
