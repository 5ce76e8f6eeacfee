namespace Knotless.Platform;

/// <summary>
/// An event whose listeners are partly authored in scene files (<see cref="bindings"/>) and partly added in code.
/// Removing all listeners removes only those added in code.
/// </summary>
public class EditorEvent
{
    public List<EventBinding> bindings = [];

    private readonly List<Action> listeners = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every listener code has added; authored bindings stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var b in bindings)
        {
            b.Invoke(null, hasEventArgument: false);
        }

        foreach (var l in listeners.ToArray())
        {
            l();
        }
    }
}

/// <summary>An editor-bound event whose listeners receive one argument.</summary>
public class EditorEvent<T>
{
    public List<EventBinding> bindings = [];

    private readonly List<Action<T>> listeners = [];

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T argument)
    {
        foreach (var b in bindings)
        {
            b.Invoke(argument, hasEventArgument: true);
        }

        foreach (var l in listeners.ToArray())
        {
            l(argument);
        }
    }
}
