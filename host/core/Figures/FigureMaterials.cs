using System.Collections.Concurrent;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Figures;

/// <summary>One matte material per colour, shared by every figure part of that colour.</summary>
public static class FigureMaterials
{
    private static readonly ConcurrentDictionary<Vector4, Material> s_byColor = new();

    public static Material For(Vector4 color) => s_byColor.GetOrAdd(color, static c => new Material($"figure {c}", c) { Smoothness = 0.1f });
}
