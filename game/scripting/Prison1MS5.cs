using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>First prisoner of the level 5 prison: swapped for a seated or a standing dummy at its point.</summary>
public sealed class Prison1MS5 : Component
{
    public GameObject? dummy;
    public GameObject? dummy1;
    public GameObject? Door;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (MissionActions.NameIs(contact, "PrisonSitPoint"))
        {
            MissionActions.Deactivate(GameObject);
            MissionActions.Activate(dummy);
        }
        else if (MissionActions.NameIs(contact, "PrisonStandPoint"))
        {
            MissionActions.Deactivate(GameObject);
            MissionActions.Activate(dummy1);
            MissionActions.EnableAnimator(Door);
        }
    }
}
