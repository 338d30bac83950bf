namespace Gatehouse.Host.UI;

/// <summary>The window's size in pixels, for component code (1280×720 headless).</summary>
public static class Screen
{
    public static int Width => UiSystem.Ensure(Engine.Current).ScreenWidth;
    public static int Height => UiSystem.Ensure(Engine.Current).ScreenHeight;
}
