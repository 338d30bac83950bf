namespace Gatehouse.Host.Physics;

/// <summary>3D queries and settings of the running engine's simulation, for component code.</summary>
public static class Physics
{
    private static World3D W => PhysicsSystem.Ensure(Engine.Current).World3D;

    /// <summary>Units per second squared; (0, −9.81, 0) unless changed.</summary>
    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>The nearest collider along the ray (direction need not be unit length; the distance is in world units).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Puts every collider that overlaps the sphere into <paramref name="results"/> (cleared first,
    /// each collider once) and returns how many there are. The caller's own colliders count too.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        return W.OverlapSphere(center, radius, results, layerMask, triggers);
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        var scratch = s_scratch ??= new List<Collider>(16);
        bool any = W.OverlapSphere(center, radius, scratch, layerMask, triggers) > 0;
        scratch.Clear();
        return any;
    }

    [ThreadStatic] private static List<Collider>? s_scratch;
}
