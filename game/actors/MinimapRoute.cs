using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Packages;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Draws the guidance on the minimap: a line from the vehicle through the gates still to run to the
/// level's goal, and the goal's marker. In winter the snow is as white as the roads, so the map gets
/// a light tint under its markers: enough to hold the yellow jeep marker off the snow, little enough
/// that the grey roads still stand out from it (a heavier one turned the whole map slate-dark).
/// </summary>
public sealed class MinimapRoute : Component
{
    /// <summary>The map to draw on; the level manager's when empty.</summary>
    public Minimap? Map;
    /// <summary>The guidance of each vehicle; the one whose vehicle is out and guiding is drawn.</summary>
    public WayPointSystem[] Guides = [];
    public Vector4 WinterShade = new(0.06f, 0.10f, 0.20f, 0.22f);
    public Vector4 SummerShade = new(0, 0, 0, 0);

    private readonly List<Vector3> _points = new();

    /// <summary>The guide being drawn, or null (no vehicle guiding: the helicopter, a cut scene).</summary>
    public WayPointSystem? Active { get; private set; }

    protected override void LateUpdate()
    {
        var map = Map ?? GameManager_QV01.instance?.Targets;
        if (map is null || !map.IsAlive) return;
        map.Shade = Settings.GetInt(ProgressKeys.CurrentModeSelection) == 2 ? WinterShade : SummerShade;
        var goal = GameManager_QV01.instance?.CurrentGoal;
        map.SetGoal(goal);

        Active = null;
        foreach (var g in Guides)
            if (g is not null && RouteLine.IsInUse(g) && RouteLine.CurrentGate(g) is not null) { Active = g; break; }
        if (Active is null) { map.SetRoute([]); return; }
        RouteLine.Remaining(Active, Active.Transform.Position, goal?.Position, _points);
        map.SetRoute(_points);
    }
}
