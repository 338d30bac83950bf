using System.Diagnostics;
using Raylib_cs;
using Gatehouse.Host.Rendering;
using Material = Gatehouse.Host.Rendering.Material;
using Texture = Gatehouse.Host.Rendering.Texture;
using Mesh = Gatehouse.Host.Rendering.Mesh;

namespace Gatehouse.Host.Desktop;

internal sealed partial class SceneRenderer
{
    private readonly List<MeshRenderer> _upcoming = new(1024), _upcomingOff = new(256);
    private readonly List<Mesh> _upcomingMeshes = new();
    private readonly List<Texture> _upcomingTextures = new();
    private readonly List<(Material M, Mesh? Mesh, bool Transparent)> _upcomingLooks = new();
    private object? _upcomingScene;
    private int _upcomingUploaded;
    private readonly List<(Material M, bool Flat, bool Transparent, bool Shadows, bool Fog, bool White)> _warmList = new();
    private int _warmNext = -1, _groundStep;
    private GpuMesh? _warmTriangle;
    private SceneLighting _warmLighting = new();

    /// <summary>
    /// While a scene built ahead waits behind its loading screen, gets its first frame's GPU work
    /// done: the static batches are cut on spare cores and uploaded, then the meshes of its moving
    /// renderers and its textures, a few a frame. The new scene's first frame then finds them made.
    /// </summary>
    private void PrepareUpcoming(RenderWorld world, int width, int height)
    {
        var scene = world.Upcoming;
        if (scene is null)
        {
            if (_upcomingScene is not null) ForgetUpcoming();
            AgeForeseen();
            return;
        }
        if (!ReferenceEquals(scene, _upcomingScene))
        {
            ForgetUpcoming();
            DropForeseen();
            _upcomingScene = scene;
            world.CollectUpcoming(_upcoming, _upcomingOff);
            _batches.Prepare(_upcoming);
            // What is switched on as the mission starts draws in its first frames too: its moving meshes and looks are made ready as well.
            foreach (var r in _upcomingOff) if (!r.Static) _upcoming.Add(r);
            _upcomingOff.Clear();
            var seenMeshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
            var seenTextures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
            foreach (var r in _upcoming)
            {
                for (int s = 0; r.Mesh is { } mesh && s < mesh.SubMeshCount; s++)
                {
                    var look = r.MaterialFor(s);
                    if (StaticBatches.IsBatched(r, look)) continue;
                    if (seenMeshes.Add(mesh)) _upcomingMeshes.Add(mesh);
                    if (look is not null) _upcomingLooks.Add((look, mesh, look.Transparent));
                }
                foreach (var m in r.Materials)
                {
                    if (m is null) continue;
                    if (m.MainTexture is { } t && seenTextures.Add(t)) _upcomingTextures.Add(t);
                    if (m.ActiveDetailMap is { } d && seenTextures.Add(d)) _upcomingTextures.Add(d);
                    if (m.ActiveEmissionMap is { } e && seenTextures.Add(e)) _upcomingTextures.Add(e);
                }
            }
            _upcoming.Clear();
            return;
        }
        // One upload a frame, and only once the batches are in: the loading screen keeps its pace.
        // What is uploaded is asked for again every frame, so the cache keeps it until the scene comes in.
        if (!_batches.AheadReady) return;
        int total = _upcomingMeshes.Count + _upcomingTextures.Count;
        bool uploading = _upcomingUploaded < total;
        if (uploading) _upcomingUploaded++;
        for (int i = 0; i < _upcomingUploaded; i++)
        {
            if (i < _upcomingMeshes.Count) _cache.Get(_upcomingMeshes[i]);
            else _cache.Get(_upcomingTextures[i - _upcomingMeshes.Count]);
        }
        if (!uploading) WarmUpcoming(world, width, height);
    }

    /// <summary>
    /// A software GL compiles a shader for each combination of program and state the first time it
    /// draws with it: the new scene's first frames met dozens and took tens of milliseconds more.
    /// So every look the waiting scene will draw with (its materials, flat or not, in the main view
    /// with and without shadows, in the corner views, and in the top-down image without fog) draws
    /// one triangle first, clipped to the window's corner pixel before the frame's own drawing
    /// covers it, as many a frame as fit in a few milliseconds (at least one: a compile can't be cut).
    /// </summary>
    private void WarmUpcoming(RenderWorld world, int width, int height)
    {
        if (_warmNext < 0)
        {
            _warmNext = 0;
            var lighting = world.UpcomingLighting;
            _warmLighting = lighting;
            var looks = new List<(Material, bool, bool, bool)>();
            var seen = new HashSet<(Material, bool, bool, bool)>();
            foreach (var b in _batches.AheadItems!)
            {
                var m = b.Material ?? _fallback;
                if (seen.Add((m, b.FlatNormals, false, b.Mesh.WhiteColors))) looks.Add((m, b.FlatNormals, false, b.Mesh.WhiteColors));
            }
            foreach (var (m, mesh, transparent) in _upcomingLooks)
                foreach (var part in mesh is null ? [] : _cache.Get(mesh))
                    // White parts of a figure draw merged, their colours folded into the corners: both ways are warmed.
                    foreach (bool white in part.WhiteColors ? [true, false] : (ReadOnlySpan<bool>)[false])
                        if (seen.Add((m, part.FlatNormals, transparent, white))) looks.Add((m, part.FlatNormals, transparent, white));
            // Looks that come to the same program and state are drawn once.
            var programs = new HashSet<(LitFeatures, bool)>();
            foreach (var (m, flat, transparent, white) in looks)
                foreach (var (shadows, fog) in (ReadOnlySpan<(bool, bool)>)[(true, lighting.Fog), (false, lighting.Fog), (false, false)])
                {
                    if (shadows && _shadowFbo == 0) continue;
                    _frameShadows = shadows;
                    _frameFog = fog;
                    if (programs.Add((FeaturesOf(m, shadows, flat, white), transparent))) _warmList.Add((m, flat, transparent, shadows, fog, white));
                }
        }
        _warmTriangle ??= new GpuMesh([V(-1, -1), V(1, -1), V(-1, 1)]);
        if (_warmNext >= _warmList.Count)
        {
            // Then a spare target for the map's top-down image, and (a frame later) the program that lays it in.
            if (_groundStep == 0) MakeSpareGround();
            else if (_groundStep == 1 && _groundShader is null && _spareGround is not null) WarmGroundShader(width, height);
            // Then the corner map's image, a part a frame, and the sun's static shadow map.
            else if (_groundStep == 2 && !ForeseeGround(world, width, height)) return;
            else if (_groundStep == 3) ForeseeShadows(world);
            _groundStep = Math.Min(_groundStep + 1, 4);
            return;
        }
        long start = Stopwatch.GetTimestamp();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        _frame = (Matrix4x4.Identity, Vector3.Zero, -Vector3.UnitY, Vector3.One, _warmLighting, null);
        _frameIsMain = true;
        RestoreLitFrame();
        do
        {
            var (m, flat, transparent, shadows, fog, white) = _warmList[_warmNext++];
            if (transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
            _frameShadows = shadows;
            _frameFog = fog;
            Rlgl.ActiveTextureSlot(TexShadow);
            Rlgl.EnableTexture(shadows ? _shadowTex : Rlgl.GetTextureIdDefault());
            _boundMaterial = null;
            BindMaterial(m, receiveShadows: shadows, flat, white);
            SetWorldModel();
            _warmTriangle.Draw();
        }
        while (_warmNext < _warmList.Count && Stopwatch.GetElapsedTime(start).TotalMilliseconds < WarmMillisecondsPerFrame);
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
        _active = null;
        _boundMaterial = null;
        Rlgl.ActiveTextureSlot(0);
    }

    private void WarmGroundShader(int width, int height)
    {
        var sh = _groundShader = new ShaderProgram(GroundVertex, GroundFragment, "ground image");
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Rlgl.EnableShader(sh.Id);
        SetMatrix(sh["u_viewProj"], Matrix4x4.Identity);
        SetInt(sh["u_color"], 0);
        SetInt(sh["u_depth"], 1);
        // Its own kind of images bound, so the state is the one the map will meet.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_spareGround!.Color);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_spareGround.Depth);
        _warmTriangle!.Draw();
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
        Rlgl.DisableShader();
        _active = null;
        _boundMaterial = null;
    }

    private const double WarmMillisecondsPerFrame = 4;

    // The static shadow map of the scene waiting behind the bar, drawn for the area its main camera will start in.
    private uint _foreseenShadowFbo, _foreseenShadowTex;
    private (Vector3 Center, Vector3 Sun, float Radius, IReadOnlyList<StaticBatches.Batch> From)? _foreseenShadow;
    private readonly List<Camera> _upcomingCameras = new(4);

    /// <summary>
    /// Draws the static casters of the batches made ahead into a spare shadow map, for the area
    /// around the camera that will draw the waiting scene first; that frame swaps it in instead of
    /// drawing the static pass, which cost it some 4-7 ms.
    /// </summary>
    private void ForeseeShadows(RenderWorld world)
    {
        _foreseenShadow = null;
        if (_shadowFbo == 0 || _batches.AheadItems is not { Count: > 0 } items) return;
        var s = world.UpcomingLighting;
        var sun = world.UpcomingSun;
        if (sun is { Shadows: false }) return;
        world.CollectUpcoming(_upcomingCameras);
        var cam = RenderWorld.MainViewOf(_upcomingCameras);
        _upcomingCameras.Clear();
        if (cam is null) return;
        var sunDir = sun is { } l ? Vector3.Normalize(l.Transform.Forward) : Vector3.Normalize(s.DefaultSunDirection);
        var (center, radius) = ShadowArea(cam, s);
        if (_foreseenShadowFbo == 0)
        {
            (_foreseenShadowFbo, _foreseenShadowTex) = DepthTarget(_shadowSize);
            if (_foreseenShadowFbo == 0) return;
            if (_shadowTest) GlExtras.TrySetCompare(_foreseenShadowTex);
        }
        var viewProj = LightViewProj(center, sunDir, radius);
        Rlgl.EnableShader(_depth.Id);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        GlMath.FrustumPlanes(viewProj, _planes);
        SetMatrix(_depth["u_lightViewProj"], viewProj);
        SetMatrix(_depth["u_model"], Matrix4x4.Identity);
        Rlgl.EnableFramebuffer(_foreseenShadowFbo);
        Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        Rlgl.ClearScreenBuffers();
        foreach (var b in items)
            if (b.CastShadows && GlMath.SphereVisible(_planes, b.Center, b.Radius)) b.Mesh.Draw();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        _active = null;
        _boundMaterial = null;
        _foreseenShadow = (center, sunDir, radius, items);
    }

    /// <summary>Swaps in the static shadow map drawn ahead when it is of this area, light and batches.</summary>
    private bool TakeForeseenShadows(Vector3 center, Vector3 sunDir, float radius)
    {
        if (_foreseenShadow is not { } f) return false;
        _foreseenShadow = null;
        if (f.Center != center || f.Sun != sunDir || f.Radius != radius || !ReferenceEquals(f.From, _batches.TakenAhead) || _batches.Rebuilds != _batches.TakenAheadAt) return false;
        (_shadowFbo, _foreseenShadowFbo) = (_foreseenShadowFbo, _shadowFbo);
        (_shadowTex, _foreseenShadowTex) = (_foreseenShadowTex, _shadowTex);
        ForeseenShadowsTaken++;
        return true;
    }

    /// <summary>Frames whose static shadow map was the one drawn ahead.</summary>
    internal int ForeseenShadowsTaken { get; private set; }

    private void DropForeseenShadows()
    {
        _foreseenShadow = null;
        if (_foreseenShadowFbo != 0) Rlgl.UnloadFramebuffer(_foreseenShadowFbo);
        _foreseenShadowFbo = _foreseenShadowTex = 0;
    }

    /// <summary>The renderers the waiting scene will bring, as the engine foresees them (see <see cref="RenderWorld"/>).</summary>
    internal static bool CollectUpcoming(RenderWorld world, List<MeshRenderer> sink, List<MeshRenderer>? switchedOff = null) => world.CollectUpcoming(sink, switchedOff);

    private void ForgetUpcoming()
    {
        _upcomingScene = null;
        _upcomingMeshes.Clear();
        _upcomingTextures.Clear();
        _upcomingUploaded = 0;
        _upcomingLooks.Clear();
        _warmList.Clear();
        _warmNext = -1;
        _groundStep = 0;
    }
}
