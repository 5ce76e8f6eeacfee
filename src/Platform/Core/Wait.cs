namespace Knotless.Platform;

/// <summary>Wait instructions a stepped routine can yield. Yielding null (or any other value) waits one frame.</summary>
public static class Wait
{
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    private sealed class EndOfFrameMarker
    {
    }
}
