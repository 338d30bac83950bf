using Raylib_cs;
using Gatehouse.Host.Rendering;
using Camera = Gatehouse.Host.Rendering.Camera;
using Gatehouse.Host.Packages;

namespace Gatehouse.Host.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// A corner camera looking straight down sees the static world the same way wherever it goes:
    /// it is drawn once, lit but without fog, into a colour and depth image of the area around the
    /// camera (all of it when it fits), and every redraw of the corner view lays that image in as a
    /// quad whose pixels take their depth and fog from the image, so only the moving things are
    /// drawn again. The whole map's batches were as many draws as the main view's.
    /// </summary>
    internal sealed class GroundImage
    {
        public uint Fbo, Color, Depth;
        public int Texels, Rebuilds, Mask, PixelHeight;
        /// <summary>Side of its colour and depth targets: <see cref="Texels"/>, or more for a target made ahead (the image fills its corner).</summary>
        public int Allocated;
        public float OrthoSize, CamY, Near, Far, Size;
        public Vector2 Centre;
        public Vector3 Sun;
        public SceneLighting? Settings;
        public Vector4 AmbientSky, AmbientGround;
        public bool Covers; // the image holds every batch: no need to follow the camera
        public GpuMesh? Quad;
        public float QuadY;
        /// <summary>Lowest and highest point of what the image holds, and whether all of it lay between its camera's clip planes.</summary>
        public float Bottom, Top;
        /// <summary>The box around the batches it holds (the image's area and height are worked out from it).</summary>
        public Vector3 Min, Max;
        public bool HoldsAll;
        /// <summary>Batches drawn so far while a first image is spread over several redraws; -1 once it is whole.</summary>
        public int Drawn = -1;
        public Matrix4x4 ViewProj;
        public Vector3 Eye, SunColor;
    }

    public const int GroundTexels = 2048;
    /// <summary>Image texels per corner-view pixel: a little over one, so the resampled picture stays sharp.</summary>
    public const float GroundOversample = 1.5f;

    /// <summary>Off draws straight-down corner views live, as any other camera (for comparing the two).</summary>
    public bool GroundImages { get; set; } = true;

    private readonly Dictionary<Camera, GroundImage> _grounds = new(ReferenceEqualityComparer.Instance);
    private ShaderProgram? _groundShader;

    private static bool LooksStraightDown(Camera cam) => cam.Orthographic && cam.Transform.Forward.Y < -0.9999f;

    /// <summary>What of a straight-down corner camera its ground image depends on (the camera itself, or one foreseen).</summary>
    private readonly record struct MapView(int Mask, int PixelWidth, int PixelHeight, float OrthoSize, float Near, float Far, Vector3 Position)
    {
        public static MapView Of(Camera cam, int pw, int ph) => Make(cam.CullingMask, pw, ph, cam.OrthographicSize, cam.NearClipPlane, cam.FarClipPlane, cam.Transform.Position);

        public static MapView Make(int mask, int pw, int ph, float orthoSize, float near, float far, Vector3 position)
        {
            float n = MathF.Max(1e-3f, near);
            return new MapView(mask, pw, ph, orthoSize, n, MathF.Max(n + 1e-2f, far), position);
        }

        public float Density => PixelHeight / (2 * MathF.Max(0.01f, OrthoSize)) * GroundOversample;
        public float Reach => OrthoSize * MathF.Sqrt(1 + (float)PixelWidth * PixelWidth / ((float)PixelHeight * PixelHeight)); // any heading
    }

    /// <summary>True when the image no longer shows what this view would see of the batches it was drawn from.</summary>
    private static bool Stale(GroundImage g, in MapView v, Vector3 sunDir, SceneLighting s)
    {
        var pos = v.Position;
        float n = v.Near, f = v.Far, reach = v.Reach;
        return g.Mask != v.Mask || g.PixelHeight != v.PixelHeight || g.OrthoSize != v.OrthoSize || g.Near != n || g.Far != f
               // A map camera rides up and down with what it follows: while the whole world stays between its clip planes, the image's depth carries over.
               || (g.CamY != pos.Y && !(g.HoldsAll && pos.Y - n > g.Top && pos.Y - f < g.Bottom))
               || g.Sun != sunDir || !ReferenceEquals(g.Settings, s) || g.AmbientSky != s.AmbientSky || g.AmbientGround != s.AmbientGround
               || (!g.Covers && (MathF.Abs(pos.X - g.Centre.X) + reach > g.Size / 2 || MathF.Abs(pos.Z - g.Centre.Y) + reach > g.Size / 2));
    }

    /// <summary>The up-to-date ground image of a straight-down corner camera (drawn now when stale), or null to draw it live.</summary>
    private GroundImage? GroundFor(RenderWorld world, Camera cam, int pw, int ph)
    {
        if (!LooksStraightDown(cam) || _batches.Items.Count == 0 || !GroundImages) return null;
        var s = world.Settings;
        var v = MapView.Of(cam, pw, ph);
        if (!_grounds.TryGetValue(cam, out var g) && AdoptForeseen(world, v) is { } foreseen) _grounds[cam] = g = foreseen;
        bool stale = g is null || Stale(g, v, world.SunDirection, s);
        if (!stale && g!.Rebuilds != _batches.Rebuilds && !AddJoined(world, cam, g)) stale = true;
        if (!stale) return g!.Drawn < 0 || DrawGroundPart(world, cam, g) ? g : null;

        if (!LayOut(_batches.Items, v, out var min, out var max, out bool covers, out float size, out var centre, out int texels)) return null;
        bool fresh = g is null || g.Texels != texels || g.Fbo == 0;
        if (g is null || g.Texels != texels)
        {
            if (g is not null) FreeGround(g);
            g = new GroundImage { Texels = texels };
            // A new one gets its target on its next redraw, not in the frame the map comes up in.
            _grounds[cam] = g;
        }
        SetUp(g, v, min, max, covers, size, centre, world.SunDirection, world.Sun, s);
        g.Rebuilds = _batches.Rebuilds;
        if (fresh)
        {
            // A new image (a map that just came up, as a mission starts) is drawn a part per
            // redraw, the view drawn live meanwhile: whole, it would hold up one frame by tens of
            // milliseconds on a software rasteriser.
            g.Drawn = 0;
            return null;
        }
        g.Drawn = -1;
        Rlgl.EnableFramebuffer(g.Fbo);
        Rlgl.Viewport(0, 0, texels, texels);
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        _frame = (g.ViewProj, g.Eye, world.SunDirection, g.SunColor, s, world.Sun);
        _frameIsMain = false;
        _fogOff = true;
        RestoreLitFrame();
        GlMath.FrustumPlanes(g.ViewProj, _planes);
        DrawBatches(cam.CullingMask, g.Eye);
        _fogOff = false;
        Rlgl.DisableFramebuffer();
        return g;
    }

    /// <summary>Where the image of these batches lies for this view: the box around them, and the square it covers; false when the view is to be drawn live.</summary>
    private static bool LayOut(IReadOnlyList<StaticBatches.Batch> items, in MapView v, out Vector3 min, out Vector3 max, out bool covers, out float size, out Vector2 centre, out int texels)
    {
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        foreach (var b in items)
        {
            if ((v.Mask & (1 << b.Layer)) == 0) continue;
            min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max);
        }
        covers = false; size = 0; centre = default; texels = 0;
        if (min.X > max.X) return false;
        float density = v.Density;
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z) + 2f;
        covers = extent * density <= GroundTexels;
        size = covers ? extent : GroundTexels / density;
        centre = covers ? new Vector2((min.X + max.X) / 2, (min.Z + max.Z) / 2) : new Vector2(v.Position.X, v.Position.Z);
        texels = Math.Clamp((int)MathF.Ceiling(size * density), 64, GroundTexels);
        return covers || v.Reach * 2 <= size; // a view wider than the biggest image: draw it live
    }

    /// <summary>Stamps the image with the view and light it is drawn for, and works out its quad and its camera.</summary>
    private static void SetUp(GroundImage g, in MapView v, Vector3 min, Vector3 max, bool covers, float size, Vector2 centre, Vector3 sunDir, Light? sun, SceneLighting s)
    {
        var pos = v.Position;
        float n = v.Near, f = v.Far;
        g.Mask = v.Mask; g.PixelHeight = v.PixelHeight; g.OrthoSize = v.OrthoSize;
        g.CamY = pos.Y; g.Near = n; g.Far = f; g.Sun = sunDir; g.Settings = s;
        g.AmbientSky = s.AmbientSky; g.AmbientGround = s.AmbientGround;
        g.Covers = covers; g.Size = size; g.Centre = centre;
        g.QuadY = min.Y;
        g.Bottom = min.Y; g.Top = max.Y; g.HoldsAll = pos.Y - n > max.Y && pos.Y - f < min.Y;
        g.Min = min; g.Max = max;
        g.Quad?.Dispose();
        float h = size / 2;
        var a = new Vector3(centre.X - h, min.Y, centre.Y - h); var b2 = new Vector3(centre.X + h, min.Y, centre.Y - h);
        var c = new Vector3(centre.X + h, min.Y, centre.Y + h); var d = new Vector3(centre.X - h, min.Y, centre.Y + h);
        g.Quad = new GpuMesh([Q(a), Q(b2), Q(c), Q(a), Q(c), Q(d)]);

        // Drawn as the camera would draw it from above the image's centre, with no fog: the quad adds the fog per pixel.
        var eye = new Vector3(centre.X, pos.Y, centre.Y);
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye - Vector3.UnitY, Vector3.UnitZ);
        g.ViewProj = view * GlMath.Orthographic(h, h, n, f);
        g.Eye = eye;
        g.SunColor = sun is { } l ? new Vector3(l.Color.X, l.Color.Y, l.Color.Z) * l.Intensity : new Vector3(s.DefaultSunColor.X, s.DefaultSunColor.Y, s.DefaultSunColor.Z);
    }

    /// <summary>
    /// Draws batches that joined since the image was drawn (static things switched on) into it, when
    /// they lie inside what it holds, so its area and depth stay as a whole redraw would make them.
    /// False when it has to be drawn whole again.
    /// </summary>
    private bool AddJoined(RenderWorld world, Camera cam, GroundImage g)
    {
        var items = _batches.Items;
        if (g.Drawn >= 0 || g.Fbo == 0 || g.Rebuilds < _batches.WholeRebuild) return false;
        int first = items.Count;
        while (first > 0 && items[first - 1].Added > g.Rebuilds) first--;
        for (int i = first; i < items.Count; i++)
        {
            var b = items[i];
            if ((cam.CullingMask & (1 << b.Layer)) == 0) continue;
            if (Vector3.Min(b.Min, g.Min) != g.Min || Vector3.Max(b.Max, g.Max) != g.Max) return false;
        }
        g.Rebuilds = _batches.Rebuilds;
        Rlgl.EnableFramebuffer(g.Fbo);
        Rlgl.Viewport(0, 0, g.Texels, g.Texels);
        Rlgl.DisableScissorTest();
        _frame = (g.ViewProj, g.Eye, world.SunDirection, g.SunColor, world.Settings, world.Sun);
        _frameIsMain = false;
        _fogOff = true;
        RestoreLitFrame();
        GlMath.FrustumPlanes(g.ViewProj, _planes);
        DrawBatches(cam.CullingMask, g.Eye, float.PositiveInfinity, first, items.Count);
        _fogOff = false;
        Rlgl.DisableFramebuffer();
        return true;
    }

    /// <summary>Makes and clears the target of a camera's new ground image, if it waits for one.</summary>
    private void MakeGroundTarget(Camera cam)
    {
        if (!_grounds.TryGetValue(cam, out var g) || g.Fbo != 0 || g.Drawn != 0) return;
        if (TakeSpareGround(g)) return;
        if (!CreateGroundTarget(g)) { DropGround(cam); return; }
        ClearGroundTarget(g);
    }

    // A target of the largest size made and cleared while a mission loads behind its bar, for the
    // first new image after it: made when the map first comes up, it cost a frame some 15 ms.
    private GroundImage? _spareGround;

    private void MakeSpareGround()
    {
        if (_spareGround is not null) return;
        var spare = new GroundImage { Texels = GroundTexels };
        if (!CreateGroundTarget(spare)) return;
        ClearGroundTarget(spare);
        _spareGround = spare;
    }

    private bool TakeSpareGround(GroundImage g)
    {
        if (_spareGround is not { } spare || spare.Allocated < g.Texels) return false;
        _spareGround = null;
        g.Fbo = spare.Fbo; g.Color = spare.Color; g.Depth = spare.Depth; g.Allocated = spare.Allocated;
        return true;
    }

    private static void ClearGroundTarget(GroundImage g)
    {
        Rlgl.EnableFramebuffer(g.Fbo);
        Rlgl.Viewport(0, 0, g.Texels, g.Texels);
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Redraws it takes to draw a new ground image.</summary>
    public const int GroundImageParts = 4;

    /// <summary>Draws the next part of a new ground image; true once it is whole.</summary>
    private bool DrawGroundPart(RenderWorld world, Camera cam, GroundImage g)
    {
        if (g.Fbo == 0)
        {
            if (TakeSpareGround(g)) return false;
            if (!CreateGroundTarget(g)) { DropGround(cam); return false; }
            ClearGroundTarget(g);
            return false;
        }
        DrawGroundPart(g, cam.CullingMask, _batches.Items, world.SunDirection, world.Settings, world.Sun);
        return g.Drawn < 0;
    }

    private void DrawGroundPart(GroundImage g, int mask, IReadOnlyList<StaticBatches.Batch> items, Vector3 sunDir, SceneLighting s, Light? sun)
    {
        int count = items.Count, step = (count + GroundImageParts - 1) / GroundImageParts;
        Rlgl.EnableFramebuffer(g.Fbo);
        Rlgl.Viewport(0, 0, g.Texels, g.Texels);
        Rlgl.DisableScissorTest();
        _frame = (g.ViewProj, g.Eye, sunDir, g.SunColor, s, sun);
        _frameIsMain = false;
        _fogOff = true;
        RestoreLitFrame();
        GlMath.FrustumPlanes(g.ViewProj, _planes);
        DrawBatches(mask, g.Eye, float.PositiveInfinity, g.Drawn, g.Drawn + step, items);
        _fogOff = false;
        Rlgl.DisableFramebuffer();
        g.Drawn += step;
        if (g.Drawn >= count) g.Drawn = -1;
    }

    // ---- the image of a corner map the scene built ahead will show ----

    private GroundImage? _foreseen;
    private IReadOnlyList<StaticBatches.Batch>? _foreseenFrom;
    private long _foreseenLooks;
    private int _foreseenAge;

    /// <summary>Corner maps whose first redraw found their image drawn ahead.</summary>
    internal int ForeseenTaken { get; private set; }

    /// <summary>An image drawn ahead that no map took within two seconds of its scene coming in is given up.</summary>
    private void AgeForeseen()
    {
        if (_foreseen is not null && ++_foreseenAge > 120) DropForeseen();
    }

    private void DropForeseen()
    {
        if (_foreseen is not { } g) return;
        _foreseen = null;
        _foreseenFrom = null;
        ForgetForeseen(g);
    }
    private readonly List<Minimap> _upcomingMaps = new(1);

    /// <summary>
    /// While a scene waits behind its loading screen, the top-down image of its corner map is drawn
    /// from its batches made ahead, a part a frame, as the map will see it at its first redraw: that
    /// map's first redraws then lay it in instead of drawing the whole map live. False while there
    /// is more to draw.
    /// </summary>
    private bool ForeseeGround(RenderWorld world, int width, int height)
    {
        if (_foreseen is { Drawn: < 0 }) return true;
        if (_foreseen is null)
        {
            if (!GroundImages || _batches.AheadItems is not { Count: > 0 } items) return true;
            world.CollectUpcoming(_upcomingMaps);
            if (_upcomingMaps.Count == 0) return true;
            bool seen = _upcomingMaps[0].ForeseeView(out var rect, out float ortho, out var pos, out float near, out float far, out int mask);
            _upcomingMaps.Clear();
            if (!seen) return true;
            var (_, _, pw, ph) = Camera.PixelRectOf(rect, width, height);
            if (pw <= 0 || ph <= 0) return true;
            var v = MapView.Make(mask, pw, ph, ortho, near, far, pos);
            if (!LayOut(items, v, out var min, out var max, out bool covers, out float size, out var centre, out int texels)) return true;
            var g = new GroundImage { Texels = texels };
            if (!TakeSpareGround(g) && !CreateGroundTarget(g)) return true;
            ClearGroundTarget(g);
            var sun = world.UpcomingSun;
            var sunDir = sun is { } l ? Vector3.Normalize(l.Transform.Forward) : Vector3.Normalize(world.UpcomingLighting.DefaultSunDirection);
            SetUp(g, v, min, max, covers, size, centre, sunDir, sun, world.UpcomingLighting);
            g.Drawn = 0;
            _foreseen = g;
            _foreseenAge = 0;
            _foreseenFrom = items;
            _foreseenLooks = Looks(items);
            return false;
        }
        // The state a frame's 3D drawing starts from: this runs before it, after the last frame's 2D pass.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.EnableColorBlend();
        _blending = true;
        DrawGroundPart(_foreseen, _foreseen.Mask, _foreseenFrom!, _foreseen.Sun, _foreseen.Settings!, world.UpcomingSun);
        _active = null;
        _boundMaterial = null;
        return _foreseen.Drawn < 0;
    }

    /// <summary>
    /// The image drawn ahead, for the first redraw of a corner map, when it shows what that map
    /// would draw now: the same batches, view, light and looks. Otherwise it goes back to being a
    /// spare target (cleared) and the map draws its own as before.
    /// </summary>
    private GroundImage? AdoptForeseen(RenderWorld world, in MapView v)
    {
        if (_foreseen is not { } g) return null;
        _foreseen = null;
        var s = world.Settings;
        var sun = world.Sun;
        var sunColor = sun is { } l ? new Vector3(l.Color.X, l.Color.Y, l.Color.Z) * l.Intensity : new Vector3(s.DefaultSunColor.X, s.DefaultSunColor.Y, s.DefaultSunColor.Z);
        bool same = g.Drawn < 0 && ReferenceEquals(_foreseenFrom, _batches.TakenAhead) && _batches.WholeRebuild == _batches.TakenAheadAt
                    && !Stale(g, v, world.SunDirection, s) && g.SunColor == sunColor && Looks(_foreseenFrom!) == _foreseenLooks;
        _foreseenFrom = null;
        if (same)
        {
            ForeseenTaken++;
            g.Rebuilds = _batches.TakenAheadAt; // joins since are drawn in as for any image
            return g;
        }
        ForgetForeseen(g);
        return null;
    }

    /// <summary>Gives up an image drawn ahead: its target becomes the spare, cleared, when there is none.</summary>
    private void ForgetForeseen(GroundImage g)
    {
        g.Quad?.Dispose();
        g.Quad = null;
        if (_spareGround is null && g.Fbo != 0 && g.Allocated == GroundTexels)
        {
            ClearGroundTarget(g);
            _spareGround = new GroundImage { Texels = GroundTexels, Fbo = g.Fbo, Color = g.Color, Depth = g.Depth, Allocated = g.Allocated };
        }
        else FreeGround(g);
    }

    /// <summary>A fingerprint of what the lit shader reads from the batches' materials.</summary>
    private static long Looks(IReadOnlyList<StaticBatches.Batch> items)
    {
        var h = new HashCode();
        foreach (var b in items)
        {
            if (b.Material is not { } m) { h.Add(0); continue; }
            h.Add(m.Color); h.Add(m.EmissionColor); h.Add(m.MainTextureScale); h.Add(m.MainTextureOffset); h.Add(m.DetailScale);
            h.Add(m.Smoothness); h.Add(m.Unlit); h.Add(m.Transparent);
            h.Add(m.MainTexture is { } t ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) : 0);
            h.Add(m.ActiveDetailMap is { } d ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(d) : 0);
            h.Add(m.ActiveEmissionMap is { } e ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e) : 0);
        }
        return h.ToHashCode();
    }

    private static GpuMesh.Vertex Q(Vector3 p) => new() { Position = p, Normal = Vector3.UnitY, Color = uint.MaxValue };

    private static bool CreateGroundTarget(GroundImage g)
    {
        int t = g.Texels;
        uint fbo = Rlgl.LoadFramebuffer();
        uint color = Rlgl.LoadTexture(null, t, t, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(t, t, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        g.Fbo = fbo; g.Color = color; g.Depth = depth; g.Allocated = t;
        if (!ok) { FreeGround(g); return false; }
        foreach (uint id in new[] { color, depth })
        {
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }
        Rlgl.TextureParameters(color, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(color, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        return true;
    }

    private static void FreeGround(GroundImage g)
    {
        g.Quad?.Dispose();
        g.Quad = null;
        if (g.Fbo != 0) Rlgl.UnloadFramebuffer(g.Fbo); // frees the depth texture too
        if (g.Color != 0) Rlgl.UnloadTexture(g.Color);
        g.Fbo = g.Color = g.Depth = 0;
    }

    private void DropGround(Camera cam)
    {
        if (_grounds.Remove(cam, out var g)) FreeGround(g);
    }

    private void DisposeGrounds()
    {
        if (_foreseen is { } foreseen) FreeGround(foreseen);
        _foreseen = null;
        if (_spareGround is { } spare) FreeGround(spare);
        _spareGround = null;
        foreach (var g in _grounds.Values) FreeGround(g);
        _grounds.Clear();
        _groundShader?.Dispose();
        _groundShader = null;
    }

    /// <summary>Lays the ground image into the corner view: its colour, its depth moved to this camera's, and this camera's fog.</summary>
    private void DrawGround(GroundImage g, Camera cam, in Matrix4x4 viewProj, Vector3 camPos, SceneLighting s)
    {
        var sh = _groundShader ??= new ShaderProgram(GroundVertex, GroundFragment, "ground image");
        Rlgl.EnableShader(sh.Id);
        SetMatrix(sh["u_viewProj"], viewProj);
        float h = g.Size / 2;
        SetVec4(sh["u_area"], new Vector4(g.Centre.X - h, g.Centre.Y - h, g.Texels / (float)Math.Max(1, g.Allocated) / g.Size, 0));
        // Orthographic depth is linear: image depth d is height CamY - Near - d (Far - Near), and this camera's depth of a height follows the same way.
        float n = MathF.Max(1e-3f, cam.NearClipPlane), f = MathF.Max(n + 1e-2f, cam.FarClipPlane);
        SetVec4(sh["u_depthMap"], new Vector4(-(g.Far - g.Near), g.CamY - g.Near, -1f / (f - n), (camPos.Y - n) / (f - n)));
        SetVec3(sh["u_cameraPos"], camPos);
        SetVec4(sh["u_fog"], new Vector4(s.FogStart, s.FogEnd, s.Fog ? 1 : 0, 0));
        SetVec3(sh["u_fogColor"], Xyz(s.FogColor));
        SetInt(sh["u_color"], 0);
        SetInt(sh["u_depth"], 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(g.Color);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(g.Depth);
        Blend(false); // the image's pixels are opaque
        Rlgl.DisableBackfaceCulling();
        g.Quad!.Draw();
        Rlgl.EnableBackfaceCulling();
        _stats.DrawCalls++;
        _stats.Triangles += 2;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
    }

    private const string GroundVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 u_viewProj;
        uniform vec4 u_area;         // x, z of the image's corner, 1 / its size (times the share of its target it fills)
        out vec2 v_uv;
        out vec2 v_xz;
        void main() {
            v_xz = vertexPosition.xz;
            v_uv = (vertexPosition.xz - u_area.xy) * u_area.z;
            gl_Position = vec4(vertexPosition, 1.0) * u_viewProj;
        }
        """;

    private const string GroundFragment = """
        #version 330
        in vec2 v_uv;
        in vec2 v_xz;
        uniform sampler2D u_color;
        uniform sampler2D u_depth;
        uniform vec4 u_depthMap;     // height = x * depth + y; this camera's depth = z * height + w
        uniform vec3 u_cameraPos;
        uniform vec4 u_fog;
        uniform vec3 u_fogColor;
        out vec4 finalColor;
        void main() {
            float d = texture(u_depth, v_uv).r;
            if (d >= 1.0) discard; // nothing static there
            float y = u_depthMap.x * d + u_depthMap.y;
            vec3 color = texture(u_color, v_uv).rgb;
            if (u_fog.z > 0.5) {
                float dist = distance(u_cameraPos, vec3(v_xz.x, y, v_xz.y));
                color = mix(color, u_fogColor, clamp((dist - u_fog.x) / max(u_fog.y - u_fog.x, 0.001), 0.0, 1.0));
            }
            finalColor = vec4(color, 1.0);
            gl_FragDepth = clamp(u_depthMap.z * y + u_depthMap.w, 0.0, 1.0);
        }
        """;
}
