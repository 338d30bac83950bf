using Gatehouse.Game.Flow;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Actors;

/// <summary>
/// The truck of levels 5 and 10: fills the arrival image while the truck stands in its "Level5"
/// zone and, once full, parks the truck out of sight and starts the unloading scene in
/// <see cref="set2"/>. The level itself is won later, by the unloading scene.
/// </summary>
public sealed class truckController : Component
{
    private GameObject? obj;
    private bool successPoint;
    public Image? checkSuccess;
    public GameObject? set2;

    /// <summary>Whether the arrival fill is running.</summary>
    public bool Filling => successPoint;

    protected override void Update()
    {
        // Per frame, not per second: from 0 the fill is exactly 1 on the 51st frame.
        if (successPoint) checkSuccess!.FillAmount += 0.02f;
        if (checkSuccess!.FillAmount == 1f && successPoint)
        {
            successPoint = false;
            GameObject.SetActive(false);
            MissionActions.Deactivate(obj);
            MissionActions.Activate(set2);
            checkSuccess.GameObject.SetActive(false);
            var gm = GameManager_QV01.instance!;
            gm.timeCheck = false;
            MissionActions.Deactivate(gm.drivingControls);
            gm.mainCamera!.GetComponent<Camera>()!.Enabled = false;
        }
    }

    protected override void OnTriggerEnter(Contact contact)
    {
        Log.Info("now");
        if (!MissionActions.TagIs(contact, "Level5")) return;
        Log.Info("this");
        obj = contact.Other;
        successPoint = true;
    }

    protected override void OnTriggerExit(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "Level5")) return;
        successPoint = false;
        checkSuccess!.FillAmount = 0;
    }
}
