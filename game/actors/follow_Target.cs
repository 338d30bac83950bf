using Gatehouse.Host;

namespace Gatehouse.Game.Actors;

/// <summary>Turns its object toward the target every frame.</summary>
public sealed class follow_Target : Component
{
    public Transform? target;

    protected override void Update()
    {
        if (target) Transform.LookAt(target.Position);
    }
}
