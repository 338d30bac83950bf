namespace Gatehouse.Host.UI;

/// <summary>The window's size in pixels, for component code (1280×720 headless).</summary>
public static class Screen
{
    public static int Width => Engine.Current.GetSystem<UiSystem>()?.ScreenWidth ?? 1280;
    public static int Height => Engine.Current.GetSystem<UiSystem>()?.ScreenHeight ?? 720;
}
