using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>Third prisoner of the level 5 prison. Its sit point is told by tag, its stand point by name.</summary>
public sealed class Prison3MS5 : Component
{
    public GameObject? dummy;
    public GameObject? dummy1;
    public GameObject? Door;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (MissionActions.TagIs(contact, "PrisonSitPoint2"))
        {
            Log.Info("hello");
            MissionActions.Deactivate(GameObject);
            MissionActions.Activate(dummy);
        }
        else if (MissionActions.NameIs(contact, "PrisonStandPoint2"))
        {
            MissionActions.Deactivate(GameObject);
            MissionActions.Activate(dummy1);
            MissionActions.EnableAnimator(Door);
        }
    }
}
