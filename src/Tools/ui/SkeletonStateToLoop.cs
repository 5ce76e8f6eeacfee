namespace TOOLS;

/// <summary>
/// Beside a skeleton graphic whose starting animation plays once: when an animation completes, it switches
/// track 0 to <see cref="loopAnimation"/>, looping. A starting animation that loops is left alone.
/// </summary>
public class SkeletonStateToLoop : Component
{
    public string loopAnimation = "";

    /// <summary>Taken from the same object before the first frame.</summary>
    public SkeletonGraphic? skeleton;

    protected override void BeforeFirstFrame()
    {
        skeleton = GetComponent<SkeletonGraphic>();
        if (skeleton is null)
        {
            Log.Error($"SkeletonStateToLoop on '{Owner.Name}' needs a SkeletonGraphic on the same object.");
            return;
        }

        skeleton.AnimationState.Complete += OnComplete;
    }

    protected override void WhenDestroyed()
    {
        if (skeleton.IsAlive())
        {
            skeleton.AnimationState.Complete -= OnComplete;
        }
    }

    private void OnComplete(TrackEntry entry)
    {
        // Also on the loop's own completions: setting it again restarts it at the cycle's end, which is seamless.
        if (skeleton is { startingLoop: false })
        {
            skeleton.AnimationState.SetAnimation(0, loopAnimation, true);
        }
    }
}
