using Gatehouse.Host.Rendering;

namespace Gatehouse.Game.Flow;

/// <summary>The twelve shared environment materials of the mission scene, by index into the level manager's set.</summary>
public enum EnvMaterial
{
    Ground = 0, Road = 1, Kerb = 2, Wall = 3, Roof = 4, PrisonStone = 5,
    Water = 6, Sand = 7, Foliage = 8, Metal = 9, Camouflage = 10, Pavement = 11,
}

public static class EnvMaterials
{
    public const int Count = 12;

    /// <summary>The texture slot that dresses a material: road and kerb share slot 1; from the wall on, material i takes slot i−1.</summary>
    public static int TextureSlot(EnvMaterial m) => m switch
    {
        EnvMaterial.Ground => 0,
        EnvMaterial.Road or EnvMaterial.Kerb => 1,
        _ => (int)m - 1,
    };

    public static Material Of(this Material[] env, EnvMaterial m) => env[(int)m];
}
