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
        SetVec4(_lit["u_fog"], new Vector4(s.FogStart, s.FogEnd, s.Fog && !_fogOff ? 1 : 0, 0));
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
}
