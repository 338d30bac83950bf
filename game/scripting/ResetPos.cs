using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Game.Scripting;

/// <summary>
/// The prisoner boarding the submarine in level 3: straightened on every "reset" volume, seated at
/// the hatch, and two seconds later the submarine run starts.
/// </summary>
[CallsByName("storyEnd")]
public sealed class ResetPos : Component
{
    public GameObject? soldiersit;
    public GameObject? submarinDoor;
    public GameObject? set2;
    public GameObject? submarin;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (MissionActions.TagIs(contact, "reset"))
        {
            MissionActions.Straighten(Transform);
            Log.Info("hi");
        }
        if (MissionActions.TagIs(contact, "soldiertrigger2"))
        {
            MissionActions.Activate(soldiersit);
            MissionActions.Deactivate(GameObject);
            MissionActions.PauseMover(GameObject);
            MissionActions.EnableAnimator(submarinDoor);
            Invoke("storyEnd", 2f);
        }
    }

    /// <summary>Starts the submarine run; called after the figure has gone.</summary>
    public void storyEnd()
    {
        MissionActions.Deactivate(set2);
        submarin!.GetComponent<Rigidbody>()!.IsKinematic = false;
        samarin_Controller_QV01.instance!.submarin();
        MissionActions.Activate(MissionActions.Manager.submarinButton);
    }
}
