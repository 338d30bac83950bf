using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>Stands the prisoner upright again when he passes through this volume.</summary>
public sealed class reSize : Component
{
    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.NameIs(contact, "prison")) return;
        MissionActions.Straighten(contact.Other.Transform);
    }
}
