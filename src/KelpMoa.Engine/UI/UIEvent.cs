namespace KelpMoa.Engine.UI;

/// <summary>A list of listeners for a widget event (a click, a changed value).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray()) listener();
    }
}

/// <summary>A list of listeners for a widget event carrying a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray()) listener(value);
    }
}
