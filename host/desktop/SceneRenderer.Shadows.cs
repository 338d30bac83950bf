using Raylib_cs;
using Gatehouse.Host.Rendering;
using Camera = Gatehouse.Host.Rendering.Camera;

namespace Gatehouse.Host.Desktop;

internal sealed partial class SceneRenderer
{
    private uint _shadowFbo, _shadowTex;       // static casters, redrawn only when the shadow area moves
    private uint _movingFbo, _movingTex;       // the static map with the moving casters added, every frame
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;
    private bool _shadowsReady;
    private int _staticRebuilds = -1;
    private Vector3 _shadowCenter, _shadowSun;
    private float _shadowRadius;
    private int _movingCasters;
    private readonly Vector4[] _lightPlanes = new Vector4[6];

    /// <summary>
    /// False when a sphere lies wholly outside the box the shadow map covers: every pixel of it
    /// would come out lit, so it is drawn with the variant that does not read the map.
    /// </summary>
    private bool InShadowBox(Vector3 centre, float radius) => GlMath.SphereVisible(_lightPlanes, centre, radius);

    /// <summary>True when the shadow maps compare and weigh in the texture unit (one read per map instead of four).</summary>
    private bool _shadowTest;

    private void CreateShadowTarget()
    {
        (_shadowFbo, _shadowTex) = DepthTarget(_shadowSize);
        if (_shadowFbo != 0) (_movingFbo, _movingTex) = DepthTarget(_shadowSize);
        if (_movingFbo == 0 && _shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowFbo);
            _shadowFbo = 0;
        }
        if (_shadowFbo != 0) _shadowTest = GlExtras.TrySetCompare(_shadowTex) && GlExtras.TrySetCompare(_movingTex);
    }

    /// <summary>A depth-only framebuffer; (0, 0) when the driver cannot make one (the game then draws without shadows).</summary>
    private static (uint Fbo, uint Tex) DepthTarget(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Rlgl.UnloadFramebuffer(fbo);
            return (0, 0);
        }
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(tex, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return (fbo, tex);
    }

    /// <summary>
    /// Sun shadows over a square around the camera's view: the static batches' map is redrawn only
    /// when that square moves (it moves in steps of an eighth of its size, the sun turns or the
    /// batches change); each frame it is copied into a second map and the moving casters are drawn
    /// over the copy. On a software renderer the geometry of a pass is the game thread's work, so
    /// the big static pass is kept out of most frames, and the surfaces read one map, not two.
    /// </summary>
    private void RenderShadowMaps(RenderWorld world, Camera cam)
    {
        var s = world.Settings;
        var sunDir = world.SunDirection;
        float dist = MathF.Max(10f, s.ShadowDistance);
        float radius = dist * 0.7f;
        var camPos = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var want = camPos + flat * (dist * 0.4f);
        float step = radius / 4f;
        var center = new Vector3(MathF.Round(want.X / step) * step, MathF.Round((camPos.Y - MathF.Min(camPos.Y, 20f) * 0.5f) / step) * step, MathF.Round(want.Z / step) * step);

        bool moved = !_shadowsReady || center != _shadowCenter || sunDir != _shadowSun || radius != _shadowRadius || _batches.Rebuilds != _staticRebuilds;
        if (moved)
        {
            var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            float depth = 500f;
            var view = Matrix4x4.CreateLookAtLeftHanded(center - sunDir * depth * 0.5f, center, up);
            _lightViewProj = view * GlMath.Orthographic(radius, radius, 1f, depth);
            _shadowCenter = center; _shadowSun = sunDir; _shadowRadius = radius; _staticRebuilds = _batches.Rebuilds;
        }

        Rlgl.EnableShader(_depth.Id);
        Rlgl.DisableScissorTest();
        Rlgl.DisableBackfaceCulling(); // both sides cast: open meshes (planes, roofs) shadow too
        GlMath.FrustumPlanes(_lightViewProj, _planes);
        _planes.CopyTo(_lightPlanes, 0);
        SetMatrix(_depth["u_lightViewProj"], _lightViewProj);
        int modelLoc = _depth["u_model"];
        if (moved)
        {
            Rlgl.EnableFramebuffer(_shadowFbo);
            Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
            Rlgl.ClearScreenBuffers();
            SetMatrix(modelLoc, Matrix4x4.Identity);
            foreach (var b in _batches.Items)
            {
                if (!b.CastShadows || !GlMath.SphereVisible(_planes, b.Center, b.Radius)) continue;
                b.Mesh.Draw();
                _stats.DrawCalls++;
                _stats.ShadowDrawCalls++;
            }
        }

        _movingCasters = 0;
        foreach (var r in world.Renderers)
        {
            if (!r.CastShadows || r.Mesh is not { } mesh || (r.Static && AllBatched(r)) || _figures.IsMerged(r)) continue;
            var model = r.Transform.DrawnToWorld;
            var (c, rad) = GlMath.Bounds(mesh, model);
            if (!GlMath.SphereVisible(_planes, c, rad)) continue;
            GpuMesh[]? parts = null;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var m = r.MaterialFor(sub);
                if (StaticBatches.IsBatched(r, m) || (m?.Transparent ?? false) || (m?.Unlit ?? false)) continue;
                parts ??= _cache.Get(mesh);
                if (_movingCasters == 0) BeginMovingMap();
                SetMatrix(modelLoc, model);
                parts[sub].Draw();
                _stats.DrawCalls++;
                _stats.ShadowDrawCalls++;
                _movingCasters++;
            }
        }
        SetMatrix(modelLoc, Matrix4x4.Identity);
        foreach (var f in _figures.Items)
        {
            if (!f.Cast || !GlMath.SphereVisible(_planes, f.Center, f.Radius)) continue;
            if (_movingCasters == 0) BeginMovingMap();
            f.Draw();
            _stats.DrawCalls++;
            _stats.ShadowDrawCalls++;
            _movingCasters++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        _shadowsReady = true;
    }

    /// <summary>Starts the frame's moving casters: the static map copied into the moving one, which is then bound.</summary>
    private void BeginMovingMap()
    {
        bool copied = GlExtras.TryCopyDepth(_shadowFbo, _movingFbo, _shadowSize);
        Rlgl.EnableFramebuffer(_movingFbo);
        Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        if (copied) return;
        // Without a copy the static casters are drawn again.
        Rlgl.ClearScreenBuffers();
        SetMatrix(_depth["u_model"], Matrix4x4.Identity);
        foreach (var b in _batches.Items)
        {
            if (!b.CastShadows || !GlMath.SphereVisible(_planes, b.Center, b.Radius)) continue;
            b.Mesh.Draw();
            _stats.DrawCalls++;
            _stats.ShadowDrawCalls++;
        }
    }
}

/// <summary>
/// The GL calls raylib does not wrap (or wraps without arguments) that the shadows want: a depth
/// texture's compare mode, so a shadow sampler tests and filters its 2x2 texels in one read, and
/// a depth copy between framebuffers. Reached through the entry points raylib's own GL loader
/// holds; where they are not exported the renderer does without.
/// </summary>
internal static unsafe class GlExtras
{
    private const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> _blitFramebuffer;
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        try
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
            if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var slot))
                _texParameteri = (delegate* unmanaged<int, int, int, void>)*(IntPtr*)slot;
            if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out slot))
                _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)*(IntPtr*)slot;
            if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glClear", out slot))
                _clear = (delegate* unmanaged<uint, void>)*(IntPtr*)slot;
        }
        catch (DllNotFoundException) { }
        catch (BadImageFormatException) { }
    }

    /// <summary>Switches a depth texture to compare-and-filter reads; false when the call is not reachable.</summary>
    public static bool TrySetCompare(uint texture)
    {
        Look();
        if (_texParameteri == null || texture == 0) return false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        _texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, CompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
        // Bilinear, so the compared texels are weighed by where the point falls among them.
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        return true;
    }

    /// <summary>
    /// Clears colour, depth and stencil. Nothing draws with the stencil, but a depth clear that
    /// leaves it standing makes a software rasteriser read back and mask every pixel of the
    /// window's depth-stencil buffer; clearing both is a plain fill.
    /// </summary>
    public static void ClearAll()
    {
        Look();
        if (_clear == null) { Rlgl.ClearScreenBuffers(); return; }
        const uint colour = 0x4000, depth = 0x100, stencil = 0x400;
        _clear(colour | depth | stencil);
    }

    /// <summary>Copies one framebuffer's depth into another's of the same size; false when the call is not reachable.</summary>
    public static bool TryCopyDepth(uint from, uint to, int size)
    {
        Look();
        if (_blitFramebuffer == null) return false;
        const uint readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9, depthBit = 0x100;
        const int nearest = 0x2600;
        Rlgl.BindFramebuffer(readFramebuffer, from);
        Rlgl.BindFramebuffer(drawFramebuffer, to);
        _blitFramebuffer(0, 0, size, size, 0, 0, size, size, depthBit, nearest);
        return true;
    }
}
