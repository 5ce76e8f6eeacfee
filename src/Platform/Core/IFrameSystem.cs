namespace Knotless.Platform;

/// <summary>Work the engine steps after scheduled calls each frame (tweens, animations).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }

    void Step(float deltaTime);

    /// <summary>True while the system shows something over the whole scene that takes the keys, as it takes the pointer.</summary>
    bool HoldsKeyboard => false;

    /// <summary>Drops whatever belongs to the destroyed object.</summary>
    void Forget(SceneObject destroyed)
    {
    }
}
