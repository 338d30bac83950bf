namespace Gatehouse.Host.Physics;

/// <summary>
/// A transform's world position, rotation and scale, found in one walk up its parents. Reading
/// the three from the transform walks the chain once per parent for each, which a body deep in a
/// scene pays several times a step. The arithmetic is the transform's own, so the values agree
/// to the bit.
/// </summary>
internal readonly struct WorldPose(Vector3 position, Quaternion rotation, Vector3 scale)
{
    public readonly Vector3 Position = position;
    public readonly Quaternion Rotation = rotation;
    public readonly Vector3 Scale = scale;

    public static WorldPose Of(Transform t)
    {
        if (t.Parent is not { } parent) return new(t.LocalPosition, t.LocalRotation, t.LocalScale);
        var p = Of(parent);
        return new(p.Position + Vector3.Transform(t.LocalPosition * p.Scale, p.Rotation), p.Rotation * t.LocalRotation, p.Scale * t.LocalScale);
    }

    public bool IsFinite => Finite.Is(Position) && Finite.Is(Rotation) && Finite.Is(Scale);
}
