using System.Collections;

namespace Knotless.Platform;

/// <summary>The stepped routines that wait for a later frame, a time or the frame's end.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> routines = [];

    public Routine Start(Component owner, IEnumerator body, int frame, double now)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Error($"Stepped routine couldn't be started because the object '{owner.Name}' is inactive or the component is disabled.");
            routine.Finish();
            return routine;
        }

        routine.Advance(frame, now);
        if (!routine.IsDone)
        {
            routines.Add(routine);
        }

        return routine;
    }

    public void StopAllOf(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes the routines that are due: during the frame those waiting for a frame or a time, at its end those waiting for the end.</summary>
    public void Run(int frame, double now, bool endOfFrame)
    {
        var count = routines.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.Owner.IsDestroyed)
            {
                r.Finish();
                anyDone = true;
                continue;
            }

            var ready = endOfFrame
                ? r.Kind == WaitKind.EndOfFrame
                : r.ReadyToResume(frame, now);
            if (ready)
            {
                r.Advance(frame, now);
            }

            anyDone |= r.IsDone;
        }

        if (anyDone)
        {
            routines.RemoveAll(static r => r.IsDone);
        }
    }

    /// <summary>Routines that have not finished.</summary>
    public int Count => routines.Count(static r => !r.IsDone);

    public void Clear()
    {
        foreach (var r in routines)
        {
            r.Finish();
        }

        routines.Clear();
    }
}
