namespace Knotless.App;

/// <summary>The scene a run starts in when no --scene is given.</summary>
public static class FirstScene
{
    public const string Name = PlaceholderPainter.SceneName;
}
