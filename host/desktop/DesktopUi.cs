using Gatehouse.Host.UI;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// The UI, input and sound half of the desktop backend, as four calls for the window loop:
/// <see cref="Open"/> once the window exists, <see cref="Poll"/> before every frame,
/// <see cref="Draw"/> after the 3D frame and <see cref="Close"/> before the window closes.
/// </summary>
public static class DesktopUi
{
    /// <summary>One engine's fonts, UI renderer, sound device and cursor shape (one window per engine).</summary>
    private sealed class State : EngineSystem
    {
        public FontCache? Fonts;
        public UiRenderer? Renderer;
        public RaylibAudioBackend? Audio;
        public bool Hand;
        public static State Of(Engine e) => e.GetSystem<State>() ?? e.AddSystem(new State());
    }

    /// <summary>Loads the fonts, gives the UI the real font metrics and opens the sound device.</summary>
    public static void Open(Engine engine)
    {
        var s = State.Of(engine);
        s.Fonts ??= new FontCache(engine.Log);
        s.Renderer ??= new UiRenderer(s.Fonts);
        UiSystem.Ensure(engine).Metrics = s.Fonts.Metrics;
        s.Audio ??= RaylibAudioBackend.Open(engine);
    }

    public static void Poll(Engine engine) => DesktopInput.Poll(engine);

    public static void Draw(Engine engine, int width, int height)
    {
        var s = State.Of(engine);
        if (s.Renderer is null) Open(engine);
        s.Renderer!.Draw(engine, width, height);
        bool hand = UiSystem.Ensure(engine).PointerOverInteractable;
        if (hand != s.Hand)
        {
            s.Hand = hand;
            Raylib_cs.Raylib.SetMouseCursor(hand ? Raylib_cs.MouseCursor.PointingHand : Raylib_cs.MouseCursor.Default);
        }
    }

    public static void Close(Engine engine)
    {
        var s = State.Of(engine);
        if (AudioSystem.Ensure(engine).Backend == s.Audio) AudioSystem.Ensure(engine).Backend = null;
        s.Audio?.Dispose(); s.Audio = null;
        s.Renderer?.Dispose(); s.Renderer = null;
        s.Fonts?.Dispose(); s.Fonts = null;
        DesktopInput.Close(engine);
    }
}
