using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>The second soldier at the truck: swapped for his seated dummy at his point.</summary>
public sealed class Soldier2MS5 : Component
{
    public GameObject? dummy;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.NameIs(contact, "SoldierSitPoint1")) return;
        MissionActions.Deactivate(GameObject);
        MissionActions.Activate(dummy);
    }
}
