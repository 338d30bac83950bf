using Gatehouse.Host;

namespace Narrate;

/// <summary>Spins its object at constant rates about its local axes.</summary>
public sealed class ObjRotate : Component
{
    /// <summary>Degrees per second of scaled time about local x, y and z.</summary>
    public Vector3 rate = new(20f, 30f, 40f);

    // Euler angles read back from a rotation may come in another of their equivalent forms (x past
    // 90 reads as 180 - x with y and z turned half round), and adding rates to that form would bend
    // the spin. So the angles written last are kept and only re-read when something else turned us.
    private Vector3 euler;
    private Quaternion written;
    private bool haveWritten;

    protected override void Update()
    {
        if (!haveWritten || Transform.LocalRotation != written) euler = Transform.LocalEulerAngles;
        euler += rate * Time.DeltaTime;
        euler = new Vector3(euler.X % 360f, euler.Y % 360f, euler.Z % 360f);
        Transform.LocalEulerAngles = euler;
        written = Transform.LocalRotation;
        haveWritten = true;
    }
}
