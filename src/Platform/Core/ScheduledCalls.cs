/*
 * Keeps a list of delayed method calls on components and invokes them through reflection. Schedule
 * resolves the name to a parameterless method at once and stores the due time; Run, given the
 * current game time, invokes what is due and then drops finished entries. Cancel only marks
 * entries Done and Run removes them after its loop, so indexes stay valid when an invoked method
 * schedules or cancels others.
 */
using System.Reflection;

namespace Knotless.Platform;

/// <summary>Calls scheduled by method name after a delay of game time.</summary>
internal sealed class ScheduledCalls
{
    private readonly List<ScheduledCall> calls = [];

    public void Schedule(Component target, string methodName, float delay, double now)
    {
        var method = FindParameterless(target.GetType(), methodName);
        if (method is null)
        {
            Log.Error($"Scheduled call '{methodName}' not found on {target.GetType().FullName} ('{target.Name}').");
            return;
        }

        // A negative delay counts as zero: at now 10, a delay of -3 gives due 10 and 1.5 gives
        // 11.5.
        calls.Add(new ScheduledCall(target, method, now + Math.Max(0f, delay)));
    }

    public bool IsPending(Component target, string? methodName)
    {
        foreach (var c in calls)
        {
            if (c.Target == target && !c.Done && Matches(c, methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A null name cancels every call of the target.
    /// </summary>
    public void Cancel(Component target, string? methodName)
    {
        foreach (var c in calls)
        {
            if (c.Target == target && Matches(c, methodName))
            {
                c.Done = true;
            }
        }
    }

    /// <summary>Runs the calls that are due; a call scheduled by one of them waits for a later frame.</summary>
    public void Run(double now)
    {
        if (calls.Count == 0)
        {
            return;
        }

        var count = calls.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var call = calls[i];
            if (call.Done || call.Target.IsDestroyed)
            {
                call.Done = true;
                anyDone = true;
                continue;
            }

            if (now < call.Due - World.TimeEpsilon)
            {
                continue;
            }

            // Marked before invoking, so the method no longer counts itself as pending and can
            // schedule itself again; a call that throws is not retried.
            call.Done = true;
            anyDone = true;
            try
            {
                call.Method.Invoke(call.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                // Reflection wraps what the method threw, so the inner exception is the one worth
                // logging.
                Log.Exception(ex.InnerException, $"Scheduled call {call.Method.Name} on '{call.Target.Name}'");
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Scheduled call {call.Method.Name} on '{call.Target.Name}'");
            }
        }

        if (anyDone)
        {
            calls.RemoveAll(static c => c.Done);
        }
    }

    /// <summary>Calls still to run.</summary>
    public int Count => calls.Count(static c => !c.Done);

    public void Clear() => calls.Clear();

    private static bool Matches(ScheduledCall call, string? methodName) => methodName is null || call.Method.Name == methodName;

    /// <summary>
    /// Walks from the concrete type up through its bases, since a lookup on the derived type alone
    /// would miss private base methods. The most derived match wins.
    /// </summary>
    private static MethodInfo? FindParameterless(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
            {
                return m;
            }
        }

        return null;
    }
}
