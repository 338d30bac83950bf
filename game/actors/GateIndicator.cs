using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Actors;

/// <summary>Where the off-screen marker goes: on the screen's inset edge (viewport 0..1, y up), turned toward the gate.</summary>
public readonly record struct EdgeMark(bool InView, Vector2 Edge, float AngleDegrees);

/// <summary>
/// Keeps the next gate findable: while it is out of the camera's view a chevron at the edge of the
/// screen points the way to it, with its distance. The chevron turns clockwise from straight up.
/// </summary>
public sealed class GateIndicator : Component
{
    /// <summary>The guidance of each vehicle; the first whose vehicle is out and guiding counts.</summary>
    public WayPointSystem[] Guides = [];
    /// <summary>The camera the player looks through; the one drawing the screen when empty.</summary>
    public Camera? View;
    /// <summary>The marker: a group placed on the edge, holding the chevron and the distance.</summary>
    public RectTransform? Holder;
    public Shape? Chevron;
    public Text? DistanceLabel;
    /// <summary>Inset from the screen's edges (left, bottom, right, top as fractions of the screen), clear of the driving controls, the horn and the map.</summary>
    public Vector4 Inset = new(0.06f, 0.08f, 0.15f, 0.16f);
    /// <summary>The bottom corners the driving controls hold (width from each side, height, as fractions): the marker stays above them.</summary>
    public Vector2 ControlCorners = new(0.27f, 0.34f);
    /// <summary>Height above the gate's foot that must be in view (the gate's bar).</summary>
    public float AimHeight = 2.6f;

    public Vector4 ChevronColor = new(1f, 0.62f, 0.12f, 1f);
    public Vector4 RimColor = new(0.06f, 0.05f, 0.04f, 0.9f);

    /// <summary>True while the marker is shown (a gate is guiding and out of view).</summary>
    public bool Showing { get; private set; }
    /// <summary>The marker's place and turn this frame.</summary>
    public EdgeMark Mark { get; private set; }
    /// <summary>Metres from the vehicle to the gate.</summary>
    public float DistanceMeters { get; private set; }

    /// <summary>True when the marker leads to the level's goal: the route is run and the arrow gone.</summary>
    public bool PointsAtGoal { get; private set; }

    private int _shownMeters = int.MinValue;
    private string? _shownLabel;
    // Every metre's label up to well past the longest leg, made with the scene: a new distance
    // while driving makes no string.
    private Frontend.NumberTexts? _labels;
    private static Frontend.NumberTexts MakeLabels() => new(0, 1500, n => $"{n} m");

    protected override void Awake() => _labels ??= MakeLabels();

    // The chevron's parts are made with the scene, not in the frame the marker first shows.
    protected override void Start() { if (Chevron is not null) Draw(Chevron, 0); }

    protected override void LateUpdate()
    {
        Transform? gate = null;
        WayPointSystem? guide = null;
        PointsAtGoal = false;
        foreach (var g in Guides)
            if (g is not null && RouteLine.IsInUse(g) && RouteLine.CurrentGate(g) is { } t) { gate = t; guide = g; break; }
        if (gate is null)
            foreach (var g in Guides)
                if (g is not null && RouteLine.IsInUse(g) && GoalAfterRoute(g) is { } goal) { gate = goal; guide = g; PointsAtGoal = true; break; }
        var cam = View is not null && View.IsAlive && View.Enabled ? View : RenderWorld.Of(Engine.Current).MainView;
        // The countdown runs on behind the fail panel: the marker goes with the panel, not with the clock.
        bool driving = Flow.GameManager_QV01.Guiding;
        if (gate is null || cam is null || !driving) { Show(false); return; }

        var ui = Engine.Current.GetSystem<UiSystem>();
        float aspect = ui is null ? 16f / 9f : ui.ScreenWidth / (float)Math.Max(1, ui.ScreenHeight);
        var vp = cam.WorldToViewportPoint(gate.Position + new Vector3(0, AimHeight, 0), aspect);
        Mark = Place(vp, aspect, Inset, ControlCorners);
        DistanceMeters = Vector3.Distance(guide!.Transform.Position, gate.Position);
        Show(!Mark.InView);
        if (!Showing) return;

        Holder!.AnchorMin = Holder.AnchorMax = Mark.Edge;
        Holder.AnchoredPosition = Vector2.Zero;
        if (Chevron is not null) Draw(Chevron, Mark.AngleDegrees);
        if (DistanceLabel is not null)
        {
            int shown = (int)MathF.Round(DistanceMeters);
            if (shown != _shownMeters || !ReferenceEquals(DistanceLabel.Content, _shownLabel))
            {
                _shownMeters = shown;
                _labels ??= MakeLabels();
                _shownLabel = DistanceLabel.Content = _labels[shown];
            }
            // The figure sits on the screen's side of the chevron.
            float a = Mark.AngleDegrees * Angles.Deg2Rad;
            DistanceLabel.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-MathF.Sin(a), -MathF.Cos(a)) * 46f;
        }
    }

    /// <summary>
    /// The level's goal once the last gate is passed: the arrow goes then, and the goal zone often
    /// lies round a corner from that gate (inside the prison walls), so the edge marker takes over.
    /// </summary>
    private static Transform? GoalAfterRoute(WayPointSystem g)
    {
        if (g.Collected == 0 || RouteLine.CurrentGate(g) is not null) return null;
        return Flow.GameManager_QV01.instance?.CurrentGoal;
    }

    /// <summary>
    /// Where a point at viewport <paramref name="vp"/> (z its depth, negative behind the camera) is
    /// marked: in view, or on the inset edge (left, bottom, right, top) in its direction from the screen's centre.
    /// </summary>
    public static EdgeMark Place(Vector3 vp, float aspect, Vector4 inset, Vector2 corners = default)
    {
        var m = PlaceIn(vp, aspect, inset);
        if (m.InView || m.Edge.Y >= corners.Y || (m.Edge.X >= corners.X && m.Edge.X <= 1 - corners.X)) return m;
        // It would land on the pedals or the steering buttons: keep to the edge above them.
        return PlaceIn(vp, aspect, new Vector4(inset.X, MathF.Max(inset.Y, corners.Y), inset.Z, inset.W));
    }

    private static EdgeMark PlaceIn(Vector3 vp, float aspect, Vector4 inset)
    {
        bool inView = vp.Z > 0 && vp.X >= 0 && vp.X <= 1 && vp.Y >= 0 && vp.Y <= 1;
        // In screen proportions, so the angle is the one the eye sees.
        var d = new Vector2((vp.X - 0.5f) * aspect, vp.Y - 0.5f);
        // Behind the camera the projection comes out mirrored through the centre.
        if (vp.Z <= 0) d = -d;
        if (d.LengthSquared() < 1e-8f) d = new Vector2(0, -1);
        float hx = (0.5f - (d.X >= 0 ? inset.Z : inset.X)) * aspect, hy = 0.5f - (d.Y >= 0 ? inset.W : inset.Y);
        float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        var e = d * k;
        float angle = Angles.Wrap360(MathF.Atan2(d.X, d.Y) * Angles.Rad2Deg);
        return new EdgeMark(inView, new Vector2(0.5f + e.X / aspect, 0.5f + e.Y), angle);
    }

    private void Draw(Shape s, float angleDegrees)
    {
        // A chevron pointing up, as two convex arms, on a dark rim: the parts are made once and
        // turned in place every frame after.
        if (s.Parts.Count != 4)
        {
            s.Clear();
            s.Line(RimColor, 9f, true, s_left);
            s.Line(RimColor, 9f, true, s_right);
            s.Fill(ChevronColor, s_left);
            s.Fill(ChevronColor, s_right);
        }
        float a = -angleDegrees * Angles.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        for (int part = 0; part < 4; part++)
        {
            var p = s.Parts[part];
            p.Color = part < 2 ? RimColor : ChevronColor;
            var arm = part % 2 == 0 ? s_left : s_right;
            for (int i = 0; i < arm.Length; i++)
            {
                var v = arm[i];
                p.Points[i] = new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
            }
        }
    }

    private static readonly Vector2[] s_left = [new(0, 26), new(-26, -2), new(-26, -16), new(0, 10)];
    private static readonly Vector2[] s_right = [new(0, 26), new(0, 10), new(26, -16), new(26, -2)];

    private void Show(bool on)
    {
        Showing = on;
        if (Holder is not null && Holder.IsAlive && Holder.GameObject.ActiveSelf != on) Holder.GameObject.SetActive(on);
    }
}
