using Gatehouse.Game.Flow;
using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>The submarine's goal: reaching the zone tagged "Level3" wins the level.</summary>
public sealed class successPoint : Component
{
    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "Level3")) return;
        Log.Info("success");
        GameManager_QV01.instance!.Success();
    }
}
