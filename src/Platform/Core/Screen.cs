namespace Knotless.Platform;

/// <summary>The size of the window (or of the headless stand-in) in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.World?.ScreenWidth ?? 0;

    public static int Height => Engine.World?.ScreenHeight ?? 0;
}
