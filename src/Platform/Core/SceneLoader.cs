namespace Knotless.Platform;

/// <summary>Scene changes by name.</summary>
public static class SceneLoader
{
    /// <summary>Replaces the running scene with the named one at the end of the frame; kept objects stay.</summary>
    public static void Load(string name) => Engine.RequireWorld().LoadScene(name);

    /// <summary>Whether a scene file of this name is in the content folder.</summary>
    public static bool Exists(string name) =>
        !string.IsNullOrEmpty(name) && ContentLibrary.Current.FindFile(name, SceneFiles.SceneSuffix) is not null;

    public static string? CurrentSceneName => Engine.World?.CurrentSceneName;

    /// <summary>The scene that ran before the current one; null while the first scene runs.</summary>
    public static string? PreviousSceneName => Engine.World?.PreviousSceneName;
}
