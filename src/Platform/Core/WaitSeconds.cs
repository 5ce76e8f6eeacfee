namespace Knotless.Platform;

/// <summary>Resumes the routine once this many seconds of game time have passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
