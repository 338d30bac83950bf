using Gatehouse.Host;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Game.Flow;

/// <summary>
/// The two looks of the mission scene, each eleven textures in the same slot order: mode 1 a dry
/// summer, mode 2 a snowy winter. Slot i dresses the shared environment materials as
/// <see cref="EnvMaterials.TextureSlot"/> maps them (slot 1 serves two materials).
/// </summary>
public static class TextureSets
{
    public const int Count = 11;

    /// <summary>What each slot is for, in order.</summary>
    public static readonly string[] Slots = SlotNames();

    // A plain loop: query operators over the game's own enum have no precompiled form and would be compiled at start-up.
    private static string[] SlotNames()
    {
        var names = new List<string>();
        foreach (var m in Enum.GetValues<EnvMaterial>()) if (m != EnvMaterial.Kerb) names.Add(m.ToString());
        return names.ToArray();
    }

    public static Texture[] Mode1() => Make(Mode1Makers());
    public static Texture[] Mode2() => Make(Mode2Makers());

    private static readonly Lazy<Texture[]> s_summer = new(() => Unpainted("Summer", Mode1Makers())), s_winter = new(() => Unpainted("Winter", Mode2Makers()));

    /// <summary>
    /// The set for a mode, made once per process and shared by every engine: nothing changes its
    /// pixels after they are made, and each engine's materials only point at them. The pixels are
    /// painted when a window first asks for the set (headless runs never look at them); a scene built
    /// ahead behind the loading bar leaves them to spare cores rather than wait for them.
    /// </summary>
    public static Texture[] Shared(int mode)
    {
        var set = mode switch
        {
            1 => s_summer.Value,
            2 => s_winter.Value,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), $"there is no texture set for mode {mode}; modes are 1 and 2"),
        };
        if (Engine.HasCurrent && SceneManager.BuildingAhead) PaintAhead(mode);
        else if (!Engine.HasCurrent || !Application.IsHeadless) Paint(set);
        return set;
    }

    /// <summary>
    /// Starts painting a mode's shared set on spare cores, for a window that will show it soon (the
    /// mission behind the loading bar): the scene's build then finds the pixels made.
    /// </summary>
    public static void PaintAhead(int mode)
    {
        if (Engine.HasCurrent && Application.IsHeadless) return;
        var set = mode == 2 ? s_winter.Value : s_summer.Value;
        if (Array.TrueForAll(set, t => t.IsPainted)) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ => Paint(set), null);
    }

    // Each texture depends only on its own seed, so the eleven are painted side by side.
    private static Texture[] Make(Func<Texture>[] makers)
    {
        var set = new Texture[makers.Length];
        Parallel.For(0, makers.Length, i => set[i] = makers[i]());
        return set;
    }

    private static void Paint(Texture[] set)
    {
        if (Array.TrueForAll(set, t => t.IsPainted)) return;
        Parallel.For(0, set.Length, i => _ = set[i].Pixels);
    }

    private static Texture[] Unpainted(string season, Func<Texture>[] makers)
    {
        var set = new Texture[makers.Length];
        for (int i = 0; i < set.Length; i++)
        {
            var make = makers[i];
            set[i] = new Texture(season + Slots[i], TextureGen.DefaultSize, TextureGen.DefaultSize, () => make().Pixels);
        }
        return set;
    }

    private static Func<Texture>[] Mode1Makers() =>
    [
        () => TextureGen.Grass(Colors.Rgb(0.36f, 0.56f, 0.22f), seed: 101, name: "Summer" + Slots[0]),
        () => TextureGen.Asphalt(Colors.Rgb(0.24f, 0.24f, 0.26f), true, seed: 102, name: "Summer" + Slots[1]),
        () => TextureGen.Bricks(Colors.Rgb(0.62f, 0.30f, 0.22f), Colors.Rgb(0.78f, 0.74f, 0.66f), seed: 103, name: "Summer" + Slots[2]),
        () => TextureGen.RoofTiles(Colors.Rgb(0.70f, 0.32f, 0.20f), seed: 104, name: "Summer" + Slots[3]),
        () => TextureGen.PrisonStone(Colors.Rgb(0.58f, 0.56f, 0.52f), seed: 105, name: "Summer" + Slots[4]),
        () => TextureGen.Water(Colors.Rgb(0.08f, 0.32f, 0.52f), Colors.Rgb(0.30f, 0.62f, 0.78f), seed: 106, name: "Summer" + Slots[5]),
        () => TextureGen.Sand(Colors.Rgb(0.86f, 0.76f, 0.52f), seed: 107, name: "Summer" + Slots[6]),
        () => TextureGen.Foliage(Colors.Rgb(0.24f, 0.50f, 0.18f), seed: 108, name: "Summer" + Slots[7]),
        () => TextureGen.Metal(Colors.Rgb(0.55f, 0.58f, 0.60f), seed: 109, name: "Summer" + Slots[8]),
        () => TextureGen.Camouflage([Colors.Rgb(0.42f, 0.45f, 0.26f), Colors.Rgb(0.30f, 0.34f, 0.18f), Colors.Rgb(0.52f, 0.44f, 0.30f), Colors.Rgb(0.16f, 0.17f, 0.12f)], seed: 110, name: "Summer" + Slots[9]),
        () => TextureGen.Concrete(Colors.Rgb(0.70f, 0.68f, 0.64f), seed: 111, name: "Summer" + Slots[10]),
    ];

    private static Func<Texture>[] Mode2Makers() =>
    [
        () => TextureGen.Snow(Colors.Rgb(0.95f, 0.97f, 1.0f), seed: 201, name: "Winter" + Slots[0]),
        () => TextureGen.SnowCover(TextureGen.Asphalt(Colors.Rgb(0.30f, 0.31f, 0.34f), true, seed: 202, markColor: Colors.Rgb(0.9f, 0.9f, 0.92f)), 0.22f, seed: 212, name: "Winter" + Slots[1]),
        () => TextureGen.SnowCover(TextureGen.Bricks(Colors.Rgb(0.55f, 0.52f, 0.50f), Colors.Rgb(0.86f, 0.86f, 0.88f), seed: 203), 0.25f, seed: 213, name: "Winter" + Slots[2]),
        () => TextureGen.SnowCover(TextureGen.RoofTiles(Colors.Rgb(0.30f, 0.32f, 0.38f), seed: 204), 0.7f, seed: 214, name: "Winter" + Slots[3]),
        () => TextureGen.SnowCover(TextureGen.PrisonStone(Colors.Rgb(0.50f, 0.54f, 0.60f), seed: 205), 0.2f, seed: 215, name: "Winter" + Slots[4]),
        () => TextureGen.Water(Colors.Rgb(0.50f, 0.66f, 0.76f), Colors.Rgb(0.86f, 0.93f, 0.97f), seed: 206, name: "Winter" + Slots[5]),
        () => TextureGen.SnowCover(TextureGen.Sand(Colors.Rgb(0.55f, 0.52f, 0.48f), seed: 207), 0.5f, seed: 217, name: "Winter" + Slots[6]),
        () => TextureGen.Foliage(Colors.Rgb(0.10f, 0.26f, 0.20f), seed: 208, name: "Winter" + Slots[7], frost: Colors.Rgb(0.92f, 0.95f, 1.0f)),
        () => TextureGen.SnowCover(TextureGen.Metal(Colors.Rgb(0.62f, 0.66f, 0.72f), seed: 209), 0.15f, seed: 219, name: "Winter" + Slots[8]),
        () => TextureGen.Camouflage([Colors.Rgb(0.90f, 0.92f, 0.95f), Colors.Rgb(0.66f, 0.70f, 0.74f), Colors.Rgb(0.42f, 0.45f, 0.50f), Colors.Rgb(0.22f, 0.24f, 0.28f)], seed: 210, name: "Winter" + Slots[9]),
        () => TextureGen.SnowCover(TextureGen.Concrete(Colors.Rgb(0.64f, 0.66f, 0.70f), seed: 211), 0.4f, seed: 220, name: "Winter" + Slots[10]),
    ];

    /// <summary>The set for a mode (1 or 2).</summary>
    public static Texture[] ForMode(int mode) => mode switch
    {
        1 => Mode1(),
        2 => Mode2(),
        _ => throw new ArgumentOutOfRangeException(nameof(mode), $"there is no texture set for mode {mode}; modes are 1 and 2"),
    };
}
