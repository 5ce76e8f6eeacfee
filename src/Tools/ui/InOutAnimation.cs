namespace TOOLS;

/// <summary>
/// Plays an in-animation before its first frame and an out-animation on request (a form's close),
/// each through the animator beside it, and fires an event when each has run its length.
/// </summary>
public class InOutAnimation : Component
{
    /// <summary>What <see cref="Play"/> answers when the requested clip is not set.</summary>
    public const float NoClipDuration = 0.02f;

    public AnimationClip? inAni;
    public AnimationClip? outAni;
    public EditorEvent inEvent = new();
    public EditorEvent outEvent = new();

    [RuntimeOnly]
    public Animator? animator;

    protected override void WhenCreated() => animator = GetComponent<Animator>();

    protected override void BeforeFirstFrame() => Play(false);

    /// <summary>Plays the out- (true) or in-animation (false) and schedules its event; the clip's length, or 0.02 s without a clip.</summary>
    public float Play(bool isOutAni)
    {
        if (isOutAni && outAni.IsAlive())
        {
            CallLater(nameof(RunOutEvent), outAni.Length);
            PlayState(outAni);
            return outAni.Length;
        }

        if (!isOutAni && inAni.IsAlive())
        {
            PlayState(inAni);
            CallLater(nameof(RunInEvent), inAni.Length);
            return inAni.Length;
        }

        return NoClipDuration;
    }

    public void RunInEvent() => inEvent?.Invoke();

    public void RunOutEvent() => outEvent?.Invoke();

    private void PlayState(AnimationClip clip)
    {
        if (animator.IsAlive())
        {
            animator.Play(clip.Name);
        }
        else
        {
            Log.Error($"InOutAnimation on '{Owner.Name}' has no animator to play \"{clip.Name}\".");
        }
    }
}
