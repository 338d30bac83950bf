using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>A soldier who halts and stands at ease at a "soldier1" volume.</summary>
public sealed class soldier2 : Component
{
    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "soldier1")) return;
        MissionActions.PlayState(GameObject, "Idle");
        MissionActions.PauseMover(GameObject);
    }
}
