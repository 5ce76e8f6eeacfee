namespace Knotless.App;

/// <summary>The scene a run starts in when no --scene is given.</summary>
public static class FirstScene
{
    /// <summary>The start-up screen: it opens the bundles and moves on to the cover.</summary>
    public const string Name = "PreloadScene";
}
