namespace Gatehouse.Host.Physics;

/// <summary>2D queries and settings of the running engine's simulation, for component code.</summary>
public static class Physics2D
{
    private static World2D W => PhysicsSystem.Ensure(Engine.Current).World2D;

    /// <summary>Units per second squared; (0, −9.81) unless changed.</summary>
    public static Vector2 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Whether ray casts report triggers (default true), for the running engine.</summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>
    /// The nearest collider along the ray from <paramref name="origin"/>, up to <paramref name="distance"/>
    /// units. A miss has no collider and distance 0 (and tests false). A collider the ray starts inside is not hit.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
        => W.Raycast(origin, direction, distance, layerMask, QueriesHitTriggers);
}
