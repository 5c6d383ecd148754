namespace PowderRun.Platform.Ui;

/// <summary>A list of listeners a control calls (button clicks, value changes). Listeners run in the order added.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke()
    {
        // a listener may change the list (rewire a button); call a snapshot of it
        int n = listeners.Count;
        if (n == 1) { listeners[0](); return; }
        var copy = listeners.ToArray();
        for (int i = 0; i < copy.Length; i++) copy[i]();
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke(T value)
    {
        int n = listeners.Count;
        if (n == 1) { listeners[0](value); return; }
        var copy = listeners.ToArray();
        for (int i = 0; i < copy.Length; i++) copy[i](value);
    }
}
