/*
 * Calls a method, named in a scene file, on a target object through reflection. Validate tells the
 * file reader whether some overload could take the call. Invoke makes the call when the event
 * fires, running Resolve first if the target's type is not the one last resolved. Resolve leaves
 * either fixedArgs, for a parameterless method or an authored argument, or eventArgs, a single
 * slot refilled on each call. Both Validate and Resolve use TryConvert to fit the authored text to
 * a parameter.
 */
using System.Globalization;
using System.Reflection;

namespace Knotless.Platform;

/// <summary>One listener of an editor-bound event as authored in a scene: a method of a target, with an optional fixed argument.</summary>
public sealed class EventBinding
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public EngineObject? target;
    public string method = "";

    /// <summary>Text of a fixed argument for a one-parameter method; absent when the event's own argument is passed.</summary>
    public string? argument;

    // Resolved on first use, so a click costs no reflection search.
    private MethodInfo? resolved;
    /// <summary>
    /// Type on which the method was last found. A failed Resolve leaves it alone, so a missing
    /// listener is searched for and logged again on each call.
    /// </summary>
    private Type? resolvedFor;
    private object?[]? fixedArgs;
    private object?[]? eventArgs;

    /// <summary>Why this binding cannot be called on its target, or null when it can.</summary>
    public string? Validate()
    {
        // A binding without a target or method counts as valid, because Invoke does nothing for
        // it.
        if (EngineObject.IsNone(target) || string.IsNullOrEmpty(method))
        {
            return null;
        }

        foreach (var m in target.GetType().GetMethods(Flags))
        {
            if (m.Name != method)
            {
                continue;
            }

            var ps = m.GetParameters();
            // Without a fixed argument, a single parameter of any type passes, since the event's
            // argument is not known yet; Resolve checks it later.
            if (argument is null ? ps.Length <= 1 : ps.Length == 1 && TryConvert(argument, ps[0].ParameterType, out _))
            {
                return null;
            }
        }

        return argument is null
            ? $"no method {target.GetType().Name}.{method} taking no argument or the event's argument"
            : $"no method {target.GetType().Name}.{method} taking the argument \"{argument}\"";
    }

    internal void Invoke(object? eventArgument, bool hasEventArgument)
    {
        if (EngineObject.IsNone(target) || string.IsNullOrEmpty(method))
        {
            return;
        }

        var type = target.GetType();
        if (resolvedFor != type && !Resolve(type, eventArgument, hasEventArgument))
        {
            Log.Error($"Event listener {type.Name}.{method} not found on '{target.Name}'.");
            return;
        }

        object?[] args;
        if (fixedArgs is not null)
        {
            args = fixedArgs;
        }
        else
        {
            eventArgs![0] = eventArgument;
            args = eventArgs;
        }

        try
        {
            resolved!.Invoke(target, args.Length == 0 ? null : args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, $"Event listener {type.Name}.{method}");
        }
        catch (ArgumentException ex)
        {
            // Resolve tested only the argument of the call that found the method, so a later one
            // of another type is refused by reflection and ends up here.
            Log.Exception(ex, $"Event listener {type.Name}.{method}");
        }
    }

    private bool Resolve(Type type, object? eventArgument, bool hasEventArgument)
    {
        foreach (var m in type.GetMethods(Flags))
        {
            if (m.Name != method)
            {
                continue;
            }

            var ps = m.GetParameters();
            if (argument is not null)
            {
                if (ps.Length == 1 && TryConvert(argument, ps[0].ParameterType, out var value))
                {
                    return Use(m, type, [value]);
                }
            }
            else if (ps.Length == 0)
            {
                return Use(m, type, []);
            }
            else if (ps.Length == 1 && hasEventArgument && (eventArgument is null || ps[0].ParameterType.IsInstanceOfType(eventArgument)))
            {
                // A null event argument fits any single parameter. fixedArgs must be cleared
                // because Invoke prefers it and would go on passing values resolved for an earlier
                // target type.
                resolved = m;
                resolvedFor = type;
                fixedArgs = null;
                eventArgs = new object?[1];
                return true;
            }
        }

        return false;
    }

    private bool Use(MethodInfo m, Type type, object?[] args)
    {
        resolved = m;
        resolvedFor = type;
        fixedArgs = args;
        return true;
    }

    /// <summary>
    /// For an int parameter "12" becomes 12, while "1.5" for an int or "300" for a byte makes the
    /// conversion throw; that is returned as false, so the search moves on to the next overload.
    /// </summary>
    private static bool TryConvert(string text, Type t, out object? value)
    {
        value = null;
        try
        {
            if (t == typeof(string))
            {
                value = text;
            }
            else if (t.IsEnum)
            {
                if (!Enum.TryParse(t, text, ignoreCase: false, out value))
                {
                    return false;
                }
            }
            else if (t.IsPrimitive || t == typeof(decimal))
            {
                value = Convert.ChangeType(text, t, CultureInfo.InvariantCulture);
            }
            else
            {
                return false;
            }

            return true;
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
        {
            return false;
        }
    }
}
