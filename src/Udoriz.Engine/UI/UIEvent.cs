namespace Udoriz.Engine;

/// <summary>A list of listeners called in the order they were added; a listener added or removed while it runs counts from the next call.</summary>
public class UIEvent
{
    readonly List<Action> listeners = new();
    // What a call runs through: made again only after a change, so calls allocate nothing.
    Action[]? snapshot;

    public void AddListener(Action listener) { listeners.Add(listener); snapshot = null; }
    public void RemoveListener(Action listener) { if (listeners.Remove(listener)) snapshot = null; }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = null; }
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (Action a in snapshot ??= listeners.ToArray()) a();
    }
}

/// <inheritdoc cref="UIEvent"/>
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[]? snapshot;

    public void AddListener(Action<T> listener) { listeners.Add(listener); snapshot = null; }
    public void RemoveListener(Action<T> listener) { if (listeners.Remove(listener)) snapshot = null; }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = null; }
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (Action<T> a in snapshot ??= listeners.ToArray()) a(value);
    }
}
