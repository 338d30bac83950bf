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
    // Where in the moving map casters have drawn since it last matched the static map (texel
    // rectangles); only these are copied back, not the whole map, unless the static map changed.
    private readonly List<(int X0, int Y0, int X1, int Y1)> _dirty = new(32);
    private bool _movingMatchesStatic;

    /// <summary>On copies the whole static map under the moving casters every frame (for comparing with the rectangles alone).</summary>
    public bool CopyWholeShadowMap { get; set; }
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
    /// batches change); a second map holds a copy of it with the moving casters drawn over. On a
    /// software renderer the geometry of a pass is the game thread's work, so the big static pass
    /// is kept out of most frames, and the surfaces read one map, not two. The copy is whole only
    /// after the static map changed; otherwise just the rectangles the last casters drew into are
    /// copied back (a whole-map copy is 4 MB of memory traffic on the game thread every frame).
    /// </summary>
    private void RenderShadowMaps(RenderWorld world, Camera cam, int width, int height)
    {
        var sunDir = world.SunDirection;
        var (center, radius) = ShadowArea(cam, world.Settings);

        bool moved = !_shadowsReady || center != _shadowCenter || sunDir != _shadowSun || radius != _shadowRadius || _batches.Rebuilds != _staticRebuilds;
        if (moved)
        {
            _lightViewProj = LightViewProj(center, sunDir, radius);
            _shadowCenter = center; _shadowSun = sunDir; _shadowRadius = radius; _staticRebuilds = _batches.Rebuilds;
            _movingMatchesStatic = false;
            // The static map drawn while a loading bar was up, for exactly this.
            if (TakeForeseenShadows(center, sunDir, radius)) moved = false;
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
        bool culled = ShadowReaderPlanes(width, height, sunDir);
        foreach (var r in world.Renderers)
        {
            if (!r.CastShadows || r.Mesh is not { } mesh || (r.Static && AllBatched(r)) || _figures.IsMerged(r)) continue;
            var model = r.Transform.DrawnToWorld;
            var (c, rad) = GlMath.Bounds(mesh, model);
            if (!GlMath.SphereVisible(_planes, c, rad) || (culled && !ShadowMayBeSeen(c, rad, sunDir))) continue;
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
                MarkDirty(c, rad);
            }
        }
        SetMatrix(modelLoc, Matrix4x4.Identity);
        foreach (var f in _figures.Items)
        {
            if (!f.Cast || !GlMath.SphereVisible(_planes, f.Center, f.Radius) || (culled && !ShadowMayBeSeen(f.Center, f.Radius, sunDir))) continue;
            if (_figures.Ensure(f) && (!GlMath.SphereVisible(_planes, f.Center, f.Radius) || (culled && !ShadowMayBeSeen(f.Center, f.Radius, sunDir)))) continue;
            if (_movingCasters == 0) BeginMovingMap();
            f.Draw();
            _stats.DrawCalls++;
            _stats.ShadowDrawCalls++;
            _movingCasters++;
            MarkDirty(f.Center, f.Radius);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        _shadowsReady = true;
    }

    /// <summary>On draws every moving caster in the shadow map's square, its shadow in view or not (for comparing).</summary>
    public bool CastersOutOfView { get; set; }

    private readonly Vector4[] _readerPlanes = new Vector4[6];
    private float _lowestReceiver;

    /// <summary>
    /// The frustum of the one camera that reads the shadow map this frame, into <see cref="_readerPlanes"/>,
    /// and how low a shadow can fall; false (cull nothing) when several cameras read it.
    /// </summary>
    private bool ShadowReaderPlanes(int width, int height, Vector3 sunDir)
    {
        if (CastersOutOfView || sunDir.Y > -0.05f) return false;
        Camera? reader = null;
        foreach (var c in _cameras)
        {
            if (!(c.CoversScreen || _cameras.Count == 1)) continue;
            if (reader is not null) return false;
            reader = c;
        }
        if (reader is null) return false;
        var (_, _, pw, ph) = reader.PixelRect(width, height);
        if (pw <= 0 || ph <= 0) return false;
        GlMath.FrustumPlanes(reader.ViewMatrix * GlMath.Projection(reader, (float)pw / ph), _readerPlanes);
        // Shadows land on the world: none falls below its lowest static surface.
        _lowestReceiver = float.PositiveInfinity;
        foreach (var b in _batches.Items) _lowestReceiver = MathF.Min(_lowestReceiver, b.Min.Y);
        return float.IsFinite(_lowestReceiver);
    }

    /// <summary>
    /// False when no shadow of a caster in this sphere can land in the reading camera's view: the
    /// sphere swept along the sunlight down to the lowest receiver lies wholly outside one plane
    /// of its frustum. Such a caster changes no pixel drawn; it is left out of the moving map.
    /// </summary>
    private bool ShadowMayBeSeen(Vector3 centre, float radius, Vector3 sunDir)
    {
        radius += 0.5f; // the render scale may round the view's shape a little differently
        float drop = centre.Y + radius - _lowestReceiver;
        if (drop < 0) drop = 0;
        var end = centre + sunDir * (drop / -sunDir.Y);
        foreach (var p in _readerPlanes)
        {
            float a = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            float b = p.X * end.X + p.Y * end.Y + p.Z * end.Z + p.W;
            if (a < -radius && b < -radius) return false;
        }
        return true;
    }

    /// <summary>The square the sun's shadows cover around a camera's view: its centre (in steps of an eighth of it) and half-size.</summary>
    private static (Vector3 Center, float Radius) ShadowArea(Camera cam, SceneLighting s)
    {
        float dist = MathF.Max(10f, s.ShadowDistance);
        float radius = dist * 0.7f;
        var camPos = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var want = camPos + flat * (dist * 0.4f);
        float step = radius / 4f;
        return (new Vector3(MathF.Round(want.X / step) * step, MathF.Round((camPos.Y - MathF.Min(camPos.Y, 20f) * 0.5f) / step) * step, MathF.Round(want.Z / step) * step), radius);
    }

    private static Matrix4x4 LightViewProj(Vector3 center, Vector3 sunDir, float radius)
    {
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float depth = 500f;
        var view = Matrix4x4.CreateLookAtLeftHanded(center - sunDir * depth * 0.5f, center, up);
        return view * GlMath.Orthographic(radius, radius, 1f, depth);
    }

    /// <summary>
    /// Brings the moving map back to the static one: the whole map after the static one was
    /// redrawn, else only the rectangles the casters drew into since. False when no copy is reachable.
    /// </summary>
    private bool RestoreMovingMap()
    {
        if (!_movingMatchesStatic || CopyWholeShadowMap)
        {
            if (!GlExtras.TryCopyDepth(_shadowFbo, _movingFbo, _shadowSize)) return false;
            _movingMatchesStatic = true;
        }
        else
        {
            MergeOverlapping(_dirty);
            foreach (var (x0, y0, x1, y1) in _dirty)
                if (!GlExtras.TryCopyDepth(_shadowFbo, _movingFbo, x0, y0, x1, y1)) return false;
        }
        _dirty.Clear();
        return true;
    }

    /// <summary>Notes the texels a caster inside this sphere may have written in the moving map.</summary>
    private void MarkDirty(Vector3 centre, float radius)
    {
        var p = Vector4.Transform(new Vector4(centre, 1), _lightViewProj);
        float half = _shadowSize * 0.5f;
        float cx = (p.X + 1) * half, cy = (p.Y + 1) * half, r = radius / _shadowRadius * half + 2; // two texels of slack for rounding
        int x0 = Math.Clamp((int)MathF.Floor(cx - r), 0, _shadowSize), x1 = Math.Clamp((int)MathF.Ceiling(cx + r), 0, _shadowSize);
        int y0 = Math.Clamp((int)MathF.Floor(cy - r), 0, _shadowSize), y1 = Math.Clamp((int)MathF.Ceiling(cy + r), 0, _shadowSize);
        if (x1 > x0 && y1 > y0) _dirty.Add((x0, y0, x1, y1));
    }

    /// <summary>Joins rectangles that overlap or touch until none do, so no texel is copied twice.</summary>
    internal static void MergeOverlapping(List<(int X0, int Y0, int X1, int Y1)> rects)
    {
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < rects.Count && !joined; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var (a, b) = (rects[i], rects[j]);
                    if (a.X0 > b.X1 || b.X0 > a.X1 || a.Y0 > b.Y1 || b.Y0 > a.Y1) continue;
                    rects[i] = (Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));
                    rects.RemoveAt(j);
                    joined = true;
                    break;
                }
        }
    }

    /// <summary>Starts the frame's moving casters: the static map copied into the moving one, which is then bound.</summary>
    private void BeginMovingMap()
    {
        bool copied = RestoreMovingMap();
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
    public static bool TryCopyDepth(uint from, uint to, int size) => TryCopyDepth(from, to, 0, 0, size, size);

    /// <summary>Copies one rectangle of texels (x0, y0 inclusive, x1, y1 exclusive) of one framebuffer's depth into the same place of another's.</summary>
    public static bool TryCopyDepth(uint from, uint to, int x0, int y0, int x1, int y1)
    {
        Look();
        if (_blitFramebuffer == null) return false;
        const uint readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9, depthBit = 0x100;
        const int nearest = 0x2600;
        Rlgl.BindFramebuffer(readFramebuffer, from);
        Rlgl.BindFramebuffer(drawFramebuffer, to);
        _blitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, depthBit, nearest);
        return true;
    }
}
