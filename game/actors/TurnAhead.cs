using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Says a turn is coming before the driver is on it: the arrow points at the gate ahead and only
/// swings to the next one once that gate is passed, too late at speed to take a corner there.
/// While the vehicle is within <see cref="Range"/> along the route of a gate where the route bends
/// (the gate ahead or the one after it), the banner names the way to turn.
/// </summary>
public sealed class TurnAhead : Component
{
    public const string LeftText = "<<   Turn left ahead";
    public const string RightText = "Turn right ahead   >>";

    /// <summary>The guidance of each vehicle; the first whose vehicle is out and guiding counts.</summary>
    public WayPointSystem[] Guides = [];
    public GameObject? Banner;
    public Text? Label;
    /// <summary>While this is shown (the off-route warning), the banner keeps out of its way.</summary>
    public GameObject? Blocker;
    /// <summary>Metres along the route before the bending gate the banner comes up.</summary>
    public float Range = 70f;
    /// <summary>A bend in the route at the gate of at least this many degrees counts as a turn.</summary>
    public float MinTurn = 40f;

    /// <summary>-1 left, 1 right, 0 while the banner is down.</summary>
    public int Turn { get; private set; }

    protected override void LateUpdate()
    {
        int turn = 0;
        bool driving = Flow.GameManager_QV01.instance is not { } gm || gm.timeCheck;
        if (driving && !(Blocker && Blocker!.ActiveInHierarchy))
            foreach (var g in Guides)
                if (g is not null && RouteLine.IsInUse(g) && RouteLine.CurrentGate(g) is { } gate)
                {
                    turn = TurnAt(g, gate);
                    break;
                }
        Show(turn);
    }

    private int TurnAt(WayPointSystem g, Transform gate)
    {
        var from = Flat(g.Transform.Position);
        // With the gate behind, a turn "ahead" reads as the way to go from here: the driver has to turn
        // round first, and the arrow says so.
        var heading = Flat(g.Transform.Forward);
        if (Vector2.Dot(heading, Flat(gate.Position) - from) < 0) return 0;
        float along = 0;
        for (int i = g.currpoint; i < g.Collected && i <= g.currpoint + 1; i++)
        {
            if (g.waypoints[i] is not { IsAlive: true } here) return 0;
            var at = Flat(here.Position);
            along += Vector2.Distance(from, at);
            if (along > Range) return 0;
            if (i + 1 >= g.Collected || g.waypoints[i + 1] is not { IsAlive: true } after) return 0;
            var into = at - from;
            var onward = Flat(after.Position) - at;
            if (into.LengthSquared() >= 1f && onward.LengthSquared() >= 1f)
            {
                into = Vector2.Normalize(into);
                onward = Vector2.Normalize(onward);
                float angle = MathF.Acos(Math.Clamp(Vector2.Dot(into, onward), -1f, 1f)) * 180f / MathF.PI;
                // Ground plane seen from above, +X right and +Z forward: a positive cross turns to the left.
                if (angle >= MinTurn) return into.X * onward.Y - into.Y * onward.X > 0 ? -1 : 1;
            }
            from = at;
        }
        return 0;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void Show(int turn)
    {
        Turn = turn;
        if (Banner && Banner!.ActiveSelf != (turn != 0)) Banner.SetActive(turn != 0);
        if (turn != 0 && Label) Label!.Content = turn < 0 ? LeftText : RightText;
    }
}
