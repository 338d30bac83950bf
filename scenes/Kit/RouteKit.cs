using Gatehouse.Host;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Scenes.Kit;

/// <summary>Waypoint gates and goal zones: trigger volumes with a glowing shape a driver can see from afar.</summary>
public static class RouteKit
{
    public static Material GateGlow => SceneMaterials.Get("WaypointGlow", () => WorldKit.Glow("WaypointGlow", Colors.Rgb(0.30f, 0.95f, 1.0f)));
    public static Material GoalGlow => SceneMaterials.Get("GoalGlow", () => WorldKit.Glow("GoalGlow", Colors.Rgb(1.0f, 0.80f, 0.20f)));
    public static Material GoalFloor => SceneMaterials.Get("GoalFloor", () => WorldKit.Glow("GoalFloor", Colors.Rgb(1.0f, 0.75f, 0.15f, 0.35f)));

    private static Mesh? s_gateMesh;
    private static Mesh GateMesh => s_gateMesh ??= BuildGate();

    private static Mesh BuildGate()
    {
        var b = new MeshBuilder();
        float half = 6.4f, h = 5.2f;
        b.At(new Vector3(-half, h / 2, 0)).Box(new Vector3(0.35f, h, 0.35f));
        b.At(new Vector3(half, h / 2, 0)).Box(new Vector3(0.35f, h, 0.35f));
        b.At(new Vector3(0, h, 0)).Box(new Vector3(half * 2 + 0.35f, 0.35f, 0.35f));
        // Chevron on the bar pointing the way through.
        b.At(new Vector3(0, h + 0.9f, 0), new Vector3(90, 0, 0)).Cone(0.8f, 1.2f, 3);
        return b.Build("WaypointGate");
    }

    /// <summary>Width of a gate's trigger between its posts, metres.</summary>
    public const float GateWidth = 13f;
    /// <summary>
    /// Width of the trigger of a gate stood square to the way through it: kerb to kerb and the
    /// sidewalks too, so a jeep driven past beside the posts or across a junction diagonally
    /// still counts, and at a corner it reaches across the whole junction.
    /// </summary>
    public const float WideGateWidth = 20f;
    /// <summary>
    /// The same at a corner: out to the corner blocks, so a newcomer who starts the turn when told
    /// and cuts inside the posts, over the corner of the pavement, still counts the gate.
    /// </summary>
    public const float CornerGateWidth = 28f;

    /// <summary>An inactive gate tagged "waypoint" across the road at <paramref name="at"/>, facing along <paramref name="yaw"/>.</summary>
    public static GameObject Gate(Transform group, int index, Vector3 at, float yaw, float width = GateWidth, float depth = 4)
    {
        var go = WorldKit.Object($"Waypoint{index + 1}", group, at, yaw);
        WorldKit.TriggerBox(go, new Vector3(width, 6, depth), "waypoint", new Vector3(0, 3, 0));
        WorldKit.Visual(go, GateMesh, GateGlow);
        go.SetActive(false);
        return go;
    }

    /// <summary>A goal zone: a trigger volume with the tag, a glowing ring on the ground and four beacons.</summary>
    public static GameObject Goal(GameObject parent, string tag, Vector3 at, float size = 14)
    {
        var go = WorldKit.Object("Goal" + tag, parent.Transform, at);
        WorldKit.TriggerBox(go, new Vector3(size, 5, size), tag, new Vector3(0, 2.5f, 0));
        var floor = new MeshBuilder().At(new Vector3(0, 0.06f, 0)).Cylinder(size * 0.55f, 0.04f, 24).Build("GoalFloor");
        WorldKit.Visual(new GameObject("Floor", go), floor, GoalFloor);
        var b = new MeshBuilder();
        b.At(new Vector3(0, 0.1f, 0)).Frustum(size * 0.58f, size * 0.58f, 0.18f, 28, false, false);
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var p = new Vector3(x * size * 0.45f, 0, z * size * 0.45f);
            b.At(p + new Vector3(0, 2.5f, 0)).Cylinder(0.15f, 5f, 6);
            b.At(p + new Vector3(0, 5.3f, 0)).Sphere(0.45f, 8, 6);
        }
        WorldKit.Visual(new GameObject("Beacons", go), b.Build("GoalBeacons"), GoalGlow);
        return go;
    }

    /// <summary>
    /// Fills a route group with gates at the points, each facing the next. Given where the route is
    /// entered (<paramref name="from"/>), each gate instead stands square to the way through it,
    /// halfway between the leg in and the leg out: a corner gate then lies across the corner, met
    /// from either road, and the first gate faces the driver coming from the start instead of
    /// showing its edge; its trigger is <see cref="WideGateWidth"/> wide.
    /// </summary>
    public static void Fill(Transform group, IReadOnlyList<Vector3> points, Vector3? from = null)
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (from is null) Gate(group, i, points[i], FacingOf(points, i));
            else Gate(group, i, points[i], FacingOf(points, i, from), IsCorner(points, i, from!.Value) ? CornerGateWidth : WideGateWidth, 6);
        }
    }

    /// <summary>The yaw of gate <paramref name="i"/> as <see cref="Fill"/> stands it.</summary>
    public static float FacingOf(IReadOnlyList<Vector3> points, int i, Vector3? from = null)
    {
        var onward = i + 1 < points.Count ? Flat(points[i + 1] - points[i]) : Vector3.Zero;
        var before = i > 0 ? points[i - 1] : from;
        var into = before is { } b ? Flat(points[i] - b) : Vector3.Zero;
        if (onward == Vector3.Zero) return into == Vector3.Zero ? 0 : Angles.Yaw(into);
        if (from is null || into == Vector3.Zero) return Angles.Yaw(onward);
        var through = Vector3.Normalize(into) + Vector3.Normalize(onward);
        // A route that doubles back has no way through: face the way out.
        return Angles.Yaw(through.LengthSquared() > 1e-4f ? through : onward);
    }

    /// <summary>Whether the route turns by 40° or more at gate <paramref name="i"/>.</summary>
    private static bool IsCorner(IReadOnlyList<Vector3> points, int i, Vector3 from)
    {
        if (i + 1 >= points.Count) return false;
        var into = Flat(points[i] - (i > 0 ? points[i - 1] : from));
        var onward = Flat(points[i + 1] - points[i]);
        if (into.LengthSquared() < 1e-4f || onward.LengthSquared() < 1e-4f) return false;
        return Vector3.Dot(Vector3.Normalize(into), Vector3.Normalize(onward)) < MathF.Cos(40f * Angles.Deg2Rad);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
