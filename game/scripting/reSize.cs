using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>Stands the prisoner upright again when he passes through this volume.</summary>
public sealed class reSize : Component
{
    protected override void OnTriggerEnter(Contact contact)
    {
        if (!MissionActions.NameIs(contact, "prison")) return;
        // The quaternion's own x and y, read as degrees: always within a degree and a half of upright.
        var q = contact.Other.Transform.Rotation;
        contact.Other.Transform.Rotation = Angles.FromEuler(q.X, q.Y, 0);
    }
}
