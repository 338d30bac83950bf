using Gatehouse.Host;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Keeps the guidance arrow legible from the chase camera: the drawn shape lies nearly flat, in
/// the direction its object was aimed, with its face turned part way toward the camera. A flat
/// arrow seen from behind and above reads as an arrow at every heading; a solid one pointing away
/// reads as a blob.
/// </summary>
public sealed class GuideArrowFacing : Component
{
    /// <summary>The drawn arrow, a child of this object; its +Z is the tip, its +Y the face.</summary>
    public Transform? Shape;
    /// <summary>The camera to face; the one drawing the screen when empty.</summary>
    public Camera? View;
    /// <summary>How far the face turns from the sky toward the camera: 0 flat, 1 square on.</summary>
    public float Lean = 0.55f;

    /// <summary>
    /// Highest place on screen (viewport height, 0 bottom … 1 top) the arrow is drawn at: above it
    /// lie the clock and the key hints, and beyond 1 nothing. A camera close in or gliding back
    /// would put an arrow that floats high over a tall vehicle there; it comes down instead.
    /// </summary>
    public float Ceiling = 0.75f;
    /// <summary>Share of its height over the vehicle the arrow may come down to.</summary>
    public float LowestShare = 0.45f;

    /// <summary>Metres the drawn arrow hangs below its object this frame to stay under <see cref="Ceiling"/>.</summary>
    public float Drop { get; private set; }

    private MeshRenderer? _look;

    /// <summary>The ground direction the arrow shows (the aim with its height taken out).</summary>
    public Vector3 PointsAlong { get; private set; } = Vector3.UnitZ;

    protected override void LateUpdate()
    {
        if (Shape is null || !Shape.IsAlive) return;
        var aim = Transform.Forward;
        var flat = new Vector3(aim.X, 0, aim.Z);
        PointsAlong = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var cam = View is not null && View.IsAlive ? View : RenderWorld.Of(Engine.Current).MainView;
        // Against the view direction rather than toward the camera's position: a chase camera a little
        // to one side would otherwise skew an arrow pointing straight ahead.
        var toCam = cam is null ? Vector3.UnitY : -cam.Transform.Forward;
        Shape.Rotation = Facing(PointsAlong, toCam, Lean, cam is null ? default : cam.Transform.Up);
        // Only the player's own views bring it down: a cut scene's camera frames the walkers, not the arrow.
        bool own = cam is not null && (Flow.GameManager_QV01.instance is not { } gm || cam.GameObject == gm.mainCamera || cam.GameObject == gm.HeliCamera);
        Drop = own ? DropUnder(cam!, Transform.Position, MathF.Max(0, Transform.LocalPosition.Y) * (1 - LowestShare)) : 0;
        // Nor does it hang in their shots: a guidance arrow over the boat while the escort boards is noise.
        if ((_look ??= Shape.GameObject.GetComponent<MeshRenderer>()) is { } look) look.Enabled = own;
        Shape.Position = Transform.Position - new Vector3(0, Drop, 0);
    }

    // The least drop (up to most) that brings the point under the ceiling; the screen height of a
    // point is monotonic in its height for a camera in front of it, so halving the range finds it.
    private float DropUnder(Camera cam, Vector3 at, float most)
    {
        var ui = Engine.Current.GetSystem<Gatehouse.Host.UI.UiSystem>();
        float aspect = ui is null ? 16f / 9f : ui.ScreenWidth / (float)Math.Max(1, ui.ScreenHeight);
        bool Over(float drop)
        {
            var vp = cam.WorldToViewportPoint(at - new Vector3(0, drop, 0), aspect);
            return vp.Z > 0 && vp.Y > Ceiling;
        }
        if (most <= 0 || !Over(0)) return 0;
        if (Over(most)) return most;
        float lo = 0, hi = most;
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) / 2;
            if (Over(mid)) lo = mid; else hi = mid;
        }
        return hi;
    }

    /// <summary>
    /// The shape's rotation: its face between the sky and the camera, turned in that face by the
    /// heading's angle from the camera's own heading, like a compass needle: ahead points up the
    /// screen, a right turn to the right, back down. (A true perspective image of a direction that
    /// runs almost straight away swings wildly with a few degrees of aim; this does not.)
    /// </summary>
    /// <param name="cameraUp">The camera's own up: for a view looking down, the way up its screen.</param>
    public static Quaternion Facing(Vector3 along, Vector3 toCamera, float lean, Vector3 cameraUp = default)
    {
        var c = toCamera.LengthSquared() > 1e-9f ? Vector3.Normalize(toCamera) : Vector3.UnitY;
        // "Up the screen" on the ground: a level view's heading, and a view looking down has it in its up.
        // Both lean the same way for any pitch, so their sum holds from the chase view to straight down.
        var look = new Vector3(-c.X, 0, -c.Z) + new Vector3(cameraUp.X, 0, cameraUp.Z);
        look = look.LengthSquared() > 1e-6f ? Vector3.Normalize(look) : along;
        var n = Vector3.UnitY * (1 - lean) + c * lean;
        n = n.LengthSquared() > 1e-9f ? Vector3.Normalize(n) : Vector3.UnitY;
        var screenRight = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look));
        var screenUp = Vector3.Normalize(Vector3.Cross(screenRight, n));
        float cos = Vector3.Dot(along, look), sin = Vector3.Dot(along, screenRight);
        var f = cos * screenUp + sin * screenRight;
        f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : screenUp;
        var right = Vector3.Normalize(Vector3.Cross(n, f));
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, n.X, n.Y, n.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
