namespace Knotless.Platform;

/// <summary>
/// Takes components through created, enabled, before-first-frame, every-frame and disabled, and keeps
/// the lists of those waiting for their first frame and of those with a frame step.
/// </summary>
internal sealed class ComponentLifecycle
{
    // Disabled components leave a hole rather than shifting the list while it is being stepped.
    private readonly List<Component?> steppers = [];
    private readonly List<Component> startQueue = [];
    private readonly List<Component> startBatch = [];
    private readonly RoutineScheduler routines;
    private int stepperHoles;

    public ComponentLifecycle(RoutineScheduler routines) => this.routines = routines;

    /// <summary>Runs <paramref name="call"/> on <paramref name="c"/>; what it throws is logged with <paramref name="what"/>.</summary>
    public static void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.{what} on '{c.Name}'");
        }
    }

    public void ActivateTree(SceneObject obj)
    {
        foreach (var c in obj.ComponentsNow())
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            Activate(c);
        }

        foreach (var child in obj.Node.ChildrenNow())
        {
            if (child.Owner.ActiveInHierarchy)
            {
                ActivateTree(child.Owner);
            }
        }
    }

    public void DeactivateTree(SceneObject obj)
    {
        foreach (var c in obj.ComponentsNow())
        {
            Disable(c);
        }

        foreach (var child in obj.Node.ChildrenNow())
        {
            DeactivateTree(child.Owner);
        }
    }

    public void Activate(Component c)
    {
        if (c.IsDestroyed || c.IsLive || c.Owner.Destroying)
        {
            return;
        }

        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Invoke(c, static x => x.CallCreated(), "WhenCreated");
            if (c.IsDestroyed || !c.Owner.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled)
        {
            Enable(c);
        }
    }

    public void Enable(Component c)
    {
        if (c.IsLive || c.IsDestroyed || c.Owner.Destroying)
        {
            return;
        }

        if (!c.IsCreated)
        {
            Activate(c);
            return;
        }

        c.IsLive = true;
        Invoke(c, static x => x.CallEnabled(), "WhenEnabled");
        if (!c.IsLive)
        {
            return;
        }

        if (StepOverrides.Has(c.GetType()) && c.StepSlot < 0)
        {
            c.StepSlot = steppers.Count;
            steppers.Add(c);
        }

        if (!c.IsStarted && !c.InStartQueue)
        {
            c.InStartQueue = true;
            startQueue.Add(c);
        }
    }

    /// <summary>Takes the component out of the frame; its stepped routines end before it hears of it.</summary>
    public void Disable(Component c)
    {
        if (!c.IsLive)
        {
            return;
        }

        c.IsLive = false;
        if (c.StepSlot >= 0)
        {
            steppers[c.StepSlot] = null;
            c.StepSlot = -1;
            stepperHoles++;
        }

        routines.StopAllOf(c);
        Invoke(c, static x => x.CallDisabled(), "WhenDisabled");
    }

    /// <summary>Before-first-frame calls, including those of components that these calls enable.</summary>
    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                c.InStartQueue = false;
                if (c.IsStarted || !c.IsLive || !c.Enabled || c.IsDestroyed)
                {
                    continue;
                }

                c.IsStarted = true;
                Invoke(c, static x => x.CallBeforeFirstFrame(), "BeforeFirstFrame");
            }
        }

        startBatch.Clear();
    }

    /// <summary>One frame step for each started live component that has one; those enabled meanwhile wait for the next frame.</summary>
    public void RunFrameSteps()
    {
        CompactSteppers();
        var count = steppers.Count;
        for (var i = 0; i < count; i++)
        {
            var c = steppers[i];
            if (c is null || !c.IsStarted || !c.IsLive || c.IsDestroyed)
            {
                continue;
            }

            // Inline rather than through Invoke: this runs for every stepped component every frame.
            try
            {
                c.CallEveryFrame();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.EveryFrame on '{c.Name}'");
            }
        }
    }

    /// <summary>Components registered for a frame step.</summary>
    public int StepperCount => steppers.Count(static c => c is not null);

    public void Clear()
    {
        steppers.Clear();
        startQueue.Clear();
        stepperHoles = 0;
    }

    private void CompactSteppers()
    {
        if (stepperHoles == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < steppers.Count; read++)
        {
            var c = steppers[read];
            if (c is null)
            {
                continue;
            }

            c.StepSlot = write;
            steppers[write++] = c;
        }

        steppers.RemoveRange(write, steppers.Count - write);
        stepperHoles = 0;
    }
}
