namespace Gatehouse.Host.Packages;

public enum MapCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// A corner map seen from above, centred on <see cref="Target"/> (the player's vehicle), showing
/// that target's marker and the current goal. Headless it is plain state: the centre, and where a
/// world point falls on the map. It also keeps a small top-down camera over the target in a
/// corner of the screen, with a marker for the target and one for the goal (see <see cref="ShowView"/>).
/// </summary>
public sealed partial class Minimap : Component
{
    /// <summary>What the map centres on.</summary>
    public Transform? Target;
    /// <summary>The current goal marker (a waypoint, a goal zone); null shows none.</summary>
    public Transform? Goal;
    /// <summary>World units from the map's centre to its edge.</summary>
    public float Radius = 80f;
    /// <summary>Turns the map with the target's heading, so up is where the target faces.</summary>
    public bool RotateWithTarget;
    /// <summary>Round or square edge for <see cref="IsOnMap"/> and the goal's pull-back; the view itself is square.</summary>
    public bool Round;
    public MapCorner Corner = MapCorner.TopRight;
    /// <summary>Size of the map on screen in pixels of a 1280×720 window.</summary>
    public float SizePixels = 190f;

    private readonly List<Vector3> _route = new();

    public void SetTarget(Transform? target) => Target = target;
    public void SetGoal(Transform? goal) => Goal = goal;

    /// <summary>The route drawn as a line, in world points from the first to the last (empty: none).</summary>
    public IReadOnlyList<Vector3> Route => _route;

    /// <summary>Replaces the route line; an empty list hides it.</summary>
    public void SetRoute(IEnumerable<Vector3> points)
    {
        _route.Clear();
        _route.AddRange(points);
    }

    /// <summary>The route's points on the map (as <see cref="ToMap"/>), in order, into <paramref name="sink"/>.</summary>
    public void RouteOnMap(List<Vector2> sink)
    {
        sink.Clear();
        foreach (var p in _route) sink.Add(ToMap(p));
    }

    public bool HasTarget => Target is not null && Target.IsAlive;

    /// <summary>World point the map is centred on (its own position without a target).</summary>
    public Vector3 Center => HasTarget ? Target!.Position : Transform.Position;

    /// <summary>Heading in degrees the map's up points to (0 is +Z, the world's north).</summary>
    public float Heading => RotateWithTarget && HasTarget ? Angles.Yaw(Target!.Forward) : 0f;

    /// <summary>A world point on the map: (-1..1, -1..1) from its centre, x right and y up, inside the edge when in range.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        var d = world - Center;
        float r = Radius > 0 ? Radius : 1f;
        float a = -Heading * Angles.Deg2Rad;
        // Rotating by minus the heading puts the target's forward at the map's top.
        float x = d.X * MathF.Cos(a) + d.Z * MathF.Sin(a);
        float y = -d.X * MathF.Sin(a) + d.Z * MathF.Cos(a);
        return new Vector2(x / r, y / r);
    }

    /// <summary>Whether the point falls inside the map (the circle when round, else the square).</summary>
    public bool IsOnMap(Vector3 world)
    {
        var p = ToMap(world);
        return Round ? p.LengthSquared() <= 1f : MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f;
    }

    /// <summary>The goal's place on the map, pulled back onto the edge when it lies outside (so its direction still shows).</summary>
    public Vector2? GoalOnMap()
    {
        if (Goal is null || !Goal.IsAlive) return null;
        var p = ToMap(Goal.Position);
        if (Round) { float l = p.Length(); if (l > 1f) p /= l; }
        else p = Vector2.Clamp(p, -Vector2.One, Vector2.One);
        return p;
    }
}
