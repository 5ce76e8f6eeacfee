namespace Knotless.Platform;

/// <summary>Work the engine steps after scheduled calls each frame (tweens, animations).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }

    void Step(float deltaTime);

    /// <summary>Drops whatever belongs to the destroyed object.</summary>
    void Forget(SceneObject destroyed)
    {
    }
}
