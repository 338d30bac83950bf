using System.Reflection;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Scenes;

/// <summary>One scene's data: its name, build index and the code that builds it.</summary>
public interface ISceneData
{
    string Name { get; }
    int BuildIndex { get; }
    void Build(SceneContext context);
    /// <summary>The build in parts, for a scene that loads behind a loading screen; null builds it in one go.</summary>
    Func<SceneContext, System.Collections.IEnumerable>? Steps => null;
}

/// <summary>
/// Registers every scene of the game. Scenes are found by type so that adding a scene is adding
/// one file. Build indices: 0 start, 1 "GUI", 2 "GamePlay", 3 "NarrationDemo", 4 "NarrationDemo3D",
/// 10 and up for sandboxes and benchmarks.
/// </summary>
public static class SceneCatalog
{
    public static IReadOnlyList<ISceneData> All { get; } = Discover();

    /// <summary>Registers the scenes with <paramref name="engine"/> and gives it the game's interface skin.</summary>
    public static void RegisterAll(Engine engine)
    {
        UiSkin.Use(engine, UiPalette.Skin);
        GameControls.Map(engine);
        PlayerOptions.Install(engine);
        foreach (var s in All) engine.Scenes.Register(s.Name, s.BuildIndex, s.Build, s.Steps);
        Gatehouse.Game.Flow.ProgressKeys.LimitStoredValues(engine.Settings);
    }

    private static List<ISceneData> Discover()
    {
        var list = new List<ISceneData>();
        foreach (var t in typeof(SceneCatalog).Assembly.GetTypes())
            if (!t.IsAbstract && typeof(ISceneData).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                list.Add((ISceneData)Activator.CreateInstance(t)!);
        list.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
        return list;
    }
}
