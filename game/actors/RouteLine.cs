using Gatehouse.Host;

namespace Gatehouse.Game.Actors;

/// <summary>The route a <see cref="WayPointSystem"/> still has to run, as points on the ground.</summary>
public static class RouteLine
{
    /// <summary>The gate the guidance points at, or null once the route is run.</summary>
    public static Transform? CurrentGate(WayPointSystem w)
    {
        if (!WayPointSystem.Looknow || w.Collected == 0 || w.currpoint >= w.Collected) return null;
        if (w.Arrow is not null && !w.Arrow.ActiveSelf) return null;
        var t = w.waypoints[w.currpoint];
        return t is not null && t.IsAlive ? t : null;
    }

    /// <summary>Whether this guidance serves the vehicle the player drives: its arrow is the level's arrow in use.</summary>
    public static bool IsInUse(WayPointSystem w)
    {
        if (!w.IsAlive || !w.GameObject.ActiveInHierarchy) return false;
        var gm = Flow.GameManager_QV01.instance;
        if (gm is null || gm.ArrowInUse >= gm.Arrow.Length) return true;
        return ReferenceEquals(gm.Arrow[gm.ArrowInUse], w.Arrow);
    }

    /// <summary>From <paramref name="from"/> through the current and every following gate, then the goal, into <paramref name="sink"/>.</summary>
    public static void Remaining(WayPointSystem w, Vector3 from, Vector3? goal, List<Vector3> sink)
    {
        sink.Clear();
        sink.Add(from);
        if (CurrentGate(w) is not null)
            for (int i = w.currpoint; i < w.Collected; i++)
                if (w.waypoints[i] is { } t && t.IsAlive) sink.Add(t.Position);
        if (goal is { } g) sink.Add(g);
    }

    /// <summary>The nearest point to <paramref name="p"/> on the segment a–b (on the ground plane), and how far along it lies (0..1).</summary>
    public static Vector3 Nearest(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        t = len2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
        return Vector3.Lerp(a, b, t);
    }

    /// <summary>Distance on the ground from <paramref name="p"/> to the segment a–b.</summary>
    public static float Distance(Vector3 a, Vector3 b, Vector3 p)
    {
        var q = Nearest(a, b, p, out _);
        return new Vector2(p.X - q.X, p.Z - q.Z).Length();
    }
}
