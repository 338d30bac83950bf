namespace Gatehouse.Host.Automation;

/// <summary>
/// A player a script can hand the controls to with <c>drive</c>: it acts through the virtual
/// device once per frame, before the frame, until it says it is done.
/// </summary>
public interface IScriptDriver
{
    /// <summary>One frame of play; true once it is done.</summary>
    bool Tick();

    /// <summary>Why it cannot go on, once it cannot; null while it can.</summary>
    string? Failure { get; }

    /// <summary>Lets go of every key, button and stick it holds.</summary>
    void Stop();
}
