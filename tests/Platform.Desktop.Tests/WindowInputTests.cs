/*
 * Feeds PointerTracker one mouse state per frame and checks the touch it reports, then checks the
 * window size WindowSizing.Fit picks for a monitor. The tracker carries the press from one frame
 * to the next, so the order of Frame calls within a test matters.
 */
using System.Numerics;

namespace Knotless.Platform.Desktop.Tests;

public class WindowInputTests
{
    private readonly PointerTracker tracker = new();

    /// <summary>
    /// Each call fills a new InputState, so the result holds this frame's touches only.
    /// </summary>
    private Touch[] Frame(Vector2 position, bool pressed, bool held, bool released)
    {
        var input = new InputState();
        tracker.Fill(input, position, pressed, held, released);
        return input.Touches.ToArray();
    }

    [Fact]
    public void The_mouse_is_one_touch_through_its_phases()
    {
        var p = new Vector2(10, 20);
        Assert.Empty(Frame(p, false, false, false));
        Assert.Equal(TouchPhase.Began, Frame(p, true, true, false).Single().Phase);
        Assert.Equal(TouchPhase.Stationary, Frame(p, false, true, false).Single().Phase);
        var moved = Frame(new Vector2(15, 20), false, true, false).Single();
        Assert.Equal((TouchPhase.Moved, new Vector2(15, 20), 0), (moved.Phase, moved.Position, moved.FingerId));
        Assert.Equal(TouchPhase.Ended, Frame(new Vector2(15, 20), false, false, true).Single().Phase);
        Assert.Empty(Frame(p, false, false, false));
    }

    [Fact]
    public void A_click_inside_one_frame_still_begins_then_ends()
    {
        var p = new Vector2(1, 1);
        Assert.Equal(TouchPhase.Began, Frame(p, true, false, true).Single().Phase);
        // The release came with the press, and a touch reports one phase per frame, so the end
        // follows a frame later although no flag is set.
        Assert.Equal(TouchPhase.Ended, Frame(p, false, false, false).Single().Phase);
        Assert.Empty(Frame(p, false, false, false));
    }

    [Fact]
    public void A_lost_release_ends_the_touch()
    {
        var p = new Vector2(1, 1);
        Frame(p, true, true, false);
        Assert.Equal(TouchPhase.Ended, Frame(p, false, false, false).Single().Phase);
    }

    /// <summary>
    /// The sizes are 9:16 at 85% of the monitor's height (1080 gives 918 by 516), or at 95% of its
    /// width where that is tighter (800 gives 760 by 1351). A monitor of 0 by 0 gets 540 by 960.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 918, 1632)]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(800, 2400, 760, 1351)]
    [InlineData(0, 0, 540, 960)]
    public void The_window_is_portrait_and_fits_the_monitor(int mw, int mh, int w, int h) =>
        Assert.Equal((w, h), WindowSizing.Fit(mw, mh));
}
