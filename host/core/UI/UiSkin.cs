namespace Gatehouse.Host.UI;

/// <summary>
/// The colours <see cref="UiBuilder"/> dresses its elements in (RGBA 0..1). A game hands its own to
/// each engine with <see cref="Use"/>; an engine that was given none builds in plain greys.
/// </summary>
public sealed record UiSkin
{
    public Vector4 Panel { get; init; } = new(0.10f, 0.10f, 0.10f, 0.85f);
    public Vector4 PanelLight { get; init; } = new(0.16f, 0.16f, 0.16f, 0.90f);
    public Vector4 PanelBorder { get; init; } = new(1f, 1f, 1f, 0.10f);
    public Vector4 Overlay { get; init; } = new(0f, 0f, 0f, 0.60f);
    public Vector4 Accent { get; init; } = new(0.85f, 0.85f, 0.85f, 1f);
    public Vector4 Secondary { get; init; } = new(0.35f, 0.35f, 0.35f, 1f);
    public Vector4 Danger { get; init; } = new(0.75f, 0.25f, 0.25f, 1f);
    public Vector4 Success { get; init; } = new(0.30f, 0.65f, 0.35f, 1f);
    public Vector4 Text { get; init; } = new(0.95f, 0.95f, 0.95f, 1f);
    public Vector4 TextDim { get; init; } = new(0.70f, 0.70f, 0.70f, 1f);
    public Vector4 TextDark { get; init; } = new(0.08f, 0.08f, 0.08f, 1f);
    public Vector4 Track { get; init; } = new(0.05f, 0.05f, 0.05f, 0.75f);

    public Vector4 Of(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => Secondary, ButtonStyle.Danger => Danger, ButtonStyle.Success => Success, _ => Accent,
    };

    public static readonly UiSkin Plain = new();

    /// <summary>The skin of the current engine.</summary>
    public static UiSkin Current => Engine.Current.GetSystem<Holder>()?.Skin ?? Plain;

    public static void Use(Engine engine, UiSkin skin)
    {
        var holder = engine.GetSystem<Holder>() ?? engine.AddSystem(new Holder());
        holder.Skin = skin;
    }

    private sealed class Holder : EngineSystem
    {
        public UiSkin Skin = Plain;
    }
}
