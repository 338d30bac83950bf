using Gatehouse.Host;
using Gatehouse.Host.Animation;

namespace Gatehouse.Game.Actors;

/// <summary>
/// A stand-in figure that wears whatever look its original wears when it shows: the seated copy
/// of a prisoner keeps his uniform when a level has given him another one.
/// </summary>
public sealed class MatchLook : Component
{
    public GameObject? Original;

    protected override void OnEnable()
    {
        var look = Original ? Original!.GetComponent<Animator>()?.Avatar : null;
        var mine = GetComponent<Animator>();
        if (look is not null && mine is not null && mine.Avatar != look) mine.Avatar = look;
    }
}
