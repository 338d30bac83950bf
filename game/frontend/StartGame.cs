using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

/// <summary>Places a copy of the environment where it stands when its scene comes up.</summary>
public sealed class StartGame : Component
{
    public GameObject? Environment;

    /// <summary>The copy made at creation.</summary>
    public GameObject? Placed { get; private set; }

    protected override void Awake()
    {
        Placed = GameObject.Instantiate(Environment!, Transform.Position, Transform.Rotation);
    }
}
