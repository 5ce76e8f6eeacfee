namespace Knotless.Platform;

/// <summary>Steps the live skeleton graphics once per frame, after the clip animations.</summary>
public sealed class SkeletonAnimations : IFrameSystem
{
    private readonly List<SkeletonGraphic> live = [];

    public int Order => 20;

    public int Count => live.Count;

    internal void Add(SkeletonGraphic graphic)
    {
        if (!live.Contains(graphic))
        {
            live.Add(graphic);
        }
    }

    internal void Remove(SkeletonGraphic graphic) => live.Remove(graphic);

    public void Step(float deltaTime)
    {
        // By index: a completion handler may enable or disable graphics.
        for (var i = 0; i < live.Count; i++)
        {
            var g = live[i];
            try
            {
                g.Advance(deltaTime);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Skeleton on '{g.Name}'");
            }
        }
    }
}
