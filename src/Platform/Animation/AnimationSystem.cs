/*
 * Holds the animators in play and advances each one per step, dropping those that are destroyed,
 * have ended or throw. Animator.Play enters an animator through Add, and its Advance result
 * decides whether it stays. Step compacts the list in place, so the remaining animators keep their
 * order.
 */
namespace Knotless.Platform;

/// <summary>Steps the animators that are playing, once per frame after the tweens.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator> playing = [];

    public int Order => 10;

    public int PlayingCount => playing.Count;

    internal void Add(Animator animator)
    {
        // The flag spares a list search and keeps a replayed animator from being advanced twice
        // per frame.
        if (!animator.InSystem)
        {
            animator.InSystem = true;
            playing.Add(animator);
        }
    }

    public void Step(float deltaTime)
    {
        // Animators played during this loop are appended and wait for the next frame.
        var count = playing.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var a = playing[read];
            bool keep;
            try
            {
                keep = !a.IsDestroyed && a.Advance(deltaTime);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Animator on '{a.Name}'");
                keep = false;
            }

            if (keep)
            {
                playing[write++] = a;
            }
            else
            {
                // Without this reset, a later Play could not add the animator again.
                a.InSystem = false;
            }
        }

        // Closes the gap before the late arrivals: if one of three ended and one was appended, the
        // newcomer moves from index 3 to 2.
        for (var read = count; read < playing.Count; read++)
        {
            playing[write++] = playing[read];
        }

        playing.RemoveRange(write, playing.Count - write);
    }
}
