using Gatehouse.Host;
using Gatehouse.Host.Automation;

namespace Gatehouse.Autoplay;

/// <summary>
/// The novice as a script's driver: from wherever the script has got the mission to, it plays
/// until the success or fail panel shows. "novice-keys" drives with the keyboard, "novice-pad"
/// with the pad.
/// </summary>
public sealed class NoviceScriptDriver(Engine engine, NoviceHands hands) : IScriptDriver
{
    private readonly NoviceAtTheControls _novice = new(engine, hands);

    /// <summary>The driver a script names, or null.</summary>
    public static IScriptDriver? Named(Engine engine, string name) => name switch
    {
        "novice-keys" => new NoviceScriptDriver(engine, NoviceHands.Keyboard),
        "novice-pad" => new NoviceScriptDriver(engine, NoviceHands.Pad),
        _ => null,
    };

    public string? Failure => _novice.Stuck;

    public bool Tick()
    {
        if (GameObject.Find("SuccessPanel") is not null || GameObject.Find("FailPanel") is not null) return true;
        _novice.Tick();
        return false;
    }

    public void Stop() => _novice.LetGo();
}
