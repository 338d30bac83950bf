using Gatehouse.Host;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Says a turn is coming before the driver is on it: the arrow points at the gate ahead and only
/// swings to the next one once that gate is passed, too late at speed to take a corner there.
/// While the vehicle is within <see cref="Range"/> along the route of a gate where the route bends
/// (the gate ahead or the one after it), the banner names the way to turn. Whether a gate bends is the
/// road's own shape, from leg to leg (the first leg starts where the driver took over); which way to
/// turn at the gate ahead is the driver's, from the vehicle's nose to the road out of the gate, so a
/// driver who overshot a junction and turned round is not sent the wrong way. It says "now" where
/// the vehicle's own turn should begin (see <see cref="NowAheadFor"/>), and it keeps saying so past
/// the gate until the vehicle points at the next one: corner gates stand in the middle of the
/// junction, where the turn must already have begun, and a driver who has not started turning there overshoots.
/// "Slow down" comes at a speed fit for the vehicle's own turning circle: the truck turns twice as wide
/// as the jeep and has to come into a town corner much slower.
/// </summary>
public sealed class TurnAhead : Component
{
    public const string LeftText = "<<   Turn left ahead";
    public const string RightText = "Turn right ahead   >>";
    public const string LeftNowText = "<<   Turn left now";
    public const string RightNowText = "Turn right now   >>";
    public const string LeftSlowText = "<<   Slow down, turn left";
    public const string RightSlowText = "Slow down, turn right   >>";

    /// <summary>The guidance of each vehicle; the first whose vehicle is out and guiding counts.</summary>
    public WayPointSystem[] Guides = [];
    public GameObject? Banner;
    public Text? Label;
    /// <summary>While this is shown (the off-route warning), the banner keeps out of its way.</summary>
    public GameObject? Blocker;
    /// <summary>Metres along the route before the bending gate the banner comes up.</summary>
    public float Range = 70f;
    /// <summary>
    /// The farthest before a bend the banner comes up: a vehicle coming in too fast to brake for it
    /// within <see cref="Range"/> is told earlier (the jeep at 80 km/h needs some 85 m).
    /// </summary>
    public float MaxRange = 110f;
    /// <summary>A bend in the route at the gate of at least this many degrees counts as a turn.</summary>
    public float MinTurn = 40f;
    /// <summary>The same for the submarine: its sea route only bends gently, but a boat this slow to turn must start early.</summary>
    public float SeaMinTurn = 20f;
    /// <summary>
    /// Closer than this to a bending gate (metres), a vehicle too fast for the corner is told to slow down;
    /// further out when it needs more road than that to brake (see <see cref="SlowRangeFor"/>).
    /// </summary>
    public float SlowRange = 45f;
    /// <summary>Seconds a driver takes from reading "now" to having the wheel on full lock.</summary>
    public float ReactionTime = 1f;
    /// <summary>
    /// Metres a town corner leaves for a turn: the road a vehicle runs on while its driver reacts, plus its
    /// full-lock radius. The jeep fits at about 32 km/h, the truck, twice as wide in its turns, at about 20.
    /// </summary>
    public float TurnRoom = 13.7f;
    /// <summary>The same at sea, where the buoy gates are four times as wide as a road.</summary>
    public float SeaTurnRoom = 34f;
    /// <summary>The speed limit for a corner when the vehicle has no car controller to tell its turning circle by (metres a second).</summary>
    public float SlowSpeed = 9f;
    /// <summary>
    /// Metres before a bending gate the banner says "now" for a vehicle with no car controller, and the
    /// most it ever says it before one.
    /// </summary>
    public float NowAhead = 16f;
    /// <summary>
    /// Seconds a driver who has been told the turn is coming takes from "now" to the wheel. Quicker than
    /// <see cref="ReactionTime"/>: at 16 m whatever the speed, drivers who turned at once cut inside the corner.
    /// </summary>
    public float NowReaction = 0.5f;
    /// <summary>Metres a gate may lie behind the vehicle's middle, along its nose, and still be the turn ahead (it stands beside the junction).</summary>
    public float BesideSlack = 6f;
    /// <summary>Past a bending gate, "now" shows while the next gate is more than this many degrees off the vehicle's nose...</summary>
    public float NowAngle = 30f;
    /// <summary>...and the vehicle is still within this many metres of the gate it passed.</summary>
    public float NowRange = 45f;

    /// <summary>-1 left, 1 right, 0 while the banner is down.</summary>
    public int Turn { get; private set; }
    /// <summary>The banner says the turn is due now (a bending gate has been passed), not ahead.</summary>
    public bool Now { get; private set; }
    /// <summary>The banner tells the driver to slow down for the turn.</summary>
    public bool Slow { get; private set; }

    private Vector2?[] _starts = [];
    /// <summary>The gate each guide was last told "now" for: a turn begun early makes the bend left look gentler, and "now" must not go back to "ahead".</summary>
    private int[] _nowAt = [];

    protected override void LateUpdate()
    {
        int turn = 0;
        bool now = false, slow = false;
        bool driving = Flow.GameManager_QV01.Guiding;
        if (_starts.Length != Guides.Length) { _starts = new Vector2?[Guides.Length]; _nowAt = new int[Guides.Length]; Array.Fill(_nowAt, -1); }
        if (driving)
            for (int k = 0; k < Guides.Length; k++)
            {
                var g = Guides[k];
                if (g is null || !RouteLine.IsInUse(g)) continue;
                bool run = RouteLine.CurrentGate(g) is null;
                if (run && !RouteRun(g)) continue;
                _starts[k] ??= Flat(g.Transform.Position);
                if (Blocker && Blocker!.ActiveInHierarchy) break;
                var body = g.GetComponent<Host.Physics.Rigidbody>();
                var car = g.GetComponent<CarController>();
                float speed = body is null ? 0 : new Vector2(body.Velocity.X, body.Velocity.Z).Length();
                float along = 0, degrees = 0;
                bool atGateAhead = false;
                float toRoadOn = 0;
                turn = run ? 0 : TurnAt(g, _starts[k]!.Value, ReachFor(car, speed, g.Samarin), out along, out degrees, out atGateAhead, out toRoadOn);
                bool past = false;
                if (turn != 0) now = atGateAhead && (_nowAt[k] == g.currpoint ? along <= NowAhead : toRoadOn <= NowAheadFor(car, speed, degrees));
                else if ((turn = TurnNow(g, run)) != 0) now = past = true;
                // Too fast for the vehicle's own turning circle is the way a newcomer overshoots a corner;
                // still too fast where the turn should begin, slowing down comes first.
                if (turn != 0 && !past && body is not null)
                {
                    float limit = SlowSpeedFor(car, degrees, g.Samarin);
                    slow = speed > limit && along <= SlowRangeFor(car, speed, limit);
                }
                if (now && !slow && atGateAhead) _nowAt[k] = g.currpoint;
                break;
            }
        Show(turn, now, slow);
    }

    /// <summary>
    /// The bend the driver is to be told of (at the gate ahead, <paramref name="atGateAhead"/>, or the one after
    /// it): which way, how far along the route it is and how sharp. At the gate ahead, <paramref name="toRoadOn"/>
    /// is how far straight on the vehicle's nose meets the middle of the road out of it: the corner it turns
    /// round, which is the gate itself only where the gate stands in the junction's middle.
    /// </summary>
    /// <summary>How far before a bend the banner comes up: <see cref="Range"/>, or as far as a vehicle this fast needs to brake for a square corner.</summary>
    private float ReachFor(CarController? car, float speed, bool sea) => MathF.Max(Range, SlowRangeFor(car, speed, SlowSpeedFor(car, 90f, sea)));

    private int TurnAt(WayPointSystem g, Vector2 start, float reach, out float along, out float degrees, out bool atGateAhead, out float toRoadOn)
    {
        atGateAhead = false;
        toRoadOn = 0;
        var car = Flat(g.Transform.Position);
        along = 0;
        degrees = 0;
        // With the gate behind, a turn "ahead" would send the driver on the wrong way: they have to
        // turn round first, and the arrow says so. A gate that stands off the junction, on the road out,
        // is beside the vehicle just when it has to turn: that is not behind yet.
        if (g.waypoints[g.currpoint] is { IsAlive: true } next && Vector2.Dot(SafeNormal(Flat(g.Transform.Forward)), Flat(next.Position) - car) < -BesideSlack) return 0;
        var from = car;
        for (int i = g.currpoint; i < g.Collected && i <= g.currpoint + 1; i++)
        {
            if (g.waypoints[i] is not { IsAlive: true } here) return 0;
            var at = Flat(here.Position);
            along += Vector2.Distance(from, at);
            if (along > reach) return 0;
            if (After(g, i) is not { } after) return 0;
            var from0 = Before(g, i, start);
            int bend = Bend(from0, at, after, MinTurnOf(g));
            if (bend != 0)
            {
                degrees = Degrees(Vector2.Normalize(at - from0), Vector2.Normalize(after - at));
                if (i != g.currpoint) return bend;
                atGateAhead = true;
                toRoadOn = ToRoadOn(g, car, at, after, along);
                // At the gate ahead, the way to turn is the one the driver sees: from the vehicle's own nose
                // to the road out of the gate. A driver who overshot and turned round comes at the
                // corner the other way from the road's bend.
                return WayFromTheNose(g, at, after, bend, ref degrees);
            }
            from = at;
        }
        return 0;
    }

    /// <summary>Metres straight on from <paramref name="car"/> to the line from <paramref name="at"/> to <paramref name="to"/> (0 once across it); <paramref name="fallback"/> where the nose runs along it.</summary>
    private static float ToRoadOn(WayPointSystem g, Vector2 car, Vector2 at, Vector2 to, float fallback)
    {
        var nose = Flat(g.Transform.Forward);
        var onward = to - at;
        if (nose.LengthSquared() < 1e-6f || onward.LengthSquared() < 1f) return fallback;
        nose = Vector2.Normalize(nose);
        onward = Vector2.Normalize(onward);
        float across = Cross(nose, onward);
        if (MathF.Abs(across) < 0.2f) return fallback;
        // Already across the middle of the road out: the turn is late, not ahead.
        return MathF.Max(0f, Cross(at - car, onward) / across);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 SafeNormal(Vector2 v) => v.LengthSquared() > 1e-6f ? Vector2.Normalize(v) : v;

    /// <summary>
    /// Which way the driver turns to leave the gate at <paramref name="at"/> toward <paramref name="to"/>, seen
    /// from the vehicle's nose, and how far (<paramref name="degrees"/>); 0 when the nose already points that way. A nose that points nowhere (a
    /// vehicle on its side) keeps the road's own <paramref name="bend"/>.
    /// </summary>
    private int WayFromTheNose(WayPointSystem g, Vector2 at, Vector2 to, int bend, ref float degrees)
    {
        var nose = Flat(g.Transform.Forward);
        var onward = to - at;
        if (nose.LengthSquared() < 1e-6f || onward.LengthSquared() < 1f) return bend;
        nose = Vector2.Normalize(nose);
        onward = Vector2.Normalize(onward);
        // The turn the driver still has to make, which is more than the road's where a short leg cuts the corner.
        degrees = Degrees(nose, onward);
        // Half a bend off is near enough straight on: at sea the bends themselves are gentle.
        return degrees <= MinTurnOf(g) / 2 ? 0 : Side(nose, onward);
    }

    /// <summary>
    /// The highest speed (metres a second) at which <paramref name="car"/> takes a bend of
    /// <paramref name="degrees"/>: the road run while the driver reacts plus the part of its full-lock
    /// radius the bend needs has to fit the corner's room.
    /// </summary>
    public float SlowSpeedFor(CarController? car, float degrees, bool sea)
    {
        if (car is null) return SlowSpeed;
        float room = sea ? SeaTurnRoom : TurnRoom;
        float share = MathF.Sin(Math.Clamp(degrees, 0f, 90f) * MathF.PI / 180f);
        float Need(float v) => v * ReactionTime + car.TurnRadiusAt(v) * share;
        float lo = 0f, hi = car.MaxSpeedKmh / 3.6f;
        if (Need(hi) <= room) return hi;
        if (Need(lo) > room) return lo;
        for (int n = 0; n < 24; n++)
        {
            float mid = (lo + hi) / 2;
            if (Need(mid) <= room) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Metres before a gate bending by <paramref name="degrees"/> that <paramref name="car"/>, at
    /// <paramref name="speed"/> metres a second, should start its turn to come out of it on the road on:
    /// the road run while the driver reacts and the wheel goes over, then the part of the full-lock circle
    /// before the corner. A jeep at town pace turns later than a truck; never more than <see cref="NowAhead"/>.
    /// </summary>
    public float NowAheadFor(CarController? car, float speed, float degrees)
    {
        if (car is null) return NowAhead;
        float half = Math.Clamp(degrees, 0f, 120f) * MathF.PI / 360f;
        float before = speed * (NowReaction + car.SteerRampTime / 2) + car.TurnRadiusAt(speed) * MathF.Tan(half);
        return MathF.Min(before, NowAhead);
    }

    /// <summary>
    /// Metres before the bend the slow-down is said: at least <see cref="SlowRange"/>, and enough for a
    /// driver who reacts in <see cref="ReactionTime"/> and brakes at half the vehicle's brake to come down
    /// from <paramref name="speed"/> to <paramref name="limit"/> by the time the banner says "now" (a
    /// truck still braking there stops in the junction, too far on for its turn); at most
    /// <see cref="MaxRange"/>, and the banner comes up as far out for a vehicle that fast.
    /// </summary>
    public float SlowRangeFor(CarController? car, float speed, float limit)
    {
        if (car is null || car.BrakeDeceleration <= 0) return Math.Min(SlowRange, Range);
        float brake = car.BrakeDeceleration / 2;
        float needed = NowAhead + speed * ReactionTime + MathF.Max(0f, speed * speed - limit * limit) / (2 * brake);
        return Math.Min(MathF.Max(SlowRange, needed), MaxRange);
    }

    /// <summary>Just past a bending gate and not yet pointing at the next one: which way to turn.</summary>
    private int TurnNow(WayPointSystem g, bool run)
    {
        // Once the route is run, the last gate has been passed and the goal is the next point.
        int passed = run ? g.currpoint : g.currpoint - 1;
        if (passed < 0 || g.waypoints[passed] is not { IsAlive: true } gate || After(g, passed) is not { } next) return 0;
        var car = Flat(g.Transform.Position);
        var at = Flat(gate.Position);
        if (Vector2.Distance(car, at) > NowRange) return 0;
        if (Bend(Before(g, passed, StartOf(g)), at, next, MinTurnOf(g)) == 0) return 0;
        var fwd = g.Transform.Forward;
        var nose = new Vector2(fwd.X, fwd.Z);
        var toGate = next - car;
        if (nose.LengthSquared() < 1e-6f || toGate.LengthSquared() < 1f) return 0;
        nose = Vector2.Normalize(nose);
        toGate = Vector2.Normalize(toGate);
        if (Degrees(nose, toGate) <= NowAngle) return 0;
        return Side(nose, toGate);
    }

    /// <summary>
    /// Where the route goes on from gate <paramref name="i"/>: the next gate, or after the last one the
    /// level's goal, where a driver who does not turn runs on past it (the truck's zone lies off to the
    /// side inside the prison yard).
    /// </summary>
    private static Vector2? After(WayPointSystem g, int i)
    {
        if (i + 1 < g.Collected) return g.waypoints[i + 1] is { IsAlive: true } next ? Flat(next.Position) : null;
        if (i != g.Collected - 1) return null;
        return Flow.GameManager_QV01.instance?.CurrentGoal is { } goal ? Flat(goal.Position) : null;
    }

    /// <summary>The route is run: the last gate is passed and the guidance leads to the goal.</summary>
    private static bool RouteRun(WayPointSystem g) =>
        g.Collected > 0 && g.currpoint == g.Collected - 1 && g.waypoints[g.currpoint] is { IsAlive: true } last && !last.GameObject.ActiveSelf;

    private Vector2 StartOf(WayPointSystem g)
    {
        int k = Array.IndexOf(Guides, g);
        return k >= 0 && _starts[k] is { } s ? s : Flat(g.Transform.Position);
    }

    /// <summary>Where the leg into gate <paramref name="i"/> begins: the gate before it, or where the driver took over.</summary>
    private static Vector2 Before(WayPointSystem g, int i, Vector2 start) =>
        i > 0 && g.waypoints[i - 1] is { IsAlive: true } prev ? Flat(prev.Position) : start;

    private float MinTurnOf(WayPointSystem g) => g.Samarin ? SeaMinTurn : MinTurn;

    /// <summary>How the road bends at <paramref name="at"/> coming from <paramref name="from"/> and going on to <paramref name="to"/>: -1 left, 1 right, 0 no turn.</summary>
    private static int Bend(Vector2 from, Vector2 at, Vector2 to, float minTurn)
    {
        var into = at - from;
        var onward = to - at;
        if (into.LengthSquared() < 1f || onward.LengthSquared() < 1f) return 0;
        into = Vector2.Normalize(into);
        onward = Vector2.Normalize(onward);
        return Degrees(into, onward) >= minTurn ? Side(into, onward) : 0;
    }

    private static float Degrees(Vector2 a, Vector2 b) => MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;

    // Ground plane seen from above, +X right and +Z forward: a positive cross turns to the left.
    private static int Side(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X > 0 ? -1 : 1;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void Show(int turn, bool now, bool slow)
    {
        Turn = turn;
        Now = turn != 0 && now;
        Slow = turn != 0 && slow;
        if (Banner && Banner!.ActiveSelf != (turn != 0)) Banner.SetActive(turn != 0);
        if (turn != 0 && Label)
            Label!.Content = turn < 0 ? (Slow ? LeftSlowText : Now ? LeftNowText : LeftText) : (Slow ? RightSlowText : Now ? RightNowText : RightText);
    }
}
