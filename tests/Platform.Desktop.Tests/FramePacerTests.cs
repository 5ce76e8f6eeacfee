/*
 * Checks the frame timing on a simulated clock, so the results do not depend on the machine's
 * speed. The pacer gets two functions, one to read the time and one to sleep, and both move the
 * clock field forward; a test moves it too, to stand for work or a stall.
 */
namespace Knotless.Platform.Desktop.Tests;

public class FramePacerTests
{
    private double clock;

    // Sleeping takes a little over a millisecond, as it does on Linux; reading the clock takes a moment too.
    private FramePacer Pacer() => new(() => clock += 0.00001, () => clock += 0.00106);

    [Fact]
    public void While_waiting_for_the_next_frame_input_is_polled_about_every_millisecond()
    {
        var pacer = Pacer();
        var polls = new List<double>();
        pacer.WaitForNextFrame(60, () => polls.Add(clock));
        // The first frame only starts the rhythm; the second is measured.
        polls.Clear();
        var start = clock;
        pacer.WaitForNextFrame(60, () => polls.Add(clock));

        Assert.InRange(clock - start, 1 / 60.0 - 0.0001, 1 / 60.0 + 0.0011);
        // A period of 16.7 ms, at roughly 1.07 ms for each sleep and clock reading, leaves room
        // for about 15 polls.
        Assert.InRange(polls.Count, 14, 16);
        Assert.All(polls.Zip(polls.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.001, 0.0012));
    }

    [Fact]
    public void Without_a_frame_rate_it_does_not_wait_and_after_a_stall_it_does_not_rush()
    {
        var pacer = Pacer();
        var start = clock;
        pacer.WaitForNextFrame(0, () => Assert.Fail("no poll without a wait"));
        Assert.True(clock - start < 0.001);

        pacer.WaitForNextFrame(60, () => { });
        // A stall of 120 periods: the late frame passes at once, and the next waits a full period
        // instead of catching up.
        clock += 2;
        var before = clock;
        pacer.WaitForNextFrame(60, () => { });
        Assert.True(clock - before < 0.001, "a late frame is not held back further");
        before = clock;
        pacer.WaitForNextFrame(60, () => { });
        Assert.InRange(clock - before, 1 / 60.0 - 0.0001, 1 / 60.0 + 0.0011);
    }

    [Fact]
    public void The_first_frame_is_not_held_back_and_the_second_is_due_a_period_after_it()
    {
        var pacer = Pacer();
        var start = clock;
        pacer.WaitForNextFrame(60, () => Assert.Fail("no wait after the first frame"));
        Assert.True(clock - start < 0.001);

        // Work counts towards the period: after these 5 ms only about 11.7 are left to wait.
        clock += 0.005;
        pacer.WaitForNextFrame(60, () => { });
        Assert.InRange(clock - start, 1 / 60.0 - 0.0001, 1 / 60.0 + 0.0011);
    }
}
