namespace Knotless.Platform;

/// <summary>A snapshot of a device: its name, the voices playing and how many plays it has started.</summary>
public sealed record AudioReport(string Device, bool Audible, IReadOnlyList<AudioReport.Voice> Playing, int PlaysStarted)
{
    public sealed record Voice(string Clip, bool Loop, float Volume);
}
