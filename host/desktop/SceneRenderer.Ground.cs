using Raylib_cs;
using Gatehouse.Host.Rendering;
using Camera = Gatehouse.Host.Rendering.Camera;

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

    /// <summary>The up-to-date ground image of a straight-down corner camera (drawn now when stale), or null to draw it live.</summary>
    private GroundImage? GroundFor(RenderWorld world, Camera cam, int pw, int ph)
    {
        if (!LooksStraightDown(cam) || _batches.Items.Count == 0 || !GroundImages) return null;
        var s = world.Settings;
        var pos = cam.Transform.Position;
        float n = MathF.Max(1e-3f, cam.NearClipPlane), f = MathF.Max(n + 1e-2f, cam.FarClipPlane);
        float density = ph / (2 * MathF.Max(0.01f, cam.OrthographicSize)) * GroundOversample;
        float reach = cam.OrthographicSize * MathF.Sqrt(1 + (float)pw * pw / ((float)ph * ph)); // any heading
        _grounds.TryGetValue(cam, out var g);
        bool stale = g is null || g.Mask != cam.CullingMask || g.PixelHeight != ph
                     || g.OrthoSize != cam.OrthographicSize || g.Near != n || g.Far != f
                     // A map camera rides up and down with what it follows: while the whole world stays between its clip planes, the image's depth carries over.
                     || (g.CamY != pos.Y && !(g.HoldsAll && pos.Y - n > g.Top && pos.Y - f < g.Bottom))
                     || g.Sun != world.SunDirection || !ReferenceEquals(g.Settings, s) || g.AmbientSky != s.AmbientSky || g.AmbientGround != s.AmbientGround
                     || (!g.Covers && (MathF.Abs(pos.X - g.Centre.X) + reach > g.Size / 2 || MathF.Abs(pos.Z - g.Centre.Y) + reach > g.Size / 2));
        if (!stale && g!.Rebuilds != _batches.Rebuilds && !AddJoined(world, cam, g)) stale = true;
        if (!stale) return g!.Drawn < 0 || DrawGroundPart(world, cam, g) ? g : null;

        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var b in _batches.Items)
        {
            if ((cam.CullingMask & (1 << b.Layer)) == 0) continue;
            min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max);
        }
        if (min.X > max.X) return null;
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z) + 2f;
        bool covers = extent * density <= GroundTexels;
        float size = covers ? extent : GroundTexels / density;
        var centre = covers ? new Vector2((min.X + max.X) / 2, (min.Z + max.Z) / 2) : new Vector2(pos.X, pos.Z);
        int texels = Math.Clamp((int)MathF.Ceiling(size * density), 64, GroundTexels);
        if (!covers && reach * 2 > size) return null; // a view wider than the biggest image: draw it live

        bool fresh = g is null || g.Texels != texels || g.Fbo == 0;
        if (g is null || g.Texels != texels)
        {
            if (g is not null) FreeGround(g);
            g = new GroundImage { Texels = texels };
            // A new one gets its target on its next redraw, not in the frame the map comes up in.
            _grounds[cam] = g;
        }
        g.Rebuilds = _batches.Rebuilds; g.Mask = cam.CullingMask; g.PixelHeight = ph; g.OrthoSize = cam.OrthographicSize;
        g.CamY = pos.Y; g.Near = n; g.Far = f; g.Sun = world.SunDirection; g.Settings = s;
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
        var viewProj = view * GlMath.Orthographic(h, h, n, f);
        var sun = world.Sun;
        var sunColor = sun is { } l ? new Vector3(l.Color.X, l.Color.Y, l.Color.Z) * l.Intensity : new Vector3(s.DefaultSunColor.X, s.DefaultSunColor.Y, s.DefaultSunColor.Z);
        g.ViewProj = viewProj; g.Eye = eye; g.SunColor = sunColor;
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
        _frame = (viewProj, eye, world.SunDirection, sunColor, s, sun);
        _frameIsMain = false;
        _fogOff = true;
        RestoreLitFrame();
        GlMath.FrustumPlanes(viewProj, _planes);
        DrawBatches(cam.CullingMask, eye);
        _fogOff = false;
        Rlgl.DisableFramebuffer();
        return g;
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
        int count = _batches.Items.Count, step = (count + GroundImageParts - 1) / GroundImageParts;
        if (g.Fbo == 0)
        {
            if (TakeSpareGround(g)) return false;
            if (!CreateGroundTarget(g)) { DropGround(cam); return false; }
            ClearGroundTarget(g);
            return false;
        }
        Rlgl.EnableFramebuffer(g.Fbo);
        Rlgl.Viewport(0, 0, g.Texels, g.Texels);
        Rlgl.DisableScissorTest();
        _frame = (g.ViewProj, g.Eye, world.SunDirection, g.SunColor, world.Settings, world.Sun);
        _frameIsMain = false;
        _fogOff = true;
        RestoreLitFrame();
        GlMath.FrustumPlanes(g.ViewProj, _planes);
        DrawBatches(cam.CullingMask, g.Eye, float.PositiveInfinity, g.Drawn, g.Drawn + step);
        _fogOff = false;
        Rlgl.DisableFramebuffer();
        g.Drawn += step;
        if (g.Drawn >= count) g.Drawn = -1;
        return g.Drawn < 0;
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
