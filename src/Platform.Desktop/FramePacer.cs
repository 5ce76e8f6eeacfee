using System.Diagnostics;

namespace Knotless.Platform.Desktop;

/// <summary>
/// Holds frames to the target rate by waiting itself rather than through the window library, which polls
/// input once a frame and so loses a click that goes down and up between two polls. While it waits it
/// polls about every millisecond.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<double> now;
    private readonly Action sleepAboutAMillisecond;
    private double nextFrame = double.NaN;

    public FramePacer()
        : this(StartClock(), static () => Thread.Sleep(1))
    {
    }

    /// <summary>A pacer on another clock (tests).</summary>
    public FramePacer(Func<double> now, Action sleepAboutAMillisecond)
    {
        this.now = now;
        this.sleepAboutAMillisecond = sleepAboutAMillisecond;
    }

    private static Func<double> StartClock()
    {
        var clock = Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Waits until the next frame is due at <paramref name="frameRate"/> frames a second, calling
    /// <paramref name="poll"/> after every millisecond or so. With a rate of 0 or less it does not wait.
    /// </summary>
    public void WaitForNextFrame(int frameRate, Action poll)
    {
        var t = now();
        if (frameRate <= 0)
        {
            nextFrame = t;
            return;
        }

        // The first frame has no earlier one to keep pace with: the next one is due a period after it, which is now.
        var period = 1.0 / frameRate;
        if (double.IsNaN(nextFrame))
        {
            nextFrame = t;
            return;
        }

        nextFrame += period;

        // A frame that ran late is not made later still; after a stall (a dragged window, a debugger, slow
        // drawing) the frames start afresh from now rather than rush to catch up.
        if (nextFrame < t - period)
        {
            nextFrame = t;
        }

        while (nextFrame - t > 0.001)
        {
            sleepAboutAMillisecond();
            poll();
            t = now();
        }

        // The last fraction of a millisecond is too short to sleep reliably.
        while (now() < nextFrame)
        {
            Thread.SpinWait(64);
        }
    }
}
