namespace Knotless.Platform;

/// <summary>
/// Plays animation clips on its object and the objects below it. Its states are the clips in
/// <see cref="states"/>, each named like its clip. A played state runs on the frame loop (in the
/// <see cref="AnimationSystem"/>, after tweens), stops at the clip's length and holds its last values.
/// The state's first values are written at once by <see cref="Play"/>; time advances from the next
/// frame's animation step, so a state's time is the game time since it was played.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Authored as a list of clip assets: [{"asset":"pop_in"}, …].</summary>
    public List<AnimationClip?> states = [];

    private Binding[] bindings = [];
    private AnimationClip? clip;
    private int startFrame;

    /// <summary>The state last played, or null.</summary>
    public string? CurrentState => clip?.Name;

    /// <summary>Seconds since the current state was played, up to its length.</summary>
    public float StateTime { get; private set; }

    /// <summary>True while the current state has not reached its length.</summary>
    public bool IsPlaying { get; private set; }

    internal bool InSystem { get; set; }

    public bool HasState(string stateName) => FindState(stateName) is not null;

    /// <summary>The clip of the named state, or null.</summary>
    public AnimationClip? FindState(string stateName)
    {
        foreach (var s in states)
        {
            if (s.IsAlive() && s.Name == stateName)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>The length in seconds of the named state's clip; 0 for an unknown state.</summary>
    public float GetStateLength(string stateName) => FindState(stateName)?.Length ?? 0f;

    /// <summary>Plays the named state from its start, replacing whatever was playing.</summary>
    public void Play(string stateName)
    {
        var found = FindState(stateName);
        if (found is null)
        {
            Log.Error($"Animator on '{Owner.Name}' has no state named \"{stateName}\".");
            return;
        }

        clip = found;
        bindings = Bind(found);
        StateTime = 0;
        startFrame = Time.FrameCount;
        IsPlaying = true;
        Apply();
        if (found.Length <= 0)
        {
            IsPlaying = false;
            return;
        }

        if (Engine.World is { } world)
        {
            world.GetOrAddSystem<AnimationSystem>().Add(this);
        }
    }

    /// <summary>Stops the current state where it is.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Moves the current state on; false once it has ended and holds.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!IsPlaying || clip is null)
        {
            return false;
        }

        if (startFrame == Time.FrameCount || !IsActiveAndEnabled)
        {
            return true;
        }

        StateTime = Math.Min(StateTime + deltaTime, clip.Length);
        if (StateTime >= clip.Length - World.TimeEpsilon)
        {
            StateTime = clip.Length;
            IsPlaying = false;
        }

        Apply();
        return IsPlaying;
    }

    private void Apply()
    {
        var t = StateTime;
        foreach (var b in bindings)
        {
            if (b.Owner.IsDestroyed)
            {
                continue;
            }

            b.Write(b.Target, b.Curve.Evaluate(b.Channel, t));
        }
    }

    private Binding[] Bind(AnimationClip played)
    {
        var list = new List<Binding>();
        foreach (var curve in played.Curves)
        {
            var where = curve.Path.Length == 0 ? Owner : FindPath(Owner, curve.Path);
            var type = AnimatedMembers.ResolveTarget(curve.Component);
            var target = where is null || type is null ? null : AnimatedMembers.FindTarget(where, type);
            if (where is null || type is null || target is null)
            {
                var at = curve.Path.Length == 0 ? Owner.Name : $"{Owner.Name}/{curve.Path}";
                Log.Warning($"Animation \"{played.Name}\": no {curve.Component} on '{at}'; {curve.Component}.{curve.Property} is not animated.");
                continue;
            }

            var writers = AnimatedMembers.GetChannelWriters(type, curve.Property, curve.Arity, out var problem);
            if (writers is null)
            {
                Log.Warning($"Animation \"{played.Name}\": {problem}.");
                continue;
            }

            for (var ch = 0; ch < writers.Length; ch++)
            {
                list.Add(new Binding(where, target, writers[ch], curve, ch));
            }
        }

        return list.ToArray();
    }

    /// <summary>Follows "Child/Grandchild" by exact names below <paramref name="from"/>.</summary>
    private static SceneObject? FindPath(SceneObject from, string path)
    {
        var node = from.Node;
        foreach (var part in path.Split('/'))
        {
            var next = node.FindChild(part);
            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node.Owner;
    }

    private readonly record struct Binding(SceneObject Owner, object Target, Action<object, float> Write, AnimationCurve Curve, int Channel);
}
