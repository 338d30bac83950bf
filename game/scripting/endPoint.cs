using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>Cuts from one cut-scene camera to another when a walking figure reaches its end point.</summary>
public sealed class endPoint : Component
{
    public GameObject? Cam1;
    public GameObject? Cam2;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "Prison1", "soldier", "soldier1")) return;
        Cam1!.SetActive(false);
        Cam2!.SetActive(true);
        contact.Other.Transform.EulerAngles = Vector3.Zero;
        Log.Info("hi");
    }
}
