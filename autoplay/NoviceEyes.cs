using Gatehouse.Host;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Autoplay;

/// <summary>Something on screen: what it is and where it stood when seen.</summary>
public readonly record struct Seen(GameObject Who, Vector3 Position, float Yaw = 0);

/// <summary>
/// One glance at the screen: the vehicle (the player always sees it and feels its speed), what
/// of the world lies in the camera's view and is not hidden behind something, how far the road
/// ahead is free, and the HUD (the arrow, the minimap's goal marker, the countdown).
/// </summary>
public sealed class Sight
{
    public float Time;
    public Vector3 Position;
    public Vector3 Forward = Vector3.UnitZ;
    public float SpeedKmh;
    public float TopSpeedKmh = 80;
    /// <summary>Heading of the guidance arrow over the vehicle, degrees, when it shows.</summary>
    public float? ArrowYaw;
    /// <summary>The gate in view, with the yaw its chevron points through.</summary>
    public Seen? Gate;
    /// <summary>The goal zone in view.</summary>
    public Seen? Goal;
    /// <summary>The goal marker of the minimap, in the world, when the map shows one.</summary>
    public Vector3? MapGoal;
    public readonly List<Seen> People = new();
    public readonly List<Seen> Hazards = new();
    /// <summary>Free distance ahead along <see cref="NoviceEyes.FanAngles"/>, metres.</summary>
    public float[] Clear = [];
    public string Countdown = "";
}

/// <summary>
/// What a player sees: objects count only inside the view frustum of the camera drawing the
/// screen and with a clear line to it through the physics world; the HUD is read as drawn.
/// Nothing here reads where an unseen object is.
/// </summary>
public sealed class NoviceEyes
{
    /// <summary>Directions (degrees off the vehicle's nose) the driver judges the free road along.</summary>
    public static readonly float[] FanAngles = [-35, -20, -10, 0, 10, 20, 35];
    public const float FanReach = 45f;

    private const float Aspect = 16f / 9f;
    private static readonly string[] s_goalTags = ["Level1", "Level2", "Level3", "Level4", "Level5", "Level6"];
    private static readonly int s_sightMask = ~(1 << CarController.VehicleLayer) & Layers.DefaultRaycastLayers;

    public Sight Look(Engine engine, Transform vehicle, float speedKmh, float topSpeedKmh)
    {
        var s = new Sight
        {
            Time = engine.Time.Time,
            Position = vehicle.Position,
            Forward = vehicle.Forward,
            SpeedKmh = speedKmh,
            TopSpeedKmh = topSpeedKmh,
        };
        ReadHud(s, vehicle);
        var cam = RenderWorld.Of(engine).MainView;
        if (cam is not null) LookThrough(engine, cam, s);
        s.Clear = Fan(vehicle);
        return s;
    }

    private static void ReadHud(Sight s, Transform vehicle)
    {
        foreach (var t in vehicle.Children)
            if (t.GameObject.ActiveInHierarchy && t.Name.StartsWith("Arrow[", StringComparison.Ordinal))
            {
                var f = t.Forward;
                if (f.X * f.X + f.Z * f.Z > 1e-4f) s.ArrowYaw = Angles.Yaw(f);
                break;
            }
        if (GameObject.Find("CountdownText")?.GetComponent<Text>() is { } clock) s.Countdown = clock.Content;
        if (GameObject.Find("Minimap")?.GetComponent<Minimap>() is { Goal: { } g } map && map.IsOnMap(g.Position)) s.MapGoal = g.Position;
    }

    private void LookThrough(Engine engine, Camera cam, Sight s)
    {
        var eye = cam.Transform.Position;
        float bestGate = float.MaxValue;
        foreach (var go in engine.Lifecycle.Objects)
        {
            if (!go.IsAlive || !go.ActiveInHierarchy) continue;
            var p = go.Transform.Position;
            if (go.CompareTag("waypoint"))
            {
                // The posts and the bar: any of them in sight shows the gate.
                var right = go.Transform.Right * 6f;
                if (!Visible(cam, eye, go, p + new Vector3(0, 5, 0)) && !Visible(cam, eye, go, p + right + new Vector3(0, 2.5f, 0))
                    && !Visible(cam, eye, go, p - right + new Vector3(0, 2.5f, 0))) continue;
                float d = Vector3.DistanceSquared(p, s.Position);
                if (d < bestGate) { bestGate = d; s.Gate = new Seen(go, p, Angles.Yaw(go.Transform.Forward)); }
            }
            else if (IsGoal(go))
            {
                if (Visible(cam, eye, go, p + new Vector3(0, 0.3f, 0)) || Visible(cam, eye, go, p + new Vector3(0, 5, 0))) s.Goal = new Seen(go, p);
            }
            else if (go.Name.StartsWith("Pedestrian ", StringComparison.Ordinal))
            {
                if (Visible(cam, eye, go, p + new Vector3(0, 1.5f, 0)) || Visible(cam, eye, go, p + new Vector3(0, 0.6f, 0))) s.People.Add(new Seen(go, p));
            }
            else if (go.CompareTag("msFail"))
            {
                if (Visible(cam, eye, go, p + new Vector3(0, 2, 0)) || Visible(cam, eye, go, p + go.Transform.Forward * 3.5f + new Vector3(0, 1.5f, 0)))
                    s.Hazards.Add(new Seen(go, p, Angles.Yaw(go.Transform.Forward)));
            }
        }
    }

    private static bool IsGoal(GameObject go)
    {
        foreach (var tag in s_goalTags)
            if (go.CompareTag(tag)) return go.Transform.Find("Beacons") is not null;
        return false;
    }

    /// <summary>In the frustum, and the first solid thing on the line from the eye is the object itself or lies beyond it.</summary>
    private static bool Visible(Camera cam, Vector3 eye, GameObject who, Vector3 point)
    {
        var v = cam.WorldToViewportPoint(point, Aspect);
        if (v.Z <= cam.NearClipPlane || v.Z > cam.FarClipPlane || v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1) return false;
        var to = point - eye;
        float dist = to.Length();
        if (dist < 1e-3f) return true;
        if (!Physics.Raycast(eye, to / dist, out var hit, dist, s_sightMask, QueryTriggerInteraction.Ignore)) return true;
        if (hit.Distance >= dist - 0.5f) return true;
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t == who.Transform) return true;
        return false;
    }

    /// <summary>How far the road ahead is free along the fan, from the vehicle's nose at bumper height.</summary>
    private static float[] Fan(Transform vehicle)
    {
        var clear = new float[FanAngles.Length];
        var fwd = vehicle.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(fwd);
        float yaw = Angles.Yaw(fwd);
        var origin = vehicle.Position + new Vector3(0, 0.9f, 0) + fwd * 1.5f;
        for (int i = 0; i < FanAngles.Length; i++)
        {
            float a = (yaw + FanAngles[i]) * Angles.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            clear[i] = Physics.Raycast(origin, dir, out var hit, FanReach, s_sightMask, QueryTriggerInteraction.Ignore) ? hit.Distance : FanReach;
        }
        return clear;
    }
}
