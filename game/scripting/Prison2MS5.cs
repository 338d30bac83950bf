/*
 * Matches the touched object's exact name against two points, hiding this figure and showing dummy
 * at one or dummy1 at the other.
 */
using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>Second prisoner of the level 5 prison; reaching its stand point wins the level.</summary>
public sealed class Prison2MS5 : Component
{
    public GameObject? dummy;
    public GameObject? dummy1;
    public GameObject? Door;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (MissionActions.NameIs(contact, "PrisonSitPoint1"))
        {
            MissionActions.Deactivate(GameObject);
            MissionActions.Activate(dummy);
        }
        else if (MissionActions.NameIs(contact, "PrisonStandPoint1"))
        {
            MissionActions.Deactivate(GameObject);
            MissionActions.Activate(dummy1);
            MissionActions.EnableAnimator(Door);
            // Runs last: an unset dummy1 or Door, or a Door without an Animator, throws above and
            // the level is not won.
            MissionActions.Manager.Success();
        }
    }
}
