using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>A guard of the plane level: swapped for his posted figure at his post.</summary>
public sealed class MS8_Soldier1 : Component
{
    public GameObject? soldier;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "MS8_Soldier_1")) return;
        MissionActions.Activate(soldier);
        MissionActions.Deactivate(GameObject);
    }
}
