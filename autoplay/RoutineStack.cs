using System.Collections;

namespace Gatehouse.Autoplay;

/// <summary>
/// Runs a routine of routines one frame at a time: a routine that yields another routine waits
/// for it to end first; a routine that yields anything else waits a frame.
/// </summary>
public sealed class RoutineStack
{
    private readonly Stack<IEnumerator> _stack = new();

    /// <summary>Runs up to the next frame wait; false once the root has ended or <paramref name="running"/> turns false.</summary>
    public bool Step(IEnumerator root, Func<bool> running)
    {
        if (_stack.Count == 0) _stack.Push(root);
        while (_stack.Count > 0 && running())
        {
            var top = _stack.Peek();
            if (!top.MoveNext()) { _stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) { _stack.Push(nested); continue; }
            return true; // waits a frame
        }
        return running() && _stack.Count > 0;
    }
}
