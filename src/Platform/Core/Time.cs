namespace Knotless.Platform;

/// <summary>The running world's game time, for components; after it shuts down, where it stopped.</summary>
public static class Time
{
    /// <summary>Seconds of the current frame.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Seconds since the engine started, including the current frame.</summary>
    public static float SinceStart => (float)Clock.SinceStartPrecise;

    public static double SinceStartPrecise => Clock.SinceStartPrecise;

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public static int FrameCount => Clock.FrameCount;

    /// <summary>Frames per second the window aims for; -1 leaves it to the backend (60). Set on the running world.</summary>
    public static int TargetFrameRate
    {
        get => Engine.World?.TargetFrameRate ?? -1;
        set => Engine.RequireWorld().TargetFrameRate = value;
    }

    public static int EffectiveFrameRate => TargetFrameRate > 0 ? TargetFrameRate : 60;

    private static FrameClock Clock => Engine.Time;
}
