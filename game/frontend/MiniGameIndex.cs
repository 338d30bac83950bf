using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

/// <summary>Goes back to the first scene of the game.</summary>
public sealed class MiniGameIndex : Component
{
    public void LoadScene() => SceneManager.LoadScene(0);
}
