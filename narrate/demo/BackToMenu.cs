using Gatehouse.Host;

namespace Narrate;

/// <summary>Escape ("Cancel") leaves the demo room for the menu scene, when the game has one.</summary>
public sealed class BackToMenu : Component
{
    /// <summary>The scene to go back to.</summary>
    public string menuScene = "GUI";

    protected override void Update()
    {
        if (Input.GetButtonDown("Cancel") && Engine.Current.Scenes.Exists(menuScene)) SceneManager.LoadScene(menuScene);
    }
}
