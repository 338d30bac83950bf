using Raylib_cs;
using Gatehouse.Host.Rendering;
using Material = Gatehouse.Host.Rendering.Material;

namespace Gatehouse.Host.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private Material? _boundMaterial;
    private int _boundVersion;
    private bool _boundReceive;
    private bool _frameIsMain;
    private bool _fogOff;
    private (Matrix4x4 ViewProj, Vector3 CamPos, Vector3 SunDir, Vector3 SunColor, SceneLighting S, Light? Sun) _frame;

    /// <summary>One compiled variant of the lit shader, with the uniform locations the draws set.</summary>
    private sealed class LitProgram(ShaderProgram program)
    {
        public readonly ShaderProgram P = program;
        public readonly int Model = program["u_model"], Normal = program["u_normalMatrix"];
        public readonly int Color = program["u_color"], Emission = program["u_emission"], UvTransform = program["u_uvTransform"];
        public readonly int DetailScale = program["u_detailScale"], Smoothness = program["u_smoothness"];
        /// <summary>The <see cref="_litStamp"/> its frame uniforms were set for.</summary>
        public int Stamp = -1;
        public bool IdentityModel;
    }

    private readonly LitProgram?[] _litPrograms = new LitProgram?[(int)LitFeatures.All + 1];
    private LitProgram? _active;
    private int _litStamp;
    private bool _frameShadows, _frameMoving, _frameFog;

    /// <summary>Starts this camera's lit drawing: the frame's uniforms go to each lit variant as it is first bound.</summary>
    private void RestoreLitFrame()
    {
        var (_, _, _, _, s, sun) = _frame;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Corner views go without shadows: at their size they are noise, and the taps cost.
        _frameShadows = _shadowsReady && (sun?.Shadows ?? true) && _frameIsMain;
        _frameMoving = _frameShadows && _movingCasters > 0;
        _frameFog = s.Fog && !_fogOff;
        Rlgl.ActiveTextureSlot(TexShadow);
        Rlgl.EnableTexture(!_frameShadows ? Rlgl.GetTextureIdDefault() : _frameMoving ? _movingTex : _shadowTex);
        _litStamp++;
        _active = null;
        _boundMaterial = null;
    }

    private LitFeatures FeaturesOf(Material m, bool receiveShadows, bool flatNormals, bool white = false)
    {
        var f = white && !TintWhiteCorners ? LitFeatures.White : LitFeatures.None;
        if (m.ActiveDetailMap is not null) f |= LitFeatures.Detail;
        if (m.ActiveEmissionMap is not null) f |= LitFeatures.EmissionMap;
        if (m.MainTexture is null && (f & ~LitFeatures.White) == 0 && !SampleBlankTextures) f |= LitFeatures.Untextured;
        if (m.Unlit) return f | LitFeatures.Unlit;
        if (_frameShadows && receiveShadows) f |= LitFeatures.Shadows;
        if (m.Color.W < 0.999f) f |= LitFeatures.TwoSided;
        else if (flatNormals) f |= LitFeatures.FlatNormals; // a face lit from both sides turns per pixel
        if (m.Smoothness > 0.01f) f |= LitFeatures.Specular;
        if (_frameFog) f |= LitFeatures.Fog;
        return f;
    }

    /// <summary>Binds the lit variant with these features, its frame uniforms up to date.</summary>
    private LitProgram UseLit(LitFeatures features)
    {
        var p = _litPrograms[(int)features];
        if (p is null)
        {
            var (vs, fs) = ShaderSource.Lit(features, _shadowTest);
            p = _litPrograms[(int)features] = new LitProgram(new ShaderProgram(vs, fs, $"lit ({features})"));
            Rlgl.EnableShader(p.P.Id);
            SetInt(p.P["u_albedo"], TexAlbedo);
            SetInt(p.P["u_detail"], TexDetail);
            SetInt(p.P["u_emissionMap"], TexEmission);
            SetInt(p.P["u_shadowMap"], TexShadow);
        }
        if (ReferenceEquals(p, _active)) return p;
        _active = p;
        _boundMaterial = null;
        Rlgl.EnableShader(p.P.Id);
        if (p.Stamp != _litStamp)
        {
            p.Stamp = _litStamp;
            var (viewProj, camPos, sunDir, sunColor, s, sun) = _frame;
            var lit = p.P;
            SetMatrix(lit["u_viewProj"], viewProj);
            SetMatrix(lit["u_lightViewProj"], _lightViewProj);
            SetVec3(lit["u_sunDir"], sunDir);
            SetVec3(lit["u_sunColor"], sunColor);
            SetVec3(lit["u_ambientSky"], Xyz(s.AmbientSky));
            SetVec3(lit["u_ambientGround"], Xyz(s.AmbientGround));
            SetVec4(lit["u_fog"], new Vector4(s.FogStart, s.FogEnd, 0, 0));
            SetVec3(lit["u_fogColor"], Xyz(s.FogColor));
            SetVec3(lit["u_cameraPos"], camPos);
            float strength = sun?.ShadowStrength ?? 0.8f;
            SetVec4(lit["u_shadow"], new Vector4(1, strength, 1f / Math.Max(1, _shadowSize), 0.0015f));
            SetMatrix(p.Model, Matrix4x4.Identity);
            SetMatrix(p.Normal, Matrix4x4.Identity);
            p.IdentityModel = true;
        }
        return p;
    }

    /// <summary>Binds the material's lit variant and its uniforms (after <see cref="RestoreLitFrame"/>); the model matrix comes after.</summary>
    private void BindMaterial(Material m, bool receiveShadows, bool flatNormals = false, bool white = false)
    {
        var p = UseLit(FeaturesOf(m, receiveShadows, flatNormals, white));
        if (ReferenceEquals(m, _boundMaterial) && m.Version == _boundVersion && receiveShadows == _boundReceive) return;
        _boundMaterial = m; _boundVersion = m.Version; _boundReceive = receiveShadows;
        Rlgl.ActiveTextureSlot(TexAlbedo);
        Rlgl.EnableTexture(m.MainTexture is { } t ? _cache.Get(t) : Rlgl.GetTextureIdDefault());
        if (m.ActiveDetailMap is { } detail)
        {
            Rlgl.ActiveTextureSlot(TexDetail);
            Rlgl.EnableTexture(_cache.Get(detail));
        }
        if (m.ActiveEmissionMap is { } emission)
        {
            Rlgl.ActiveTextureSlot(TexEmission);
            Rlgl.EnableTexture(_cache.Get(emission));
        }
        SetVec4(p.Color, m.Color);
        SetVec4(p.Emission, m.EmissionColor);
        SetVec4(p.UvTransform, new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y));
        SetVec2(p.DetailScale, m.DetailScale);
        SetFloat(p.Smoothness, m.Smoothness);
        if (m.Transparent) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
    }

    /// <summary>On multiplies by the corners' colour where every corner is white (for comparing).</summary>
    public bool TintWhiteCorners { get; set; }

    /// <summary>On reads the blank white image for materials without one, as every draw once did (for comparing).</summary>
    public bool SampleBlankTextures { get; set; }

    private bool _blending = true;

    /// <summary>On blends the opaque draws as well (for comparing with leaving it off for them).</summary>
    public bool BlendOpaqueDraws { get; set; }

    /// <summary>
    /// Blending on or off, set only on a change. A draw whose every pixel comes out with full
    /// alpha looks the same either way, but blended a software rasteriser reads each pixel back.
    /// </summary>
    private void Blend(bool on)
    {
        on |= BlendOpaqueDraws;
        if (on == _blending) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
    }

    /// <summary>True when every pixel the material draws with these corners has full alpha: colour, texture and corners all opaque.</summary>
    private bool Opaque(Material m, bool opaqueCorners)
        => opaqueCorners && m.Color.W >= 1f && (m.MainTexture is not { } t || _cache.IsOpaque(t));

    /// <summary>The bound lit variant's model matrix (and its normal matrix).</summary>
    private void SetModel(in Matrix4x4 model)
    {
        var p = _active!;
        SetMatrix(p.Model, model);
        SetMatrix(p.Normal, NormalMatrix(model));
        p.IdentityModel = false;
    }

    /// <summary>The bound lit variant's model matrix set to world space, as the batches and figures are.</summary>
    private void SetWorldModel()
    {
        var p = _active!;
        if (p.IdentityModel) return;
        SetMatrix(p.Model, Matrix4x4.Identity);
        SetMatrix(p.Normal, Matrix4x4.Identity);
        p.IdentityModel = true;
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
}
