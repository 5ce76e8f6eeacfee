using System.Numerics;

namespace Knotless.Platform;

/// <summary>
/// The tween service: moves nodes over time in the frame loop's tween phase (after scheduled calls).
/// A tween ends silently when its node's object is destroyed.
/// </summary>
public sealed class Tweens : IFrameSystem
{
    private readonly List<Tween> running = [];

    public int Order => 0;

    /// <summary>Tweens still moving.</summary>
    public int Count => running.Count;

    private static Tweens Service => Engine.RequireWorld().GetOrAddSystem<Tweens>();

    /// <summary>Moves <paramref name="node"/> from where it is to <paramref name="worldPosition"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween MoveTo(Node node, Vector3 worldPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Service.Add(new Tween(node, TweenKind.WorldPosition, Axis.X, node.Position, worldPosition, duration));
    }

    /// <summary>Moves one coordinate of <paramref name="node"/>'s local position to <paramref name="value"/>; the other two are left free.</summary>
    public static Tween MoveLocalAxis(Node node, Axis axis, float value, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        var from = node.LocalPosition;
        var to = from;
        switch (axis)
        {
            case Axis.X: to.X = value; break;
            case Axis.Y: to.Y = value; break;
            default: to.Z = value; break;
        }

        return Service.Add(new Tween(node, TweenKind.LocalAxis, axis, from, to, duration));
    }

    /// <summary>Stops every tween of <paramref name="node"/> without their completion callbacks; returns how many.</summary>
    public static int Kill(Node node)
    {
        var service = Engine.World?.GetSystem<Tweens>();
        if (service is null)
        {
            return 0;
        }

        var count = 0;
        foreach (var t in service.running)
        {
            if (t.IsActive && t.Target == node)
            {
                t.Kill();
                count++;
            }
        }

        return count;
    }

    public static bool IsTweening(Node node)
    {
        var service = Engine.World?.GetSystem<Tweens>();
        if (service is null)
        {
            return false;
        }

        foreach (var t in service.running)
        {
            if (t.IsActive && t.Target == node)
            {
                return true;
            }
        }

        return false;
    }

    public void Step(float deltaTime)
    {
        // Tweens started by a completion callback begin moving next frame.
        var count = running.Count;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsActive)
            {
                continue;
            }

            if (t.Target.Owner.IsDestroyed)
            {
                t.Kill();
                continue;
            }

            bool done;
            try
            {
                done = t.Advance(deltaTime);
            }
            catch (Exception ex)
            {
                t.Kill();
                Log.Exception(ex, $"Tween of '{t.Target.Owner.Name}'");
                continue;
            }

            if (done)
            {
                try
                {
                    t.Finish();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Tween completion of '{t.Target.Owner.Name}'");
                }
            }
        }

        running.RemoveAll(static t => !t.IsActive);
    }

    public void Forget(SceneObject destroyed)
    {
        // Destroying an object destroys its whole tree, so test each target rather than only this object.
        // Killed tweens leave the list at the next step; this may run in the middle of one.
        foreach (var t in running)
        {
            if (t.IsActive && t.Target.Owner.IsDestroyed)
            {
                t.Kill();
            }
        }
    }

    private Tween Add(Tween tween)
    {
        running.Add(tween);
        return tween;
    }
}
