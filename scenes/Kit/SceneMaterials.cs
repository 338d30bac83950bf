using Gatehouse.Host;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Scenes.Kit;

/// <summary>
/// The builders' shared materials, made once per engine and keyed by name: scenes built again in
/// the same engine reuse them, and a material tinted in one engine never shows up in another.
/// </summary>
public sealed class SceneMaterials : EngineSystem
{
    private readonly Dictionary<string, Material> _made = new();

    public static Material Get(string name, Func<Material> make)
    {
        var engine = Engine.Current;
        var cache = engine.GetSystem<SceneMaterials>() ?? engine.AddSystem(new SceneMaterials());
        if (!cache._made.TryGetValue(name, out var m)) cache._made[name] = m = make();
        return m;
    }
}
