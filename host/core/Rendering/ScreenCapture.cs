namespace Gatehouse.Host.Rendering;

/// <summary>
/// Screenshot requests from game code and scripts. The window backend saves each request as a PNG
/// after the frame is drawn; with no window there is nothing to capture and a request is refused.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Asks for the next drawn frame to be saved at <paramref name="path"/>; false with no window.</summary>
    public static bool Request(string path) => RenderWorld.Of(Engine.Current).RequestCapture(path);
}
