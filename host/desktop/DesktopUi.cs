using Gatehouse.Host.UI;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// The UI, input and sound half of the desktop backend, as four calls for the window loop:
/// <see cref="Open"/> once the window exists, <see cref="Poll"/> before every frame,
/// <see cref="Draw"/> after the 3D frame and <see cref="Close"/> before the window closes.
/// </summary>
public static class DesktopUi
{
    private static FontCache? s_fonts;
    private static UiRenderer? s_renderer;
    private static RaylibAudioBackend? s_audio;

    /// <summary>Loads the fonts, gives the UI the real font metrics and opens the sound device.</summary>
    public static void Open(Engine engine)
    {
        s_fonts ??= new FontCache(engine.Log);
        s_renderer ??= new UiRenderer(s_fonts);
        UiSystem.Ensure(engine).Metrics = s_fonts.Metrics;
        s_audio ??= RaylibAudioBackend.Open(engine);
    }

    public static void Poll(Engine engine) => DesktopInput.Poll(engine);

    public static void Draw(Engine engine, int width, int height)
    {
        if (s_renderer is null) Open(engine);
        s_renderer!.Draw(engine, width, height);
        bool hand = UiSystem.Ensure(engine).PointerOverInteractable;
        if (hand != s_hand)
        {
            s_hand = hand;
            Raylib_cs.Raylib.SetMouseCursor(hand ? Raylib_cs.MouseCursor.PointingHand : Raylib_cs.MouseCursor.Default);
        }
    }

    private static bool s_hand;

    public static void Close(Engine engine)
    {
        if (AudioSystem.Ensure(engine).Backend == s_audio) AudioSystem.Ensure(engine).Backend = null;
        s_audio?.Dispose(); s_audio = null;
        s_renderer?.Dispose(); s_renderer = null;
        s_fonts?.Dispose(); s_fonts = null;
        DesktopInput.Close();
    }
}
