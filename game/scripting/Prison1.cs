using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>
/// The boarding prisoner of levels 2 and 7: sits down at the jeep's rear seat volume, and after its
/// end-point event switches the prison from its first set of objects to the second.
/// </summary>
[CallsByName("endPoint", "startPoint")]
public sealed class Prison1 : Component
{
    public GameObject? set1;
    public GameObject? set2;
    public GameObject? prisonSit;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "prisontrigger1")) return;
        MissionActions.Activate(prisonSit);
        MissionActions.Deactivate(GameObject);
    }

    /// <summary>Animation event; the switch comes two seconds later, even if the figure has gone by then.</summary>
    public void endPoint() => Invoke("startPoint", 2f);

    public void startPoint()
    {
        MissionActions.Deactivate(set1);
        MissionActions.Activate(set2);
    }
}
