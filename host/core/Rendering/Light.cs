namespace Gatehouse.Host.Rendering;

public enum LightType { Directional }

/// <summary>The sun: a directional light shining along its transform's forward (+Z) direction.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Vector4 Color = new(1.0f, 0.95f, 0.86f, 1);
    public float Intensity = 1f;
    public bool Shadows = true;
    /// <summary>0 no darkening … 1 full darkness inside shadows (ambient light still reaches them).</summary>
    public float ShadowStrength = 0.85f;

    protected internal override void OnEnable() => RenderWorld.Of(Engine.Current).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Engine.Current).Remove(this);
}
