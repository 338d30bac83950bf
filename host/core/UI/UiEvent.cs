namespace Gatehouse.Host.UI;

/// <summary>
/// A list of listeners called in the order they were added (button clicks). A listener may add or
/// remove listeners while it runs; the call in progress uses the list as it was when raised.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];
    public int ListenerCount => _listeners.Length;
    public void AddListener(Action a) => _listeners = [.. _listeners, a];
    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(_listeners, a);
        if (i < 0) return;
        var copy = new List<Action>(_listeners);
        copy.RemoveAt(i);
        _listeners = copy.ToArray();
    }
    public void RemoveAllListeners() => _listeners = [];
    public void Invoke() { foreach (var a in _listeners) a(); }
}

/// <summary>A listener list with an argument (slider changes).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];
    public int ListenerCount => _listeners.Length;
    public void AddListener(Action<T> a) => _listeners = [.. _listeners, a];
    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(_listeners, a);
        if (i < 0) return;
        var copy = new List<Action<T>>(_listeners);
        copy.RemoveAt(i);
        _listeners = copy.ToArray();
    }
    public void RemoveAllListeners() => _listeners = [];
    public void Invoke(T value) { foreach (var a in _listeners) a(value); }
}
