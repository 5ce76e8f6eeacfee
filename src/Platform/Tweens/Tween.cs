using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// One running move of a node. It starts from where the node is when the tween is made, reaches its
/// end after <see cref="Duration"/> seconds of game time, then calls its completion callback once.
/// </summary>
public sealed class Tween
{
    private readonly TweenKind kind;
    private readonly Axis axis;
    private readonly Vector3 from;
    private readonly Vector3 to;
    private Action? completed;
    private double elapsed;

    internal Tween(Node target, TweenKind kind, Axis axis, Vector3 from, Vector3 to, float duration)
    {
        Target = target;
        this.kind = kind;
        this.axis = axis;
        this.from = from;
        this.to = to;
        Duration = MathF.Max(0f, duration);
    }

    public Node Target { get; }

    public float Duration { get; }

    public float Elapsed => (float)elapsed;

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Still moving: neither finished nor killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Adds a callback run once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        completed += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; the completion callback does not run.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Moves the node for this frame; true when the tween has reached its end.</summary>
    internal bool Advance(float deltaTime)
    {
        // Summed in double with the frame loop's tolerance, so a 1 s tween at 60 fps ends on frame 60, not 61.
        elapsed = Math.Min(Duration, elapsed + Math.Max(0f, deltaTime));
        var done = elapsed >= Duration - World.TimeEpsilon;
        var p = done ? 1f : Easing.Evaluate(Ease, (float)(elapsed / Duration));
        Apply(done ? to : Vector3.Lerp(from, to, p));
        return done;
    }

    internal void Finish()
    {
        IsActive = false;
        IsComplete = true;
        var callback = completed;
        completed = null;
        callback?.Invoke();
    }

    private void Apply(Vector3 value)
    {
        switch (kind)
        {
            case TweenKind.WorldPosition:
                Target.Position = value;
                break;
            default:
                var local = Target.LocalPosition;
                switch (axis)
                {
                    case Axis.X: local.X = value.X; break;
                    case Axis.Y: local.Y = value.Y; break;
                    default: local.Z = value.Z; break;
                }

                Target.LocalPosition = local;
                break;
        }
    }
}

internal enum TweenKind
{
    WorldPosition,
    LocalAxis,
}
