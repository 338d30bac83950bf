using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>The town, the roads that join the base, the town and the prison, and the prison compound.</summary>
internal sealed class GamePlayTown : IGamePlaySetPiece
{
    public int Order => 100;

    public void Build(GamePlayContext scene) => TownSetPiece.Build(scene.Materials, scene.World.Transform);
}
