using Gatehouse.Host;

namespace Gatehouse.Scenes;

/// <summary>
/// A piece of the mission scene built on top of the shared skeleton: the town, a vehicle, one
/// level's cut scene. Each set piece is its own file; the scene finds them by type (a public or
/// internal class with a parameterless constructor) and builds them in <see cref="Order"/>, then by
/// type name. A set piece reaches everything the level manager references through the context.
/// </summary>
public interface IGamePlaySetPiece
{
    /// <summary>Smaller builds first: 0 the world floor, 100 the town and roads, 200 vehicles, 300 levels' content.</summary>
    int Order { get; }
    void Build(GamePlayContext scene);
}

/// <summary>
/// "GamePlay": the one mission scene of all ten levels. The skeleton (<see cref="GamePlayContext"/>)
/// makes the level manager, the countdown, the statement typing, every panel and button of the HUD,
/// the twelve shared environment materials with both texture sets, the level groups, targets,
/// positions, cameras, arrows, minimap and vehicle placeholders; the set pieces then fill the world.
/// </summary>
public sealed class GamePlayScene : ISceneData
{
    public const string SceneName = "GamePlay";
    public string Name => SceneName;
    public int BuildIndex => 2;

    /// <summary>Every set piece of the scene, in build order.</summary>
    public static IReadOnlyList<IGamePlaySetPiece> SetPieces { get; } = Discover();

    public void Build(SceneContext context)
    {
        foreach (var _ in BuildInSteps(context)) { }
    }

    // Behind the loading bar the scene is built a set piece a frame, so no frame of the bar holds
    // the whole build.
    public Func<SceneContext, System.Collections.IEnumerable>? Steps => BuildInSteps;

    private static System.Collections.IEnumerable BuildInSteps(SceneContext context)
    {
        var scene = new GamePlayContext();
        scene.BuildSkeleton();
        yield return null;
        foreach (var piece in SetPieces)
        {
            piece.Build(scene);
            yield return null;
        }
        scene.Finish();
    }

    private static List<IGamePlaySetPiece> Discover()
    {
        var list = new List<IGamePlaySetPiece>();
        foreach (var t in typeof(GamePlayScene).Assembly.GetTypes())
            if (!t.IsAbstract && !t.IsInterface && typeof(IGamePlaySetPiece).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                list.Add((IGamePlaySetPiece)Activator.CreateInstance(t)!);
        list.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.GetType().Name, b.GetType().Name));
        return list;
    }
}
