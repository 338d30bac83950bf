using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>A turntable: 7 degrees per second of game time about its own up axis.</summary>
public sealed class RotateObject : Component
{
    public bool rotate = true;

    protected override void Start() => rotate = true;

    protected override void Update()
    {
        if (rotate) Transform.Rotate(new Vector3(0, 7f * Time.DeltaTime, 0));
    }
}
