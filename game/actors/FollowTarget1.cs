using Gatehouse.Host;

namespace Gatehouse.Game.Actors;

/// <summary>Turns its object toward the target every frame (the same look-at as <see cref="follow_Target"/>).</summary>
public sealed class FollowTarget1 : Component
{
    public Transform? Target;

    protected override void Update()
    {
        if (Target) Transform.LookAt(Target.Position);
    }
}
