namespace Udoriz.Engine;

/// <summary>A list of listeners called in the order they were added; a listener added or removed while it runs counts from the next call.</summary>
public class UIEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (Action a in listeners.ToArray()) a();
    }
}

/// <inheritdoc cref="UIEvent"/>
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (Action<T> a in listeners.ToArray()) a(value);
    }
}
