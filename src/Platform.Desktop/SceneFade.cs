namespace Knotless.Platform.Desktop;

/// <summary>
/// When the window lays the old scene's last frame over a new one, and how strongly. Only the picture fades:
/// the switch itself, and the input, belong to the new scene from its first frame. A world's first scene,
/// whatever started it, appears at once.
/// </summary>
internal sealed class SceneFade
{
    public const float Duration = 0.3f;

    /// <summary>
    /// The most one frame moves the fade on: the new scene's first frames are often slow ones, and counted in
    /// full they would skip most of it.
    /// </summary>
    public const float LongestStep = 1f / 20;

    private readonly SceneLoadWatch loads;
    private bool drawn;
    private bool changed;
    private float elapsed = Duration;

    public SceneFade() => loads = new SceneLoadWatch(OnSceneLoaded);

    /// <summary>True from a change between scenes until its time is up.</summary>
    public bool IsActive => elapsed < Duration;

    /// <summary>How opaque the old frame is this frame: fully on the change's own frame, then falling fast and settling gently.</summary>
    public float Opacity
    {
        get
        {
            var left = 1 - Math.Clamp(elapsed / Duration, 0, 1);
            return left * left * left;
        }
    }

    /// <summary>Follows the scene loads of <paramref name="world"/>; a world not seen before starts with no fade.</summary>
    public void Watch(World world)
    {
        if (loads.Follow(world))
        {
            drawn = false;
            changed = false;
            elapsed = Duration;
        }
    }

    /// <summary>
    /// True once for each change since the last frame, which then starts the fade: the caller keeps the frame
    /// drawn last to fade from.
    /// </summary>
    public bool TakeChange()
    {
        if (!changed)
        {
            return false;
        }

        changed = false;
        elapsed = 0;
        return true;
    }

    /// <summary>Called once a frame is drawn, with the frame's seconds.</summary>
    public void FrameDrawn(float deltaTime)
    {
        drawn = true;
        if (IsActive)
        {
            elapsed += Math.Clamp(deltaTime, 0, LongestStep);
        }
    }

    /// <summary>Ends the fade at once (the frame it fades from no longer fits the window).</summary>
    public void Stop() => elapsed = Duration;

    // The first scene loaded, or one loaded before anything was drawn, has no frame of an old scene to fade from.
    private void OnSceneLoaded(string scene) => changed |= drawn && loads.World?.PreviousSceneName is not null;
}
