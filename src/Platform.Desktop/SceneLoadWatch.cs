namespace Knotless.Platform.Desktop;

/// <summary>Follows the scene loads of the world the window draws; when a new world comes, the old one is let go.</summary>
internal sealed class SceneLoadWatch(Action<string> onLoaded)
{
    public World? World { get; private set; }

    /// <summary>Starts following <paramref name="world"/>; true when it was not followed already.</summary>
    public bool Follow(World world)
    {
        if (world == World)
        {
            return false;
        }

        if (World is not null)
        {
            World.SceneLoaded -= onLoaded;
        }

        World = world;
        world.SceneLoaded += onLoaded;
        return true;
    }
}
