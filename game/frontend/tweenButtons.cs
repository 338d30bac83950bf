using Gatehouse.Host;
using Gatehouse.Host.Tweening;

namespace Gatehouse.Game.Frontend;

#pragma warning disable CS8981 // the scene data binds this lower-case name
/// <summary>Drops its own element into place (local y 0) each time it is enabled, in any scene.</summary>
public sealed class tweenButtons : Component
{
    public const float StartY = 161f;

    protected override void OnEnable()
        => Tween.MoveTo(GameObject, TweenArgs.Hash("y", 0f, "time", 0.5f, "islocal", true, "easeType", "easeOutElastic"));

    /// <summary>Back above its place; the running drop is left alone, as the entrance always was.</summary>
    protected override void OnDisable()
    {
        var t = Transform;
        t.LocalPosition = new Vector3(t.LocalPosition.X, StartY, 0);
    }
}
