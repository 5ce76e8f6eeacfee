namespace Knotless.Platform;

/// <summary>
/// An animation playing on one track of a <see cref="SkeletonAnimationState"/>. An entry is reused once its
/// track has been given another animation, so hold it no longer than that.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry()
    {
    }

    public int TrackIndex { get; internal set; }

    public SkeletonAnimation Animation { get; internal set; } = null!;

    public bool Loop { get; internal set; }

    /// <summary>Seconds since the animation was set.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Cycles completed so far.</summary>
    public int CompletedCycles { get; internal set; }

    /// <summary>Where in its cycle the animation is: the track time wrapped by a loop, held at the end without one.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0)
            {
                return 0;
            }

            return Loop ? TrackTime % d : MathF.Min(TrackTime, d);
        }
    }
}
