namespace Knotless.Platform;

/// <summary>The running program as the game sees it.</summary>
public static class Application
{
    /// <summary>Set once the game has asked to end; the frame loop stops after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    internal static void Reset() => QuitRequested = false;
}
