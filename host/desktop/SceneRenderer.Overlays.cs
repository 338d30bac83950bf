using Raylib_cs;
using Gatehouse.Host.Rendering;
using Camera = Gatehouse.Host.Rendering.Camera;

namespace Gatehouse.Host.Desktop;

internal sealed partial class SceneRenderer
{
    private sealed class Overlay { public RenderTexture2D Target; public int Age; public int LastFrame; }
    private readonly Dictionary<Camera, Overlay> _overlays = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Texture2D Texture, Rectangle Dest)> _blits = new(4);
    private readonly List<Camera> _gone = new();
    private int _frameNumber;

    /// <summary>Corner views are redrawn every this many frames (20 times a second at 60 frames).</summary>
    public const int OverlayInterval = 3;

    /// <summary>
    /// A corner view is drawn into its own texture every <see cref="OverlayInterval"/> frames and
    /// shown from it in between: a minimap at 20 updates a second reads the same and costs a third
    /// (its whole-map view is as much geometry as the main one). A camera that was off (or whose
    /// size changed) draws at once.
    /// </summary>
    private void DrawOverlay(RenderWorld world, Camera cam, int px, int top, int pw, int ph)
    {
        if (!_overlays.TryGetValue(cam, out var o) || o.Target.Texture.Width != pw || o.Target.Texture.Height != ph || o.LastFrame != _frameNumber - 1)
        {
            if (o is not null) Raylib.UnloadRenderTexture(o.Target);
            o = new Overlay { Target = Raylib.LoadRenderTexture(pw, ph), Age = int.MaxValue };
            _overlays[cam] = o;
        }
        o.LastFrame = _frameNumber;
        if (++o.Age >= OverlayInterval || o.Age < 0)
        {
            o.Age = 0;
            var ground = GroundFor(world, cam, pw, ph);
            Rlgl.EnableFramebuffer(o.Target.Id);
            Rlgl.Viewport(0, 0, pw, ph);
            Rlgl.DisableScissorTest();
            DrawCamera(world, cam, pw, ph, ground);
            Rlgl.DisableFramebuffer();
        }
        else
        {
            _stats.Cameras--; // shown from its texture this frame
            // A new top-down image's target (a large colour and depth image, cleared) is made in a
            // frame between redraws: made in a redraw, it held up a mission's first frames.
            MakeGroundTarget(cam);
        }
        _blits.Add((o.Target.Texture, new Rectangle(px, top, pw, ph)));
    }

    private void EvictOverlays()
    {
        _frameNumber++;
        _gone.Clear();
        foreach (var (cam, o) in _overlays)
            if (o.LastFrame < _frameNumber - 120) { Raylib.UnloadRenderTexture(o.Target); _gone.Add(cam); }
        foreach (var cam in _gone) { _overlays.Remove(cam); DropGround(cam); }
    }

    /// <summary>Copies the corner views over the window.</summary>
    private void BlitOverlays()
    {
        if (_blits.Count == 0) return;
        // Opaque copies: see-through surfaces in a corner view must not show the main view behind.
        Rlgl.DisableColorBlend();
        foreach (var (tex, dest) in _blits)
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
