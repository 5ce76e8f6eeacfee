namespace Knotless.Platform;

/// <summary>
/// The animations a skeleton graphic plays, one per track. Tracks apply in order over the setup pose, so a
/// higher track layers on a lower one. <see cref="Complete"/> is raised each time an animation on any track
/// completes a cycle: every loop of a looping one, once for one that plays once (it then holds its end).
/// </summary>
public sealed class SkeletonAnimationState
{
    private readonly SkeletonData? data;
    private readonly string owner;
    private readonly Stack<TrackEntry> pool = new();
    private readonly List<TrackEntry> retired = new(4);
    private readonly List<TrackEntry> completed = new(4);
    private TrackEntry?[] tracks = new TrackEntry?[2];
    private double[] times = new double[2];
    private HashSet<string>? reportedMissing;

    internal SkeletonAnimationState(SkeletonData? data, string owner)
    {
        this.data = data;
        this.owner = owner;
    }

    public event Action<TrackEntry>? Complete;

    /// <summary>
    /// Plays the named animation on a track from its start, replacing what the track played. A name the
    /// skeleton lacks is logged (once per name) and changes nothing.
    /// </summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = data?.FindAnimation(animationName);
        if (animation is null || trackIndex < 0)
        {
            reportedMissing ??= [];
            if (reportedMissing.Add($"{trackIndex}/{animationName}"))
            {
                Log.Error(trackIndex < 0
                    ? $"Skeleton '{owner}': there is no track {trackIndex}; \"{animationName}\" is not played."
                    : $"Skeleton '{owner}' has no animation \"{animationName}\"; nothing changes.");
            }

            return null;
        }

        if (trackIndex >= tracks.Length)
        {
            Array.Resize(ref tracks, trackIndex + 1);
            Array.Resize(ref times, trackIndex + 1);
        }

        if (tracks[trackIndex] is { } old)
        {
            retired.Add(old);
        }

        var entry = pool.Count > 0 ? pool.Pop() : new TrackEntry();
        entry.TrackIndex = trackIndex;
        entry.Animation = animation;
        entry.Loop = loop;
        entry.TrackTime = 0;
        entry.CompletedCycles = 0;
        tracks[trackIndex] = entry;
        times[trackIndex] = 0;
        return entry;
    }

    /// <summary>What the track plays, or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Length ? tracks[trackIndex] : null;

    /// <summary>Stops the track; the pose falls back to what the other tracks and the setup give.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is { } old)
        {
            retired.Add(old);
            tracks[trackIndex] = null;
        }
    }

    /// <summary>Moves every track on, then raises the completions of this step.</summary>
    internal void Update(float deltaTime)
    {
        completed.Clear();
        for (var i = 0; i < tracks.Length; i++)
        {
            if (tracks[i] is not { } e)
            {
                continue;
            }

            // Summed in double, so sixty steps of 1/60 s end a one-second cycle on the sixtieth frame.
            times[i] += deltaTime;
            e.TrackTime = (float)times[i];
            var d = e.Animation.Duration;
            var cycles = d <= 0 ? 1 : (int)Math.Floor((times[i] + World.TimeEpsilon) / d);
            if (!e.Loop || d <= 0)
            {
                cycles = Math.Min(cycles, 1);
            }

            if (cycles > e.CompletedCycles)
            {
                e.CompletedCycles = cycles;
                completed.Add(e);
            }
        }

        foreach (var e in completed)
        {
            try
            {
                Complete?.Invoke(e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Skeleton '{owner}' completion of \"{e.Animation.Name}\"");
            }
        }

        completed.Clear();
        foreach (var e in retired)
        {
            pool.Push(e);
        }

        retired.Clear();
    }

    /// <summary>Poses the skeleton from the setup and every track.</summary>
    internal void Apply(SkeletonPose pose)
    {
        pose.SetToSetup();
        foreach (var e in tracks)
        {
            e?.Animation.Apply(pose, e.AnimationTime);
        }

        pose.UpdateWorld();
    }
}
