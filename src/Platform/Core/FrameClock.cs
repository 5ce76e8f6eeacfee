namespace Knotless.Platform;

/// <summary>Game time at one frame; the world replaces it with <see cref="Advance"/> each frame.</summary>
/// <param name="DeltaTime">Seconds of the current frame.</param>
/// <param name="SinceStartPrecise">Seconds since the world started, including the current frame; in double so long sessions and scheduled calls keep exact frame timing.</param>
/// <param name="FrameCount">Frames stepped so far; the first frame is 1.</param>
public readonly record struct FrameClock(float DeltaTime, double SinceStartPrecise, int FrameCount)
{
    public FrameClock Advance(float deltaTime) => new(deltaTime, SinceStartPrecise + deltaTime, FrameCount + 1);
}
