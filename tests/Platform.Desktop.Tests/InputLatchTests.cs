namespace Knotless.Platform.Desktop.Tests;

public class InputLatchTests
{
    /// <summary>
    /// Polls between frames, each "d" (the button went down) or "u" (it went up), frames split by "|";
    /// the frames' button as the UI sees it, each "P" pressed, "H" held, "R" released or "-" nothing.
    /// </summary>
    [Theory]
    [InlineData("du", "PR")]
    [InlineData("d|.|u", "PH|H|R")]
    [InlineData("d|ud", "PH|R|PH")]
    [InlineData("dudu", "PR|PR")]
    [InlineData("dud|u", "PR|PR")]
    [InlineData(".|.", "-|-")]
    public void Each_frame_gets_one_press_and_one_release_in_the_order_they_came(string polls, string frames)
    {
        var latch = new InputLatch();
        var seen = new List<string>();
        var down = false;
        foreach (var frame in polls.Split('|'))
        {
            foreach (var poll in frame)
            {
                down = poll == 'd' || (poll != 'u' && down);
                latch.RecordButton(poll == 'd', poll == 'u', down);
            }

            seen.Add(Show(latch.TakeButton()));
        }

        // Frames with nothing left to deliver follow until the latch is empty.
        while (seen.Count < frames.Split('|').Length)
        {
            seen.Add(Show(latch.TakeButton()));
        }

        Assert.Equal(frames, string.Join('|', seen));
    }

    [Fact]
    public void Wheel_keys_and_characters_of_every_poll_reach_the_frame_once()
    {
        var latch = new InputLatch();
        latch.RecordWheel(1);
        latch.RecordKey(Key.Enter);
        latch.RecordCharacter('K');
        latch.RecordWheel(-3);
        latch.RecordCharacter(0x1F600);
        latch.RecordKey(Key.Enter);

        var input = new InputState();
        latch.TakeRest(input);
        Assert.Equal(-2, input.WheelDelta);
        Assert.Equal([Key.Enter], input.KeysDown);
        Assert.Equal("K\U0001F600", new string([.. input.TypedText]));

        var next = new InputState();
        latch.TakeRest(next);
        Assert.Equal(0, next.WheelDelta);
        Assert.Empty(next.KeysDown);
        Assert.Empty(next.TypedText);
    }

    [Fact]
    public void A_close_request_seen_by_any_poll_is_kept()
    {
        var latch = new InputLatch();
        Assert.False(latch.QuitRequested);
        latch.RecordQuit();
        latch.TakeButton();
        Assert.True(latch.QuitRequested);
    }

    private static string Show((bool Pressed, bool Held, bool Released) b)
    {
        var text = (b.Pressed ? "P" : "") + (b.Held ? "H" : "") + (b.Released ? "R" : "");
        return text.Length == 0 ? "-" : text;
    }
}
