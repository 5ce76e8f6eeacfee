namespace Knotless.Platform;

/// <summary>
/// The frame systems in their step order. The engine's own are made with the world, so none is made
/// halfway through a frame by the first click or tween that needs it.
/// </summary>
internal sealed class FrameSystems
{
    // Replaced, never changed in place: a system added during a step joins from the next frame.
    private IFrameSystem[] systems = [];

    public FrameSystems(params IFrameSystem[] builtIn)
    {
        foreach (var system in builtIn)
        {
            Add(system);
        }
    }

    public T? Get<T>()
        where T : class, IFrameSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool AnyHoldsKeyboard()
    {
        foreach (var s in systems)
        {
            if (s.HoldsKeyboard)
            {
                return true;
            }
        }

        return false;
    }

    public void Add(IFrameSystem system)
    {
        // After every system of its order or below, so that systems of one order step in the order they were added.
        var at = systems.Length;
        while (at > 0 && systems[at - 1].Order > system.Order)
        {
            at--;
        }

        systems = [.. systems.AsSpan(0, at), system, .. systems.AsSpan(at)];
    }

    public void Step(float deltaTime) => Each(deltaTime, static (s, dt) => s.Step(dt));

    /// <summary>Lets every system drop what belongs to a destroyed object.</summary>
    public void Forget(SceneObject destroyed) => Each(destroyed, static (s, o) => s.Forget(o));

    /// <summary>One system that throws is logged; the others still get their turn.</summary>
    private void Each<TState>(TState state, Action<IFrameSystem, TState> call)
    {
        foreach (var system in systems)
        {
            try
            {
                call(system, state);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, system.GetType().Name);
            }
        }
    }
}
