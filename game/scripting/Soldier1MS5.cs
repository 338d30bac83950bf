using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>The first soldier at the truck (levels 5 and 10): sits in, the doors shut, and two seconds later the player gets the truck.</summary>
[CallsByName("wait")]
public sealed class Soldier1MS5 : Component
{
    public GameObject? dummy;
    public GameObject? Door;
    public GameObject? Door1;
    public GameObject? Truck;
    public GameObject? truckPosition;
    public GameObject? set1;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.NameIs(contact, "SoldierSitPoint")) return;
        MissionActions.Deactivate(GameObject);
        MissionActions.Activate(dummy);
        MissionActions.EnableAnimator(Door);
        MissionActions.EnableAnimator(Door1);
        Invoke("wait", 2f);
    }

    /// <summary>Hands the truck to the player; it is placed, not turned.</summary>
    public void wait()
    {
        var gm = MissionActions.Manager;
        MissionActions.Deactivate(set1);
        Truck!.Transform.Position = truckPosition!.Transform.Position;
        MissionActions.Activate(Truck);
        MissionActions.EnableCamera(gm.mainCamera);
        MissionActions.Activate(gm.drivingControls);
        gm.timeCheck = true;
    }
}
