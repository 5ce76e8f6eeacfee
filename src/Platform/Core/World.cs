using System.Collections;
using System.Reflection;

namespace Knotless.Platform;

/// <summary>
/// The running game: its objects and the frame loop. One <see cref="Step"/> is: input, before-first-frame
/// calls, frame steps, stepped routines, scheduled calls, frame systems, end-of-frame work (destroys,
/// scene change), before-first-frame calls for what the frame created, draw.
/// </summary>
public sealed class World
{
    internal const double TimeEpsilon = 1e-6;

    private readonly List<SceneObject> roots = [];
    private readonly List<Component?> steppers = [];
    private readonly List<Component> startQueue = [];
    private readonly List<Component> startBatch = [];
    private readonly List<Routine> routines = [];
    private readonly List<ScheduledCall> calls = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<IFrameSystem> systems = [];
    private readonly List<IFrameSystem> addedWhileStepping = [];
    private bool steppingSystems;
    private int stepperHoles;
    private string? pendingScene;

    internal World(IBackend backend)
    {
        Backend = backend;

        // Present from the start: made on first use, it would be made while the click that starts the
        // first tween is handled, and a system made during another's step only joins the next frame.
        AddSystem(new Tweens());
    }

    public IBackend Backend { get; }

    public InputState Input { get; } = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Name of the scene last loaded.</summary>
    public string? CurrentSceneName { get; internal set; }

    /// <summary>Name of the scene that ran before <see cref="CurrentSceneName"/>, or null for the first scene.</summary>
    public string? PreviousSceneName { get; private set; }

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<string>? SceneLoaded;

    public int ScreenWidth => Backend.ScreenWidth;

    public int ScreenHeight => Backend.ScreenHeight;

    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        foreach (var s in addedWhileStepping)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The system of this type, created on first use.</summary>
    public T GetOrAddSystem<T>()
        where T : class, IFrameSystem, new()
    {
        var existing = GetSystem<T>();
        if (existing is not null)
        {
            return existing;
        }

        var created = new T();
        if (steppingSystems)
        {
            // A system made by another system's step (a tween started by a click) steps from the next frame.
            addedWhileStepping.Add(created);
        }
        else
        {
            AddSystem(created);
        }

        return created;
    }

    public void Step(float deltaTime)
    {
        Time.FrameCount++;
        Time.DeltaTime = deltaTime;
        Time.SinceStartPrecise += deltaTime;
        var frame = Time.FrameCount;

        Input.ClearFrame();
        Backend.PollInput(Input);

        RunStarts();
        RunFrameSteps();
        RunRoutines(frame, endOfFrame: false);
        RunScheduledCalls();
        steppingSystems = true;
        try
        {
            foreach (var system in systems)
            {
                try
                {
                    system.Step(deltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, system.GetType().Name);
                }
            }
        }
        finally
        {
            steppingSystems = false;
        }

        if (addedWhileStepping.Count > 0)
        {
            foreach (var added in addedWhileStepping)
            {
                AddSystem(added);
            }

            addedWhileStepping.Clear();
        }

        RunRoutines(frame, endOfFrame: true);
        ProcessDestroyQueue();
        if (pendingScene is not null)
        {
            var name = pendingScene;
            pendingScene = null;
            SwitchScene(name);
        }

        // What was created during this frame (a form popped by a click, a freshly loaded scene) gets its
        // before-first-frame step now, so it is never drawn once in its unprepared template state.
        RunStarts();
        Backend.Render(this);
    }

    /// <summary>Counts what the world holds now.</summary>
    public WorldCensus Census()
    {
        var objects = 0;
        var components = 0;
        var keptObjects = 0;
        var keptComponents = 0;
        foreach (var root in roots)
        {
            var (o, c) = (objects, components);
            Count(root);
            if (root.KeptAcrossScenes)
            {
                keptObjects += objects - o;
                keptComponents += components - c;
            }
        }

        var stepping = 0;
        foreach (var c in steppers)
        {
            if (c is not null)
            {
                stepping++;
            }
        }

        return new WorldCensus(objects, components, keptObjects, keptComponents, stepping, routines.Count(r => !r.IsDone), calls.Count(c => !c.Cancelled),
            GetSystem<Tweens>()?.Count ?? 0, ContentLibrary.Current.CachedCount, AssetBundle.OpenCount);

        void Count(SceneObject o)
        {
            objects++;
            components += o.Components.Count;
            foreach (var child in o.Node.Children)
            {
                Count(child.Owner);
            }
        }
    }

    private void AddSystem(IFrameSystem system)
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Replaces the running scene with the named one at the end of this frame.</summary>
    public void LoadScene(string name) => pendingScene = name;

    private void RunStarts()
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

    private void RunFrameSteps()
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

            try
            {
                c.CallEveryFrame();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.{"EveryFrame"} on '{c.Name}'");
            }
        }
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

    private void RunRoutines(int frame, bool endOfFrame)
    {
        var now = Time.SinceStartPrecise;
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

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Error($"Stepped routine couldn't be started because the object '{owner.Name}' is inactive or the component is disabled.");
            routine.Finish();
            return routine;
        }

        routine.Advance(Time.FrameCount, Time.SinceStartPrecise);
        if (!routine.IsDone)
        {
            routines.Add(routine);
        }

        return routine;
    }

    internal void StopRoutinesOf(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void ScheduleCall(Component target, string methodName, float delay)
    {
        var method = FindParameterless(target.GetType(), methodName);
        if (method is null)
        {
            Log.Error($"Scheduled call '{methodName}' not found on {target.GetType().FullName} ('{target.Name}').");
            return;
        }

        calls.Add(new ScheduledCall(target, method, Time.SinceStartPrecise + Math.Max(0f, delay)));
    }

    internal bool HasScheduledCall(Component target, string? methodName)
    {
        foreach (var c in calls)
        {
            if (c.Target == target && !c.Cancelled && (methodName is null || c.Method.Name == methodName))
            {
                return true;
            }
        }

        return false;
    }

    internal void CancelScheduledCalls(Component target, string? methodName)
    {
        foreach (var c in calls)
        {
            if (c.Target == target && (methodName is null || c.Method.Name == methodName))
            {
                c.Cancelled = true;
            }
        }
    }

    private void RunScheduledCalls()
    {
        if (calls.Count == 0)
        {
            return;
        }

        var now = Time.SinceStartPrecise;
        var count = calls.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var call = calls[i];
            if (call.Cancelled || call.Target.IsDestroyed)
            {
                call.Cancelled = true;
                anyDone = true;
                continue;
            }

            if (now < call.Due - TimeEpsilon)
            {
                continue;
            }

            call.Cancelled = true;
            anyDone = true;
            try
            {
                call.Method.Invoke(call.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException, $"Scheduled call {call.Method.Name} on '{call.Target.Name}'");
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Scheduled call {call.Method.Name} on '{call.Target.Name}'");
            }
        }

        if (anyDone)
        {
            calls.RemoveAll(static c => c.Cancelled);
        }
    }

    internal static MethodInfo? FindParameterless(Type type, string name)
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

    // ---- hierarchy ----

    internal void AddRoot(SceneObject obj, bool kept)
    {
        obj.KeptAcrossScenes = kept || obj.KeptAcrossScenes;
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (roots.Remove(obj))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        }
    }

    /// <summary>Brings a freshly built or cloned template tree into the world and activates it.</summary>
    internal void Adopt(SceneObject tree, Node? parent, bool keepWorldPlacement)
    {
        tree.MarkInWorld();
        if (parent is null)
        {
            AddRoot(tree, kept: false);
        }
        else
        {
            // Not active yet, so reparenting cannot trigger lifecycle calls early.
            var active = tree.ActiveSelf;
            tree.SetActiveSelfRaw(false);
            tree.Node.SetParent(parent, keepWorldPlacement);
            tree.SetActiveSelfRaw(active);
        }

        if (tree.ActiveInHierarchy)
        {
            ActivateTree(tree);
        }
    }

    internal void ActivateTree(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            ActivateComponent(c);
        }

        foreach (var child in obj.Node.Children.ToArray())
        {
            if (child.Owner.ActiveInHierarchy)
            {
                ActivateTree(child.Owner);
            }
        }
    }

    internal void ActivateComponent(Component c)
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
            EnableComponent(c);
        }
    }

    internal void EnableComponent(Component c)
    {
        if (c.IsLive || c.IsDestroyed || c.Owner.Destroying)
        {
            return;
        }

        if (!c.IsCreated)
        {
            ActivateComponent(c);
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

    internal void DisableComponent(Component c)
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

        StopRoutinesOf(c);
        Invoke(c, static x => x.CallDisabled(), "WhenDisabled");
    }

    internal void DeactivateTree(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            DisableComponent(c);
        }

        foreach (var child in obj.Node.Children.ToArray())
        {
            DeactivateTree(child.Owner);
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (!destroyQueue.Contains(obj))
        {
            destroyQueue.Add(obj);
        }
    }

    private void ProcessDestroyQueue()
    {
        // Destroy calls made while destroying wait for the next frame's end.
        if (destroyQueue.Count == 0)
        {
            return;
        }

        var batch = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (var obj in batch)
        {
            DestroyNow(obj);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        DisableComponent(c);
        if (c.IsCreated)
        {
            Invoke(c, static x => x.CallDestroyed(), "WhenDestroyed");
        }

        c.IsDestroyed = true;
        c.Owner.RemoveComponent(c);
    }

    private void DestroyObject(SceneObject so)
    {
        so.MarkDestroying();
        DeactivateTree(so);

        CallDestroyed(so);

        var parent = so.Node.Parent;
        if (parent is null)
        {
            roots.Remove(so);
        }
        else
        {
            parent.DetachChildForDestroy(so.Node);
            so.Node.ClearParentForDestroy();
        }

        foreach (var system in systems)
        {
            Forget(system, so);
        }

        foreach (var system in addedWhileStepping)
        {
            Forget(system, so);
        }

        static void Forget(IFrameSystem system, SceneObject so)
        {
            try
            {
                system.Forget(so);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, system.GetType().Name);
            }
        }

        void CallDestroyed(SceneObject o)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsCreated && !c.IsDestroyed)
                {
                    Invoke(c, static x => x.CallDestroyed(), "WhenDestroyed");
                }

                c.IsDestroyed = true;
            }

            o.IsDestroyed = true;
            foreach (var child in o.Node.Children.ToArray())
            {
                CallDestroyed(child.Owner);
            }
        }
    }

    private void SwitchScene(string name)
    {
        SceneObject[] built;
        try
        {
            built = SceneFiles.BuildScene(name);
        }
        catch (AssetFileException ex)
        {
            Log.Error(ex.Message);
            return;
        }
        catch (Exception ex)
        {
            // Whatever goes wrong while reading, the running scene stays as it was.
            Log.Exception(ex, $"Scene '{name}' could not be built");
            return;
        }

        foreach (var root in roots.ToArray())
        {
            if (!root.KeptAcrossScenes)
            {
                DestroyNow(root);
            }
        }

        PreviousSceneName = CurrentSceneName;
        CurrentSceneName = name;
        foreach (var root in built)
        {
            Adopt(root, null, false);
        }

        try
        {
            SceneLoaded?.Invoke(name);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "SceneLoaded");
        }
    }

    /// <summary>Builds and activates a scene at once (start-up and tests); the running scene's objects are destroyed first.</summary>
    public void LoadSceneNow(string name)
    {
        pendingScene = null;
        SwitchScene(name);
    }

    internal void DestroyEverything()
    {
        ProcessDestroyQueue();
        foreach (var root in roots.ToArray())
        {
            DestroyNow(root);
        }

        foreach (var r in routines)
        {
            r.Finish();
        }

        routines.Clear();
        calls.Clear();
        steppers.Clear();
        startQueue.Clear();
    }

    private static void Invoke(Component c, Action<Component> call, string what)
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

    private sealed class ScheduledCall(Component target, MethodInfo method, double due)
    {
        public Component Target { get; } = target;

        public MethodInfo Method { get; } = method;

        public double Due { get; } = due;

        public bool Cancelled { get; set; }
    }
}

/// <summary>Which component classes override the frame step, so only those are stepped.</summary>
internal static class StepOverrides
{
    private static readonly Dictionary<Type, bool> Cache = [];

    public static bool Has(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var has))
            {
                var m = type.GetMethod("EveryFrame", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                has = m is not null && m.DeclaringType != typeof(Component);
                Cache[type] = has;
            }

            return has;
        }
    }
}
