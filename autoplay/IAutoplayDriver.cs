using Gatehouse.Host;

namespace Gatehouse.Autoplay;

public enum AutoplayStatus { Running, Succeeded, Failed, Stuck }

/// <summary>What the command line asked autoplay to do.</summary>
public sealed record AutoplayRequest(int Level, bool Unlock, string? Scene)
{
    /// <summary>Play every level in order from the menu, as the game unlocks them.</summary>
    public bool Campaign { get; init; }
    /// <summary>Drive as a first-time keyboard player instead of the expert.</summary>
    public bool Novice { get; init; }
}

/// <summary>
/// A player that plays the game through the same inputs a person uses (pointer clicks on widgets
/// by name, keys and axes of the virtual device). The app ticks it once per frame, before the frame.
/// It must never call game code to win, move a vehicle by hand, or read what a player cannot see.
/// </summary>
public interface IAutoplayDriver
{
    /// <summary>True when this driver plays the given request (a scene name, or the missions).</summary>
    bool Handles(AutoplayRequest request);

    void Begin(Engine engine, AutoplayRequest request);

    AutoplayStatus Tick(Engine engine);

    /// <summary>The one line printed when the run ends, e.g. "autoplay: level 1 success in 84.2 s game time (5052 frames)".</summary>
    string ResultLine { get; }
}

/// <summary>A driver with lines to print while it still runs (a campaign's line per level).</summary>
public interface IAutoplayProgress
{
    /// <summary>The next line not yet printed, or null.</summary>
    string? TakeLine();

    /// <summary>How far the run has come, for a run cut short (e.g. "at level 3, 2 of 10 won").</summary>
    string Progress { get; }
}

/// <summary>Finds autoplay drivers by type, so each one is a file of its own.</summary>
public static class AutoplayCatalog
{
    public static IAutoplayDriver? Find(AutoplayRequest request)
    {
        foreach (var t in typeof(AutoplayCatalog).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(IAutoplayDriver).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
            var d = (IAutoplayDriver)Activator.CreateInstance(t)!;
            if (d.Handles(request)) return d;
        }
        return null;
    }
}
