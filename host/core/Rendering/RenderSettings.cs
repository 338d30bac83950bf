namespace Gatehouse.Host.Rendering;

/// <summary>One scene's ambient light, fog, sky and shadow settings (defaults: a clear summer day).</summary>
public sealed class SceneLighting
{
    /// <summary>Ambient light from above; blends to <see cref="AmbientGround"/> for faces looking down.</summary>
    public Vector4 AmbientSky = new(0.50f, 0.56f, 0.66f, 1);
    public Vector4 AmbientGround = new(0.32f, 0.30f, 0.26f, 1);
    public bool Fog = true;
    public Vector4 FogColor = new(0.72f, 0.80f, 0.88f, 1);
    /// <summary>Linear fog between these distances from the camera, in metres.</summary>
    public float FogStart = 60f;
    public float FogEnd = 420f;
    /// <summary>Sky gradient of cameras that clear to the sky.</summary>
    public Vector4 SkyTop = new(0.30f, 0.52f, 0.85f, 1);
    public Vector4 SkyHorizon = new(0.76f, 0.84f, 0.92f, 1);
    /// <summary>Shadows are drawn out to this distance from the camera.</summary>
    public float ShadowDistance = 80f;
    /// <summary>Sun direction when the scene has no directional light (down and slightly forward).</summary>
    public Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));
    public Vector4 DefaultSunColor = new(1.0f, 0.95f, 0.86f, 1);
}

/// <summary>Static view of the current scene's <see cref="SceneLighting"/> for scene and component code.</summary>
public static class RenderSettings
{
    private static SceneLighting S => RenderWorld.Of(Engine.Current).SettingsForCode;

    public static Vector4 AmbientSky { get => S.AmbientSky; set => S.AmbientSky = value; }
    public static Vector4 AmbientGround { get => S.AmbientGround; set => S.AmbientGround = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Vector4 FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }
    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }
    public static Vector4 SkyTop { get => S.SkyTop; set => S.SkyTop = value; }
    public static Vector4 SkyHorizon { get => S.SkyHorizon; set => S.SkyHorizon = value; }
    public static float ShadowDistance { get => S.ShadowDistance; set => S.ShadowDistance = value; }
}
