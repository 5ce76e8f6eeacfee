using System.Collections;

namespace Knotless.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order: <see cref="WhenCreated"/>
/// (inside the add or clone call, once the object is active), <see cref="WhenEnabled"/>,
/// <see cref="BeforeFirstFrame"/> (before the component's first frame step), <see cref="EveryFrame"/>,
/// <see cref="WhenDisabled"/> and <see cref="WhenDestroyed"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    public Node Node => Owner.Node;

    public override string Name
    {
        get => Owner?.Name ?? "";
        set
        {
            if (Owner is not null)
            {
                Owner.Name = value;
            }
        }
    }

    /// <summary>Whether the component takes part in the frame loop while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (Owner is not null && Owner.ActiveInHierarchy && Engine.World is { } world)
            {
                if (value)
                {
                    world.Lifecycle.Enable(this);
                }
                else
                {
                    world.Lifecycle.Disable(this);
                }
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && IsLive;

    internal bool IsCreated { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsStarted { get; set; }

    internal int StepSlot { get; set; } = -1;

    internal bool InStartQueue { get; set; }

    protected virtual void WhenCreated()
    {
    }

    protected virtual void WhenEnabled()
    {
    }

    protected virtual void BeforeFirstFrame()
    {
    }

    protected virtual void EveryFrame()
    {
    }

    protected virtual void WhenDisabled()
    {
    }

    protected virtual void WhenDestroyed()
    {
    }

    internal void CallCreated() => WhenCreated();

    internal void CallEnabled() => WhenEnabled();

    internal void CallBeforeFirstFrame() => BeforeFirstFrame();

    internal void CallEveryFrame() => EveryFrame();

    internal void CallDisabled() => WhenDisabled();

    internal void CallDestroyed() => WhenDestroyed();

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    /// <summary>
    /// Starts a stepped routine: it runs now up to its first wait and resumes after each wait.
    /// It stops when this component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.RequireWorld().StartRoutine(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.World?.StopRoutinesOf(this);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string methodName, float delay) => Engine.RequireWorld().ScheduleCall(this, methodName, delay);

    public bool IsCallPending(string? methodName = null) => Engine.World?.HasScheduledCall(this, methodName) ?? false;

    public void CancelCall(string? methodName = null) => Engine.World?.CancelScheduledCalls(this, methodName);
}
