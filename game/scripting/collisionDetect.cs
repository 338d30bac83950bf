using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Game.Scripting;

/// <summary>A pedestrian: when a vehicle hits him he stops, falls, is thrown back, and the mission fails five seconds later.</summary>
public sealed class collisionDetect : Component
{
    public AudioClip? dieSound;
    public GameObject? Pedestrian;
    /// <summary>What the fail panel says.</summary>
    public string failReason = "You hit a pedestrian. Slow down where people cross.";

    protected override void OnCollisionEnter(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "Vehicle")) return;
        GameManager_QV01.instance!.NoteFailReason(failReason);
        GameManager_QV01.instance!.OnFailAfter(5);
        MissionActions.StopMover(GameObject);
        GetComponent<AudioSource>()!.PlayOneShot(dieSound);
        MissionActions.PlayState(GameObject, "Death");
        var body = GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        // World backward whatever the vehicle's heading; one physics step of continuous force.
        body.AddForce(new Vector3(0, 0, -1000), ForceMode.Force);
    }
}
