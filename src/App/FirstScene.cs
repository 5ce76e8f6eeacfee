namespace Knotless.App;

/// <summary>The scene a run starts in when no --scene is given.</summary>
public static class FirstScene
{
    /// <summary>A title and a small tangle, standing in until the game's preload scene exists.</summary>
    public const string Name = "Placeholder";
}
