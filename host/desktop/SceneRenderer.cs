using Raylib_cs;
using Gatehouse.Host.Rendering;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;

namespace Gatehouse.Host.Desktop;

/// <summary>Counts of the last drawn frame, for the F3 overlay and the benchmark.</summary>
public struct RenderStats
{
    public int Cameras, DrawCalls, Triangles, Batches, DynamicRenderers, CulledRenderers, BatchRebuilds;
    /// <summary>Of <see cref="DrawCalls"/>, those into the shadow maps.</summary>
    public int ShadowDrawCalls;
    /// <summary>Milliseconds of the frame spent in the engine's update, in issuing the draws, and in presenting (where a software GL rasterises).</summary>
    public float UpdateMs, DrawMs, PresentMs;
}

/// <summary>
/// Draws the engine's 3D world into the window: a shadow map from the sun fitted around the main
/// camera, then each camera in drawing order into its viewport (sky, static batches, moving
/// renderers, then see-through ones back to front). Leaves GL state as raylib's 2D drawing expects.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int TexAlbedo = 0, TexDetail = 1, TexEmission = 2, TexShadow = 3;

    private readonly GpuCache _cache = new();
    private readonly StaticBatches _batches = new();
    internal StaticBatches Batches => _batches;
    private readonly FigureBatches _figures = new();

    /// <summary>The jointed figures, one draw each (switch off to draw them part by part).</summary>
    public FigureBatches Figures => _figures;
    private readonly ShaderProgram _depth, _sky;
    private readonly GpuMesh _skyQuad;
    private readonly Material _fallback = new("Default", new Vector4(0.8f, 0.8f, 0.8f, 1));
    private readonly List<Camera> _cameras = new(4);
    private readonly List<(float Dist, MeshRenderer R, int Sub, Matrix4x4 Model)> _transparent = new(64);
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly List<(double Key, StaticBatches.Batch Batch)> _visible = new(128);
    private readonly int _shadowSize;
    private RenderStats _stats;

    public SceneRenderer(int shadowMapSize = 1024)
    {
        _shadowSize = shadowMapSize;
        _depth = new ShaderProgram(ShaderSource.DepthVertex, ShaderSource.DepthFragment, "shadow depth");
        _sky = new ShaderProgram(ShaderSource.SkyVertex, ShaderSource.SkyFragment, "sky");
        _skyQuad = new GpuMesh([
            V(-1, -1), V(1, -1), V(1, 1),
            V(-1, -1), V(1, 1), V(-1, 1),
        ]);
        if (_shadowSize > 0) CreateShadowTarget();
    }

    private static GpuMesh.Vertex V(float x, float y) => new() { Position = new Vector3(x, y, 0), Color = uint.MaxValue };

    public ref RenderStats Stats => ref _stats;

    /// <summary>Draws every camera of the engine's render world into a window of this size.</summary>
    public void Render(Engine engine, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        _stats = default;
        _cache.BeginFrame();
        var world = RenderWorld.Of(engine);
        PrepareUpcoming(world, width, height);
        int rebuildsBefore = _batches.Rebuilds;
        _batches.Update(world);
        _stats.BatchRebuilds = _batches.Rebuilds - rebuildsBefore;
        _stats.Batches = _batches.Items.Count;
        _figures.Update(world);
        world.CollectDrawOrder(_cameras);
        _stats.Cameras = _cameras.Count;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL "front" = our back faces (see GlMath)
        Rlgl.EnableColorBlend();
        _blending = true;

        if (_cameras.Count > 0 && _shadowFbo != 0 && world.Sun is not { Shadows: false })
            RenderShadowMaps(world, _cameras[0], width, height);
        else _shadowsReady = false;

        bool uncovered = _cameras.Count == 0 || !_cameras[0].CoversScreen || _cameras[0].ClearFlags == CameraClearFlags.DepthOnly;
        if (uncovered)
        {
            // Nothing covers the window: clear it, so the corner views sit on black, not on the last frame.
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, width, height);
            Rlgl.ClearColor(12, 14, 18, 255);
            GlExtras.ClearAll();
        }
        _blits.Clear();
        // Corner views first, into their textures, so the window's framebuffer is bound only once.
        foreach (var cam in _cameras)
        {
            var (px, top, pw, ph) = cam.PixelRect(width, height);
            if (pw > 0 && ph > 0 && !cam.CoversScreen && _cameras.Count > 1) DrawOverlay(world, cam, px, top, pw, ph);
        }
        // The full-screen view, at the render scale: straight into the window at 1, else into a
        // smaller target that is stretched over the window afterwards.
        int sw = Math.Max(1, (int)MathF.Round(width * RenderScale)), sh = Math.Max(1, (int)MathF.Round(height * RenderScale));
        bool scaled = sw < width || sh < height;
        if (scaled)
        {
            BindSceneTarget(sw, sh);
            if (uncovered)
            {
                Rlgl.DisableScissorTest();
                Rlgl.Viewport(0, 0, sw, sh);
                Rlgl.ClearColor(12, 14, 18, 255);
                Rlgl.ClearScreenBuffers();
            }
        }
        foreach (var cam in _cameras)
        {
            if (!cam.CoversScreen && _cameras.Count > 1) continue;
            var (px, top, pw, ph) = cam.PixelRect(scaled ? sw : width, scaled ? sh : height);
            if (pw <= 0 || ph <= 0) continue;
            int glY = (scaled ? sh : height) - top - ph;
            Rlgl.Viewport(px, glY, pw, ph);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(px, glY, pw, ph);
            _cover = (px, glY, pw, ph, scaled ? (float)sw / width : 1f, scaled ? sh : height);
            DrawCamera(world, cam, pw, ph);
            _cover = default;
        }
        if (scaled) Rlgl.DisableFramebuffer();
        EvictOverlays();

        // Back to raylib's defaults for the 2D pass.
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Blend(true);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _boundMaterial = null;
        if (scaled)
        {
            Rlgl.DisableColorBlend();
            var t = _sceneTarget.Texture;
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        BlitOverlays();
    }

    // ---- render scale ----

    private RenderTexture2D _sceneTarget;
    private readonly RenderScaleGovernor _governor = new();

    /// <summary>Fraction of the window's width and height the 3D view is drawn at (the UI is always full size).</summary>
    public float RenderScale { get => _governor.Scale; set => _governor.Scale = value; }
    /// <summary>When true the scale follows the frame time (see <see cref="RenderScaleGovernor"/>).</summary>
    public bool AdaptiveScale { get => _governor.Adaptive; set => _governor.Adaptive = value; }
    public const float MinimumScale = RenderScaleGovernor.Minimum;

    /// <summary>Called once a frame with the whole frame's length; steps the adaptive scale.</summary>
    public void FrameTook(float milliseconds) => _governor.FrameTook(milliseconds);

    private void BindSceneTarget(int w, int h)
    {
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != w || _sceneTarget.Texture.Height != h)
        {
            if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_sceneTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        Rlgl.EnableFramebuffer(_sceneTarget.Id);
    }

    // ---- cameras ----

    /// <summary>Draws one camera into the viewport already set (pw × ph pixels).</summary>
    private void DrawCamera(RenderWorld world, Camera cam, int pw, int ph, GroundImage? ground = null)
    {
        float aspect = (float)pw / ph;
        var view = cam.ViewMatrix;
        var proj = GlMath.Projection(cam, aspect);
        var viewProj = view * proj;
        var camPos = cam.Transform.Position;
        var s = world.Settings;
        var sunDir = world.SunDirection;
        var sun = world.Sun;
        var sunColor = sun is { } l ? new Vector3(l.Color.X, l.Color.Y, l.Color.Z) * l.Intensity : new Vector3(s.DefaultSunColor.X, s.DefaultSunColor.Y, s.DefaultSunColor.Z);

        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Rlgl.ClearColor(B(cam.BackgroundColor.X), B(cam.BackgroundColor.Y), B(cam.BackgroundColor.Z), 255);
                GlExtras.ClearAll();
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            default:
                GlExtras.ClearAll();
                break;
        }

        if (_cover.Scale > 0) MaskCovered();
        _frame = (viewProj, camPos, sunDir, sunColor, s, sun);
        _frameIsMain = cam.CoversScreen || _cameras.Count == 1;
        RestoreLitFrame();

        GlMath.FrustumPlanes(viewProj, _planes);
        if (ground is not null)
        {
            DrawGround(ground, cam, viewProj, camPos, s);
            RestoreLitFrame();
        }
        else DrawBatches(cam.CullingMask, camPos, s.Fog && !cam.Orthographic ? s.FogEnd : float.PositiveInfinity);

        _transparent.Clear();
        foreach (var r in world.Renderers)
        {
            if (r.Mesh is not { } mesh || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r.Static && AllBatched(r)) continue;
            if (_figures.IsMerged(r)) continue;
            var model = r.Transform.DrawnToWorld;
            var (c, rad) = GlMath.Bounds(mesh, model);
            if (!GlMath.SphereVisible(_planes, c, rad)) { _stats.CulledRenderers++; continue; }
            _stats.DynamicRenderers++;
            GpuMesh[]? parts = null;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var m = r.MaterialFor(sub) ?? _fallback;
                if (StaticBatches.IsBatched(r, m)) continue;
                if (m.Transparent) { _transparent.Add((Vector3.DistanceSquared(c, camPos), r, sub, model)); continue; }
                parts ??= _cache.Get(mesh);
                BindMaterial(m, r.ReceiveShadows && InShadowBox(c, rad), parts[sub].FlatNormals, white: parts[sub].WhiteColors);
                Blend(!Opaque(m, parts[sub].OpaqueColors));
                SetModel(model);
                parts[sub].Draw();
                _stats.DrawCalls++;
                _stats.Triangles += parts[sub].VertexCount / 3;
            }
        }

        foreach (var f in _figures.Items)
        {
            if ((cam.CullingMask & (1 << f.Layer)) == 0) continue;
            if (!GlMath.SphereVisible(_planes, f.Center, f.Radius)
                || (_figures.Ensure(f) && !GlMath.SphereVisible(_planes, f.Center, f.Radius))) { _stats.CulledRenderers++; continue; }
            _stats.DynamicRenderers++;
            BindMaterial(_figures.MaterialOf(f), f.Receive && InShadowBox(f.Center, f.Radius), f.FlatNormals);
            Blend(!f.OpaqueColors);
            SetWorldModel();
            f.Draw();
            _stats.DrawCalls++;
            _stats.Triangles += f.Triangles;
        }

        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            // After the opaque geometry, so the depth test leaves covered pixels unshaded.
            DrawSky(s, viewProj, camPos, sunDir, sunColor);
            RestoreLitFrame();
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort((a, b) => b.Dist.CompareTo(a.Dist));
            Blend(true);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var (_, r, sub, model) in _transparent)
            {
                var parts = _cache.Get(r.Mesh!);
                BindMaterial(r.MaterialFor(sub)!, r.ReceiveShadows, white: parts[sub].WhiteColors);
                SetModel(model);
                parts[sub].Draw();
                _stats.DrawCalls++;
                _stats.Triangles += parts[sub].VertexCount / 3;
            }
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>The static batches in the frustum already in <see cref="_planes"/>, near ones first (the lit frame is bound).</summary>
    private void DrawBatches(int cullingMask, Vector3 camPos, float fogEnd = float.PositiveInfinity, int from = 0, int to = int.MaxValue, IReadOnlyList<StaticBatches.Batch>? list = null)
    {
        _visible.Clear();
        var items = list ?? _batches.Items;
        for (int i = Math.Max(0, from); i < Math.Min(to, items.Count); i++)
        {
            var b = items[i];
            if ((cullingMask & (1 << b.Layer)) == 0 || !GlMath.SphereVisible(_planes, b.Center, b.Radius)) continue;
            // Wholly past the end of the fog it would be drawn in the fog's colour alone: leave it to the sky.
            if (Vector3.Distance(camPos, Vector3.Clamp(camPos, b.Min, b.Max)) > fogEnd && !(b.Material?.Unlit ?? false)) continue;
            _visible.Add((DrawKey(b, camPos), b));
        }
        _visible.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        foreach (var (_, b) in _visible)
        {
            BindMaterial(b.Material ?? _fallback, b.ReceiveShadows && InShadowBox(b.Center, b.Radius), b.FlatNormals, white: b.Mesh.WhiteColors);
            Blend(!Opaque(b.Material ?? _fallback, b.Mesh.OpaqueColors));
            SetWorldModel();
            b.Mesh.Draw();
            _stats.DrawCalls++;
            _stats.Triangles += b.Triangles;
        }
    }

    // Flat ones come in a block after all that stands up, by top height in steps far larger than any distance.
    private const double FlatFirst = 1e15, FlatTop = 1e4, FlatStep = 1e7;

    /// <summary>
    /// Where a static batch goes in the drawing order, smallest first: what stands up by distance,
    /// near first, so the depth test spares the shading of what it hides; flat ground after all of
    /// it, since most of that lies behind what stands on it; and among the flat ones the highest
    /// first, since seen from above a kerb or a road hides the ground plane under it.
    /// </summary>
    internal static double DrawKey(StaticBatches.Batch b, Vector3 camPos)
    {
        double key = MathF.Max(0, Vector3.Distance(b.Center, camPos) - b.Radius * 0.5f);
        if (b.Max.Y - b.Min.Y < 0.75f) key += FlatFirst + (FlatTop - b.Max.Y) * FlatStep;
        return key;
    }

    /// <summary>The viewport of the full-screen camera being drawn, its scale to the window, and its target's height.</summary>
    private (int X, int Y, int Width, int Height, float Scale, int TargetHeight) _cover;

    /// <summary>
    /// The corner views are copied over the full-screen one without blending: the depth under
    /// them is set to the near plane first, so the pixels they hide are not shaded.
    /// </summary>
    private void MaskCovered()
    {
        if (_blits.Count == 0) return;
        var (vx, vy, vw, vh, scale, targetH) = _cover;
        Rlgl.EnableShader(_depth.Id);
        SetMatrix(_depth["u_lightViewProj"], Matrix4x4.Identity);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableBackfaceCulling();
        foreach (var (_, dest) in _blits)
        {
            // A pixel in from each edge, so a stretched view does not blend in the masked pixels.
            float x0 = dest.X * scale + 1, x1 = (dest.X + dest.Width) * scale - 1;
            float y0 = targetH - (dest.Y + dest.Height) * scale + 1, y1 = targetH - dest.Y * scale - 1;
            if (x1 <= x0 || y1 <= y0) continue;
            float nx0 = (x0 - vx) / vw * 2 - 1, nx1 = (x1 - vx) / vw * 2 - 1;
            float ny0 = (y0 - vy) / vh * 2 - 1, ny1 = (y1 - vy) / vh * 2 - 1;
            var model = Matrix4x4.CreateScale((nx1 - nx0) / 2, (ny1 - ny0) / 2, 0) * Matrix4x4.CreateTranslation((nx0 + nx1) / 2, (ny0 + ny1) / 2, -1);
            SetMatrix(_depth["u_model"], model);
            _skyQuad.Draw();
            _stats.DrawCalls++;
        }
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
    }

    private static bool AllBatched(MeshRenderer r)
    {
        if (r.Materials.Length == 0) return true;
        foreach (var m in r.Materials) if (m?.Transparent ?? false) return false;
        return true;
    }

    private void DrawSky(SceneLighting s, in Matrix4x4 viewProj, Vector3 camPos, Vector3 sunDir, Vector3 sunColor)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        Rlgl.EnableDepthTest(); // the quad sits at the far plane: only uncovered pixels pass
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Blend(false); // the sky's every pixel is opaque
        Rlgl.EnableShader(_sky.Id);
        SetMatrix(_sky["u_invViewProj"], inv);
        SetVec3(_sky["u_cameraPos"], camPos);
        SetVec3(_sky["u_top"], Xyz(s.SkyTop));
        SetVec3(_sky["u_horizon"], Xyz(s.Fog ? Vector4.Lerp(s.SkyHorizon, s.FogColor, 0.5f) : s.SkyHorizon));
        SetVec3(_sky["u_ground"], Xyz(s.Fog ? s.FogColor : Vector4.Lerp(s.SkyHorizon, s.AmbientGround, 0.35f)));
        SetVec3(_sky["u_sunDir"], sunDir);
        SetVec3(_sky["u_sunColor"], sunColor);
        _skyQuad.Draw();
        _stats.DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        foreach (var o in _overlays.Values) Raylib.UnloadRenderTexture(o.Target);
        _overlays.Clear();
        DisposeGrounds();
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        _batches.Dispose();
        _figures.Dispose();
        _cache.Dispose();
        _skyQuad.Dispose();
        foreach (var p in _litPrograms) p?.P.Dispose();
        _depth.Dispose(); _sky.Dispose();
        // Unloading a framebuffer also frees its depth texture.
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_movingFbo != 0) Rlgl.UnloadFramebuffer(_movingFbo);
        DropForeseenShadows();
    }
}
