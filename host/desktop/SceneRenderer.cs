using Raylib_cs;
using Gatehouse.Host.Rendering;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;

namespace Gatehouse.Host.Desktop;

/// <summary>Counts of the last drawn frame, for the F3 overlay and the benchmark.</summary>
public struct RenderStats
{
    public int Cameras, DrawCalls, Triangles, Batches, DynamicRenderers, CulledRenderers, BatchRebuilds;
    /// <summary>Milliseconds of the frame spent in the engine's update, in issuing the draws, and in presenting (where a software GL rasterises).</summary>
    public float UpdateMs, DrawMs, PresentMs;
}

/// <summary>
/// Draws the engine's 3D world into the window: a shadow map from the sun fitted around the main
/// camera, then each camera in drawing order into its viewport (sky, static batches, moving
/// renderers, then see-through ones back to front). Leaves GL state as raylib's 2D drawing expects.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int TexAlbedo = 0, TexDetail = 1, TexEmission = 2, TexShadow = 3, TexMovingShadow = 4;

    private readonly GpuCache _cache = new();
    private readonly StaticBatches _batches = new();
    private readonly ShaderProgram _lit, _depth, _sky;
    private readonly GpuMesh _skyQuad;
    private readonly Material _fallback = new("Default", new Vector4(0.8f, 0.8f, 0.8f, 1));
    private readonly List<Camera> _cameras = new(4);
    private readonly List<(float Dist, MeshRenderer R, int Sub, Matrix4x4 Model)> _transparent = new(64);
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly List<(float Dist, StaticBatches.Batch Batch)> _visible = new(128);
    private readonly int _shadowSize;
    private uint _shadowFbo, _shadowTex;       // static casters, redrawn only when the shadow area moves
    private uint _movingFbo, _movingTex;       // moving casters, every frame, at half the size
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;
    private bool _shadowsReady;
    private int _staticRebuilds = -1;
    private Vector3 _shadowCenter, _shadowSun;
    private float _shadowRadius;
    private int _movingCasters;
    private Material? _boundMaterial;
    private int _boundVersion;
    private bool _boundReceive;
    private RenderStats _stats;

    public SceneRenderer(int shadowMapSize = 1024)
    {
        _shadowSize = shadowMapSize;
        _lit = new ShaderProgram(ShaderSource.LitVertex, ShaderSource.LitFragment, "lit");
        _depth = new ShaderProgram(ShaderSource.DepthVertex, ShaderSource.DepthFragment, "shadow depth");
        _sky = new ShaderProgram(ShaderSource.SkyVertex, ShaderSource.SkyFragment, "sky");
        Rlgl.EnableShader(_lit.Id);
        SetInt(_lit["u_albedo"], TexAlbedo);
        SetInt(_lit["u_detail"], TexDetail);
        SetInt(_lit["u_emissionMap"], TexEmission);
        SetInt(_lit["u_shadowMap"], TexShadow);
        SetInt(_lit["u_movingShadowMap"], TexMovingShadow);
        Rlgl.DisableShader();
        _skyQuad = new GpuMesh([
            V(-1, -1), V(1, -1), V(1, 1),
            V(-1, -1), V(1, 1), V(-1, 1),
        ]);
        if (_shadowSize > 0) CreateShadowTarget();
    }

    private static GpuMesh.Vertex V(float x, float y) => new() { Position = new Vector3(x, y, 0), Color = uint.MaxValue };

    public ref RenderStats Stats => ref _stats;

    private void CreateShadowTarget()
    {
        (_shadowFbo, _shadowTex) = DepthTarget(_shadowSize);
        if (_shadowFbo != 0) (_movingFbo, _movingTex) = DepthTarget(Math.Max(64, _shadowSize / 2));
        if (_movingFbo == 0 && _shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowFbo);
            _shadowFbo = 0;
        }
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

    /// <summary>Draws every camera of the engine's render world into a window of this size.</summary>
    public void Render(Engine engine, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        _stats = default;
        _cache.BeginFrame();
        var world = RenderWorld.Of(engine);
        int rebuildsBefore = _batches.Rebuilds;
        _batches.Update(world);
        _stats.BatchRebuilds = _batches.Rebuilds - rebuildsBefore;
        _stats.Batches = _batches.Items.Count;
        world.CollectDrawOrder(_cameras);
        _stats.Cameras = _cameras.Count;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL "front" = our back faces (see GlMath)

        if (_cameras.Count > 0 && _shadowFbo != 0 && world.Sun is not { Shadows: false })
            RenderShadowMaps(world, _cameras[0]);
        else _shadowsReady = false;

        bool uncovered = _cameras.Count == 0 || !_cameras[0].CoversScreen || _cameras[0].ClearFlags == CameraClearFlags.DepthOnly;
        if (uncovered)
        {
            // Nothing covers the window: clear it, so the corner views sit on black, not on the last frame.
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, width, height);
            Rlgl.ClearColor(12, 14, 18, 255);
            Rlgl.ClearScreenBuffers();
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
            DrawCamera(world, cam, pw, ph);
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
        Rlgl.EnableColorBlend();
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
        if (_blits.Count > 0)
        {
            // Opaque copies: see-through surfaces in a corner view must not show the main view behind.
            Rlgl.DisableColorBlend();
            foreach (var (tex, dest) in _blits)
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, Vector2.Zero, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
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

    // ---- corner views ----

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
            Rlgl.EnableFramebuffer(o.Target.Id);
            Rlgl.Viewport(0, 0, pw, ph);
            Rlgl.DisableScissorTest();
            DrawCamera(world, cam, pw, ph);
            Rlgl.DisableFramebuffer();
        }
        else _stats.Cameras--; // shown from its texture this frame
        _blits.Add((o.Target.Texture, new Rectangle(px, top, pw, ph)));
    }

    private void EvictOverlays()
    {
        _frameNumber++;
        _gone.Clear();
        foreach (var (cam, o) in _overlays)
            if (o.LastFrame < _frameNumber - 120) { Raylib.UnloadRenderTexture(o.Target); _gone.Add(cam); }
        foreach (var cam in _gone) _overlays.Remove(cam);
    }

    // ---- shadows ----

    /// <summary>
    /// Sun shadows in two maps over the same square around the camera's view: the static batches'
    /// map is redrawn only when that square moves (it moves in steps of an eighth of its size, the
    /// sun turns or the batches change), the moving casters' map every frame. On a software
    /// renderer the geometry of a pass is the game thread's work, so the big static pass is kept
    /// out of most frames.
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
            }
        }

        int movingSize = Math.Max(64, _shadowSize / 2);
        _movingCasters = 0;
        Rlgl.EnableFramebuffer(_movingFbo);
        Rlgl.Viewport(0, 0, movingSize, movingSize);
        Rlgl.ClearScreenBuffers();
        foreach (var r in world.Renderers)
        {
            if (!r.CastShadows || r.Mesh is not { } mesh || (r.Static && AllBatched(r))) continue;
            var model = r.Transform.DrawnToWorld;
            var (c, rad) = GlMath.Bounds(mesh, model);
            if (!GlMath.SphereVisible(_planes, c, rad)) continue;
            GpuMesh[]? parts = null;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var m = r.MaterialFor(sub);
                if (StaticBatches.IsBatched(r, m) || (m?.Transparent ?? false) || (m?.Unlit ?? false)) continue;
                parts ??= _cache.Get(mesh);
                SetMatrix(modelLoc, model);
                parts[sub].Draw();
                _stats.DrawCalls++;
                _movingCasters++;
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        _shadowsReady = true;
    }

    // ---- cameras ----

    /// <summary>Draws one camera into the viewport already set (pw × ph pixels).</summary>
    private void DrawCamera(RenderWorld world, Camera cam, int pw, int ph)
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
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            default:
                Rlgl.ClearScreenBuffers();
                break;
        }

        _frame = (viewProj, camPos, sunDir, sunColor, s, sun);
        _frameIsMain = cam.CoversScreen || _cameras.Count == 1;
        RestoreLitFrame();

        GlMath.FrustumPlanes(viewProj, _planes);
        int modelLoc = _lit["u_model"], normalLoc = _lit["u_normalMatrix"];
        SetMatrix(modelLoc, Matrix4x4.Identity);
        SetMatrix(normalLoc, Matrix4x4.Identity);
        // Near batches first: the depth test then spares the shading of what they hide.
        _visible.Clear();
        foreach (var b in _batches.Items)
        {
            if ((cam.CullingMask & (1 << b.Layer)) == 0 || !GlMath.SphereVisible(_planes, b.Center, b.Radius)) continue;
            _visible.Add((MathF.Max(0, Vector3.Distance(b.Center, camPos) - b.Radius * 0.5f), b));
        }
        _visible.Sort(static (x, y) => x.Dist.CompareTo(y.Dist));
        foreach (var (_, b) in _visible)
        {
            BindMaterial(b.Material ?? _fallback, b.ReceiveShadows);
            b.Mesh.Draw();
            _stats.DrawCalls++;
            _stats.Triangles += b.Triangles;
        }

        _transparent.Clear();
        foreach (var r in world.Renderers)
        {
            if (r.Mesh is not { } mesh || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r.Static && AllBatched(r)) continue;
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
                SetMatrix(modelLoc, model);
                SetMatrix(normalLoc, NormalMatrix(model));
                BindMaterial(m, r.ReceiveShadows);
                parts[sub].Draw();
                _stats.DrawCalls++;
                _stats.Triangles += parts[sub].VertexCount / 3;
            }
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
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var (_, r, sub, model) in _transparent)
            {
                var parts = _cache.Get(r.Mesh!);
                SetMatrix(modelLoc, model);
                SetMatrix(normalLoc, NormalMatrix(model));
                BindMaterial(r.MaterialFor(sub)!, r.ReceiveShadows);
                parts[sub].Draw();
                _stats.DrawCalls++;
                _stats.Triangles += parts[sub].VertexCount / 3;
            }
            Rlgl.EnableDepthMask();
        }
    }

    private bool _frameIsMain;
    private (Matrix4x4 ViewProj, Vector3 CamPos, Vector3 SunDir, Vector3 SunColor, SceneLighting S, Light? Sun) _frame;

    /// <summary>Binds the lit shader with this camera's frame uniforms (after the sky shader ran).</summary>
    private void RestoreLitFrame()
    {
        var (viewProj, camPos, sunDir, sunColor, s, sun) = _frame;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableShader(_lit.Id);
        SetMatrix(_lit["u_viewProj"], viewProj);
        SetMatrix(_lit["u_lightViewProj"], _lightViewProj);
        SetVec3(_lit["u_sunDir"], sunDir);
        SetVec3(_lit["u_sunColor"], sunColor);
        SetVec3(_lit["u_ambientSky"], Xyz(s.AmbientSky));
        SetVec3(_lit["u_ambientGround"], Xyz(s.AmbientGround));
        SetVec4(_lit["u_fog"], new Vector4(s.FogStart, s.FogEnd, s.Fog ? 1 : 0, 0));
        SetVec3(_lit["u_fogColor"], Xyz(s.FogColor));
        SetVec3(_lit["u_cameraPos"], camPos);
        // Corner views go without shadows: at their size they are noise, and the taps cost.
        bool shadows = _shadowsReady && (sun?.Shadows ?? true) && _frameIsMain;
        float strength = sun?.ShadowStrength ?? 0.8f;
        SetVec4(_lit["u_shadow"], new Vector4(shadows ? 1 : 0, strength, 1f / Math.Max(1, _shadowSize), 0.0015f));
        Rlgl.ActiveTextureSlot(TexShadow);
        Rlgl.EnableTexture(shadows ? _shadowTex : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(TexMovingShadow);
        Rlgl.EnableTexture(shadows ? _movingTex : Rlgl.GetTextureIdDefault());
        SetFloat(_lit["u_movingShadows"], shadows && _movingCasters > 0 ? 1 : 0);
        _boundMaterial = null;
        SetMatrix(_lit["u_model"], Matrix4x4.Identity);
        SetMatrix(_lit["u_normalMatrix"], Matrix4x4.Identity);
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

    private void BindMaterial(Material m, bool receiveShadows)
    {
        if (ReferenceEquals(m, _boundMaterial) && m.Version == _boundVersion && receiveShadows == _boundReceive) return;
        _boundMaterial = m; _boundVersion = m.Version; _boundReceive = receiveShadows;
        uint white = Rlgl.GetTextureIdDefault();
        Rlgl.ActiveTextureSlot(TexAlbedo);
        Rlgl.EnableTexture(m.MainTexture is { } t ? _cache.Get(t) : white);
        var detail = m.ActiveDetailMap;
        Rlgl.ActiveTextureSlot(TexDetail);
        Rlgl.EnableTexture(detail is not null ? _cache.Get(detail) : white);
        var emission = m.ActiveEmissionMap;
        Rlgl.ActiveTextureSlot(TexEmission);
        Rlgl.EnableTexture(emission is not null ? _cache.Get(emission) : white);
        SetVec4(_lit["u_color"], m.Color);
        SetVec4(_lit["u_emission"], m.EmissionColor);
        SetVec4(_lit["u_uvTransform"], new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y));
        SetVec2(_lit["u_detailScale"], m.DetailScale);
        SetVec4(_lit["u_flags"], new Vector4(detail is not null ? 1 : 0, emission is not null ? 1 : 0, m.Unlit ? 1 : 0, receiveShadows ? 1 : 0));
        SetFloat(_lit["u_smoothness"], m.Smoothness);
        if (m.Transparent) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 model)
    {
        Matrix4x4.Invert(model, out var inv);
        return Matrix4x4.Transpose(inv);
    }

    // ---- uniform helpers (no per-frame arrays) ----

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    private static void SetMatrix(int loc, in Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, m); }
    private static void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    private static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    private static void SetVec2(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    private static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private static void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    public void Dispose()
    {
        foreach (var o in _overlays.Values) Raylib.UnloadRenderTexture(o.Target);
        _overlays.Clear();
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        _batches.Dispose();
        _cache.Dispose();
        _skyQuad.Dispose();
        _lit.Dispose(); _depth.Dispose(); _sky.Dispose();
        // Unloading a framebuffer also frees its depth texture.
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_movingFbo != 0) Rlgl.UnloadFramebuffer(_movingFbo);
    }
}
