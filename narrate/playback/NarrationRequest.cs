namespace Narrate;

/// <summary>Why the manager answered a request as it did.</summary>
public enum RequestAnswer
{
    /// <summary>Appended to the queue.</summary>
    Queued,
    /// <summary>Put at the head of the queue (maybe trimming its tail).</summary>
    AtHead,
    /// <summary>Scheduled to cut in.</summary>
    CutsIn,
    /// <summary>No narration was passed.</summary>
    NoNarration,
    /// <summary>The queue already holds its length.</summary>
    QueueFull,
    /// <summary>The queue length is 0.</summary>
    NoQueue,
    /// <summary>Another interrupt is already waiting to cut in.</summary>
    InterruptPending,
    /// <summary>Something is queued, so a narration that waits for silence is refused.</summary>
    Busy,
    /// <summary>The busy behaviour is not one the manager knows.</summary>
    IllegalBehavior,
}

/// <summary>One answered <see cref="NarrationManager.PlayNarration"/>, as the debug overlay lists it.</summary>
/// <param name="Dropped">Queued narrations trimmed off the tail by this request.</param>
/// <param name="Time">Scaled time of the request, seconds.</param>
public readonly record struct NarrationRequest(Narration? Narration, Narration.BusyBehavior Behavior, bool Accepted, RequestAnswer Why, int Dropped, float Time);
