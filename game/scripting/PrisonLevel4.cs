using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>The second jail's scene switch, and the prison camera pulled up and aside for the walk in.</summary>
public sealed class PrisonLevel4 : Component
{
    public GameObject? set1;
    public GameObject? set2;
    public GameObject? prisonCamera;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (MissionActions.TagIs(contact, "PrisonLevel4"))
        {
            MissionActions.Deactivate(set1);
            MissionActions.Activate(set2);
        }
        else if (MissionActions.TagIs(contact, "cameraSetting"))
        {
            var follow = MissionActions.Follow(prisonCamera);
            follow.Offset.Y = 5f;
            follow.Offset.X = -10f;
        }
    }
}
