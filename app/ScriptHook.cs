using Gatehouse.Host;

namespace Gatehouse.App;

/// <summary>Runs a test script beside the game (wired to the script runner of the host).</summary>
public sealed class ScriptHook : ISessionHook
{
    public static ScriptHook? Load(string path, out string? error)
    {
        error = $"--script: test scripts are not available in this build yet ({path})";
        return null;
    }

    public bool BeforeFrame(Engine engine, out int exitCode)
    {
        exitCode = 0;
        return true;
    }
}
