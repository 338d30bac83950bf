using Gatehouse.Game.Flow;
using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>On the player's vehicle: a collision with a deadly moving object (tag "msFail") blows it up and fails the mission.</summary>
public sealed class missionFail : Component
{
    public AudioClip? blastSound;
    /// <summary>What the fail panel says.</summary>
    public string failReason = "Your vehicle was hit and destroyed.";

    protected override void OnCollisionEnter(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "msFail")) return;
        GameManager_QV01.instance!.NoteFailReason(failReason);
        GameManager_QV01.instance!.OnFailAfter(5);
        GetComponent<AudioSource>()!.PlayOneShot(blastSound);
        contact.Other.Transform.GetChild(0).GameObject.SetActive(true);
        MissionActions.StopMover(contact.Other);
    }
}
