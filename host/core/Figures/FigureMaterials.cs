using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Figures;

/// <summary>One matte material per colour, shared by every figure part of that colour in one engine.</summary>
public sealed class FigureMaterials : EngineSystem
{
    private readonly Dictionary<Vector4, Material> _byColor = new();

    public static Material For(Vector4 color)
    {
        var engine = Engine.Current;
        var cache = engine.GetSystem<FigureMaterials>() ?? engine.AddSystem(new FigureMaterials());
        if (!cache._byColor.TryGetValue(color, out var m)) cache._byColor[color] = m = new Material($"figure {color}", color) { Smoothness = 0.1f };
        return m;
    }
}
