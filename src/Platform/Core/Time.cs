namespace Knotless.Platform;

/// <summary>Game time as the frame loop advances it.</summary>
public static class Time
{
    /// <summary>Seconds of the current frame.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Seconds since the engine started, including the current frame.</summary>
    public static float SinceStart => (float)SinceStartPrecise;

    /// <summary>Accumulated in double so long sessions and scheduled calls keep exact frame timing.</summary>
    public static double SinceStartPrecise { get; internal set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Frames per second the window aims for; -1 leaves it to the backend (60).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static int EffectiveFrameRate => TargetFrameRate > 0 ? TargetFrameRate : 60;

    internal static void Reset()
    {
        DeltaTime = 0;
        SinceStartPrecise = 0;
        FrameCount = 0;
        TargetFrameRate = -1;
    }
}
