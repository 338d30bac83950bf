using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Says a turn is coming before the driver is on it: the arrow points at the gate ahead and only
/// swings to the next one once that gate is passed, too late at speed to take a corner there.
/// While the vehicle closes on a gate where the route bends, the banner names the way to turn.
/// </summary>
public sealed class TurnAhead : Component
{
    public const string LeftText = "<<   Turn left at the gate ahead";
    public const string RightText = "Turn right at the gate ahead   >>";

    /// <summary>The guidance of each vehicle; the first whose vehicle is out and guiding counts.</summary>
    public WayPointSystem[] Guides = [];
    public GameObject? Banner;
    public Text? Label;
    /// <summary>While this is shown (the off-route warning), the banner keeps out of its way.</summary>
    public GameObject? Blocker;
    /// <summary>Metres before the gate the banner comes up.</summary>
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
        int next = g.currpoint + 1;
        if (next >= g.Collected || g.waypoints[next] is not { IsAlive: true } after) return 0;
        var at = g.Transform.Position;
        var into = Flat(gate.Position - at);
        if (into.Length() > Range || into.Length() < 1f) return 0;
        var onward = Flat(after.Position - gate.Position);
        if (onward.LengthSquared() < 1f) return 0;
        into = Vector2.Normalize(into);
        onward = Vector2.Normalize(onward);
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(into, onward), -1f, 1f)) * 180f / MathF.PI;
        if (angle < MinTurn) return 0;
        // Ground plane seen from above, +X right and +Z forward: a positive cross turns to the left.
        float cross = into.X * onward.Y - into.Y * onward.X;
        return cross > 0 ? -1 : 1;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void Show(int turn)
    {
        Turn = turn;
        if (Banner && Banner!.ActiveSelf != (turn != 0)) Banner.SetActive(turn != 0);
        if (turn != 0 && Label) Label!.Content = turn < 0 ? LeftText : RightText;
    }
}
