using System.Collections;

namespace Knotless.Platform;

/// <summary>
/// The running game: its objects and the frame loop. Each part of the loop is kept by a class of its
/// own; <see cref="Step"/> calls them in the frame order.
/// </summary>
public sealed class World
{
    internal const double TimeEpsilon = 1e-6;

    private readonly List<SceneObject> roots = [];
    private readonly RoutineScheduler routines = new();
    private readonly ScheduledCalls calls = new();
    private readonly FrameSystems systems;
    private readonly Destruction destruction;
    private readonly SceneSwitch scenes;
    private int openBundles;

    internal World(IBackend backend)
    {
        Backend = backend;
        Lifecycle = new ComponentLifecycle(routines);
        systems = new FrameSystems(new UIEventSystem(), new Tweens(), new AnimationSystem(), new SkeletonAnimations(), new ScrollAreaReports(), new AudioSystem());
        destruction = new Destruction(this, Lifecycle, systems);
        scenes = new SceneSwitch(this, destruction);
        backend.OpenAudio(Audio);
    }

    public IBackend Backend { get; }

    public InputState Input { get; } = new();

    /// <summary>This frame's game time.</summary>
    public FrameClock Time { get; private set; }

    /// <summary>Frames per second the window aims for; -1 leaves it to the backend (60).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>When off, components see only the first finger.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public AudioOutputState Audio { get; } = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The roots as they are now, to walk while objects are made or destroyed.</summary>
    internal SceneObject[] RootsNow() => roots.ToArray();

    /// <summary>Name of the scene last loaded.</summary>
    public string? CurrentSceneName => scenes.CurrentSceneName;

    /// <summary>Name of the scene that ran before <see cref="CurrentSceneName"/>, or null for the first scene.</summary>
    public string? PreviousSceneName => scenes.PreviousSceneName;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<string>? SceneLoaded
    {
        add => scenes.Loaded += value;
        remove => scenes.Loaded -= value;
    }

    public int ScreenWidth => Backend.ScreenWidth;

    public int ScreenHeight => Backend.ScreenHeight;

    internal ComponentLifecycle Lifecycle { get; }

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    internal List<Camera> LiveCameras { get; } = [];

    public T? GetSystem<T>()
        where T : class, IFrameSystem => systems.Get<T>();

    /// <summary>A frame system holds the keyboard (see <see cref="IFrameSystem.HoldsKeyboard"/>).</summary>
    internal bool KeyboardHeld => systems.AnyHoldsKeyboard();

    /// <summary>The system of this type; one the engine does not make itself is made on first use and steps from the next frame.</summary>
    public T GetOrAddSystem<T>()
        where T : class, IFrameSystem, new()
    {
        if (systems.Get<T>() is { } existing)
        {
            return existing;
        }

        var created = new T();
        systems.Add(created);
        return created;
    }

    public void Step(float deltaTime)
    {
        Time = Time.Advance(deltaTime);
        var frame = Time.FrameCount;
        var now = Time.SinceStartPrecise;

        Input.ClearFrame();
        Backend.PollInput(Input);
        Lifecycle.RunStarts();
        Lifecycle.RunFrameSteps();
        routines.Run(frame, now, endOfFrame: false);
        calls.Run(now);
        systems.Step(deltaTime);
        routines.Run(frame, now, endOfFrame: true);
        destruction.RunQueue();
        scenes.SwitchIfRequested();

        // What was created during this frame (a form popped by a click, a freshly loaded scene) gets its
        // before-first-frame step now, so it is never drawn once in its unprepared template state.
        Lifecycle.RunStarts();
        Backend.Render(this);
    }

    /// <summary>A bundle opened (+1) or unloaded (-1) for this world; bundles open on worker threads too.</summary>
    internal void CountOpenBundle(int change) => Interlocked.Add(ref openBundles, change);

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

        return new WorldCensus(objects, components, keptObjects, keptComponents, Lifecycle.StepperCount, routines.Count, calls.Count,
            GetSystem<Tweens>()?.Count ?? 0, ContentLibrary.Current.CachedCount, Volatile.Read(ref openBundles));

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

    /// <summary>Replaces the running scene with the named one at the end of this frame.</summary>
    public void LoadScene(string name) => scenes.Request(name);

    /// <summary>Builds and activates a scene at once (start-up and tests); the running scene's objects are destroyed first.</summary>
    public void LoadSceneNow(string name) => scenes.SwitchNow(name);

    internal Routine StartRoutine(Component owner, IEnumerator body) =>
        routines.Start(owner, body, Time.FrameCount, Time.SinceStartPrecise);

    internal void StopRoutinesOf(Component owner) => routines.StopAllOf(owner);

    internal void ScheduleCall(Component target, string methodName, float delay) =>
        calls.Schedule(target, methodName, delay, Time.SinceStartPrecise);

    internal bool HasScheduledCall(Component target, string? methodName) => calls.IsPending(target, methodName);

    internal void CancelScheduledCalls(Component target, string? methodName) => calls.Cancel(target, methodName);

    internal void QueueDestroy(EngineObject obj) => destruction.Queue(obj);

    internal void DestroyNow(EngineObject obj) => destruction.DestroyNow(obj);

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
            Lifecycle.ActivateTree(tree);
        }
    }

    internal void DestroyEverything()
    {
        destruction.RunQueue();
        foreach (var root in roots.ToArray())
        {
            destruction.DestroyNow(root);
        }

        routines.Clear();
        calls.Clear();
        Lifecycle.Clear();
        Audio.Dispose();
    }
}
