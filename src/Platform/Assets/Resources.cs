namespace Knotless.Platform;

/// <summary>
/// Built-in resources: files under the "resources" folder of the content copied beside the executable,
/// loaded by their path below that folder without extension ("AdUnitIdSettings", "forms/help").
/// </summary>
public static class Resources
{
    public const string FolderName = "resources";

    public static T? Load<T>(string path)
        where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> of class <paramref name="type"/>; none when missing, refused or unreadable.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (!BundlePaths.TryNormalize(path, out _, out var error))
        {
            if (!string.IsNullOrEmpty(path))
            {
                Log.Warning($"Resource path refused: {error}.");
            }

            return null;
        }

        try
        {
            return ContentLibrary.Current.LoadAtPath(FolderName + "/" + path.Replace('\\', '/'), type);
        }
        catch (AssetFileException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Lets go of every loaded resource and bundle asset that nothing else references; the memory is reclaimed
    /// by the runtime's next collection. Assets still in use keep their identity.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        ContentLibrary.Current.ReleaseUnreferenced();
        AssetBundle.ReleaseUnreferencedAssets();
        var done = new AsyncOperation();
        done.CompleteInternal(1f);
        return done;
    }
}
