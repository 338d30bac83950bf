using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>Cuts between the two cut-scene cameras of levels 4 and 9 when a walker passes a "changeCam" volume.</summary>
public sealed class SoldierLevel4 : Component
{
    public GameObject? cam1;
    public GameObject? cam2;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "changeCam")) return;
        MissionActions.Deactivate(cam1);
        MissionActions.Activate(cam2);
    }
}
