using System.Globalization;
using System.Reflection;

namespace Knotless.Platform;

/// <summary>One listener of an editor-bound event as authored in a scene: a method of a target, with an optional fixed argument.</summary>
public sealed class EventBinding
{
    public EngineObject? target;
    public string method = "";

    /// <summary>Text of a fixed argument for a one-parameter method; empty when the event's own argument is passed.</summary>
    public string? argument;

    internal void Invoke(object? eventArgument, bool hasEventArgument)
    {
        if (EngineObject.IsNone(target) || string.IsNullOrEmpty(method))
        {
            return;
        }

        var type = target.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != method)
            {
                continue;
            }

            var ps = m.GetParameters();
            object?[]? args = null;
            if (ps.Length == 0 && argument is null)
            {
                args = [];
            }
            else if (ps.Length == 1 && argument is not null)
            {
                args = [ConvertArgument(argument, ps[0].ParameterType)];
            }
            else if (ps.Length == 1 && hasEventArgument && (eventArgument is null || ps[0].ParameterType.IsInstanceOfType(eventArgument)))
            {
                args = [eventArgument];
            }

            if (args is null)
            {
                continue;
            }

            try
            {
                m.Invoke(target, args);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException, $"Event listener {type.Name}.{method}");
            }

            return;
        }

        Log.Error($"Event listener {type.Name}.{method} not found on '{target.Name}'.");
    }

    private static object? ConvertArgument(string text, Type t)
    {
        if (t == typeof(string))
        {
            return text;
        }

        if (t.IsEnum)
        {
            return Enum.Parse(t, text);
        }

        return Convert.ChangeType(text, t, CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// An event whose listeners are partly authored in scene files (<see cref="bindings"/>) and partly added in code.
/// Removing all listeners removes only those added in code.
/// </summary>
public class EditorEvent
{
    public List<EventBinding> bindings = [];

    private readonly List<Action> listeners = [];

    public int CodeListenerCount => listeners.Count;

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

    public int CodeListenerCount => listeners.Count;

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
