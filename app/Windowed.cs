namespace Gatehouse.App;

/// <summary>Runs the session in the desktop window.</summary>
internal static class Windowed
{
    public static int Run(GameSession session)
    {
        // The desktop backend plugs in here; until then the window run falls back to headless.
        return session.RunHeadless();
    }
}
