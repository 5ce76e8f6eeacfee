namespace Knotless.Platform;

/// <summary>
/// Replaces the running scene: the new one is built from its file first, so a scene that cannot be
/// read leaves the running one as it was; then every object not kept across scenes is destroyed.
/// </summary>
internal sealed class SceneSwitch(World world, Destruction destruction)
{
    private string? pending;

    public string? CurrentSceneName { get; private set; }

    public string? PreviousSceneName { get; private set; }

    public event Action<string>? Loaded;

    /// <summary>The switch happens at the end of the frame.</summary>
    public void Request(string name) => pending = name;

    public void SwitchIfRequested()
    {
        if (pending is not null)
        {
            SwitchNow(pending);
        }
    }

    public void SwitchNow(string name)
    {
        pending = null;
        SceneObject[] built;
        try
        {
            built = SceneFiles.BuildScene(name);
            StartupTrace.Mark("scene built: " + name);
        }
        catch (AssetFileException ex)
        {
            Log.Error(ex.Message);
            return;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Scene '{name}' could not be built");
            return;
        }

        foreach (var root in world.RootsNow())
        {
            if (!root.KeptAcrossScenes)
            {
                destruction.DestroyNow(root);
            }
        }

        PreviousSceneName = CurrentSceneName;
        CurrentSceneName = name;
        foreach (var root in built)
        {
            world.Adopt(root, null, false);
        }

        try
        {
            Loaded?.Invoke(name);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "SceneLoaded");
        }
    }
}
