/*
 * Checks how CustomScrollView recycles a few loop items over many slots as the content moves,
 * whether by notification, jump, tween or drag. Slots are 100 units long and the view 500, so 100
 * slots end at an offset of 9,500. Followed by notifications, a window of five that starts at slot
 * k moves forward once the offset exceeds 100k + 250, and back once it drops below 100k + 150.
 * Jumps instead start the window at the target slot, as far as the list's end allows.
 */
using System.Numerics;

namespace Knotless.Tools.Tests;

public sealed class CustomScrollViewScrollingTests
{
    /// <summary>
    /// Lists the slot numbers a window should show; the default of five matches the five loop items
    /// used in these tests.
    /// </summary>
    private static int[] Window(int from, int n = 5) => [.. Enumerable.Range(from, n)];

    [Fact]
    public void An_up_down_list_moves_one_item_to_the_far_end_as_each_threshold_is_passed()
    {
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);
        var first = s.Item(0);

        s.ScrollTo(250);
        // Exactly 250 is still inside the first window and 251 is past it. The same limit applies
        // on the way back, where 250 keeps the window and 249 returns it, so resting on the limit
        // cannot make items flip to and fro.
        Assert.Equal(Window(0), s.Shown);
        s.ScrollTo(251);
        Assert.Equal(Window(1), s.Shown);
        // The item that left slot 0 is reused for slot 5: it is told its new number and is moved
        // under that placeholder.
        Assert.Equal(5, first.shown[^1]);
        Assert.Same(s.List.blankItems[5], first.Node.Parent);

        s.ScrollTo(350);
        Assert.Equal(Window(1), s.Shown);
        s.ScrollTo(351);
        Assert.Equal(Window(2), s.Shown);
        s.ScrollTo(349);
        Assert.Equal(Window(1), s.Shown);

        s.ScrollTo(250);
        Assert.Equal(Window(1), s.Shown);
        s.ScrollTo(249);
        Assert.Equal(Window(0), s.Shown);
        Assert.Equal(0, first.shown[^1]);
        Assert.Equal(s.List.blankItems[0].CanvasRect.Center, first.Owner.Rect!.CanvasRect.Center);
    }

    [Fact]
    public void One_long_move_between_two_notifications_ends_in_the_window_small_steps_reach()
    {
        using var stepped = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);
        for (var d = 50; d <= 1000; d += 50)
        {
            stepped.ScrollTo(d);
        }

        using var flung = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);
        flung.ScrollTo(1000);

        // At 1,000 the window starting at 7 has passed its limit of 950, while the one starting at
        // 8 has not reached 1,050. A single move must therefore recycle eight items in one
        // notification.
        Assert.Equal(Window(8), stepped.Shown);
        Assert.Equal(stepped.Shown, flung.Shown);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-300, 2)]
    [InlineData(0, 0)]
    [InlineData(-300, 0)]
    public void A_fling_from_the_middle_back_past_the_first_slot_brings_the_window_home(float to, int heads)
    {
        // Heads of 60 units put the start of the slots at 120: a fling to the top lands before it, in one notification.
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5, heads: heads);
        for (var d = 100; d <= 3000; d += 100)
        {
            s.ScrollTo(d);
        }

        // Makes sure the window really left the start, or the return checked below would prove
        // nothing.
        Assert.NotEqual(Window(0), s.Shown);
        s.ScrollTo(to);
        // The extra frames let the content come back from a target such as -300, which lies before
        // its start, before the window is read.
        s.W.Step(30);
        Assert.Equal(Window(0), s.Shown);
    }

    [Fact]
    public void A_notification_without_movement_moves_nothing_but_is_recorded()
    {
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);
        // An offset of 400 would call for the window starting at 2, but the notification below
        // repeats the starting Y of 1. In a vertical list a change in X alone is no movement.
        s.Content.AnchoredPosition = new Vector2(0, 400);

        s.List.OnValueChanged(new Vector2(0.3f, 1));

        Assert.Equal(Window(0), s.Shown);
        Assert.Equal(new Vector2(0.3f, 1), s.List.lastPos);
    }

    [Fact]
    public void Nothing_moves_past_either_end_of_the_list()
    {
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);

        s.List.JumpToPercentage(1);
        s.W.Step(2);
        Assert.Equal(Window(95), s.Shown);
        // The full jump aims at 10,000, and the scroll area brings the content back to 9,500, the
        // total length less the view.
        Assert.Equal(9500, s.Content.AnchoredPosition.Y, 1);
        s.List.JumpRefresh(3);
        // The reported Y runs from 1 at the start of this list to 0 at its end, so a slightly
        // smaller value is a move forward, where there is no slot 100 to take an item.
        s.List.OnValueChanged(s.List.lastPos - new Vector2(0, 0.01f));
        Assert.Equal(Window(95), s.Shown);

        s.List.JumpToPercentage(0);
        s.W.Step(2);
        Assert.Equal(Window(0), s.Shown);
        s.List.JumpRefresh(-3);
        s.List.OnValueChanged(s.List.lastPos + new Vector2(0, 0.01f));
        Assert.Equal(Window(0), s.Shown);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Percentage_jumps_are_clamped_to_the_list(float per, float clamped)
    {
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);

        s.List.JumpToPercentage(per);

        Assert.Equal(10_000 * clamped, s.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_plain_jump_is_not_clamped_but_the_scroll_area_brings_the_content_back()
    {
        using var s = new ScrollListWorld(ScrollType.down_up, slots: 100, loops: 5);

        s.List.Jump(1.5f);
        // The content of a down_up list moves downwards as it scrolls, so offsets are negative:
        // 1.5 times 10,000 gives -15,000 until the next frame pulls it back.
        Assert.Equal(-15_000, s.Content.AnchoredPosition.Y, 1);

        s.W.Step();
        Assert.Equal(-9_500, s.Content.AnchoredPosition.Y, 1);
        Assert.Equal(Window(95), s.Shown);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void Jumping_to_a_child_brings_its_leading_edge_centre_or_trailing_edge_to_the_start(float sideOffset, float along)
    {
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);

        s.List.JumpToIndex(10, sideOffset);

        // Child 10 starts at 1,000. An offset of 0.5 adds half a slot and gives 1,050, while 2 is
        // clamped to 1 and gives 1,100.
        Assert.Equal(1000 + (along * ScrollListWorld.Slot), s.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_child_number_that_does_not_exist_moves_nothing()
    {
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);

        // Children are numbered 0 to 99 here, so 100 and -1 are the nearest numbers outside the
        // list on either side.
        s.List.JumpToIndex(100, 0);
        s.List.ScrollToIndex(-1, 1, 0);
        s.W.Step(70);

        Assert.Equal(Vector2.Zero, s.Content.AnchoredPosition);
        Assert.Null(s.List.GetItem(100));
    }

    [Fact]
    public void Scrolling_with_no_time_jumps_and_with_time_tweens_leaving_recycling_to_the_notifications()
    {
        using var jumped = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);
        jumped.List.ScrollToPercentage(0.5f, 0);
        Assert.Equal(5000, jumped.Content.AnchoredPosition.Y, 1);
        // A jump to 5,000 starts the window at slot 50 itself. The tween to the same place ends at
        // 48, since notifications stop moving items once 5,000 is within the limit of 5,050.
        Assert.Equal(Window(50), jumped.Shown);

        using var tweened = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);
        tweened.List.ScrollToPercentage(0.5f, 0.5f);
        Assert.Equal(0, tweened.Content.AnchoredPosition.Y);
        Assert.Equal(Window(0), tweened.Shown);
        Assert.True(Tweens.IsTweening(tweened.Content));

        tweened.W.StepSeconds(0.6f);
        Assert.Equal(5000, tweened.Content.AnchoredPosition.Y, 1);
        Assert.Equal(Window(48), tweened.Shown);
    }

    [Fact]
    public void A_tweened_scroll_to_the_end_never_leaves_the_content_past_it_when_a_frame_is_drawn()
    {
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 100, loops: 5);
        var reported = new List<float>();
        s.Area.onValueChanged.AddListener(p => reported.Add(p.Y));

        s.List.ScrollToPercentage(1, 0.5f);
        for (var frame = 0; frame < 40; frame++)
        {
            s.W.Step();
            // Checked after each frame, not only at the end, because a tween to 100% aims at
            // 10,000 and would otherwise show the content past 9,500.
            Assert.InRange(s.Content.AnchoredPosition.Y, 0, 9500.01f);
        }

        Assert.Equal(9500, s.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0, reported[^1], 4);

        // Followed by the notifications alone, the window sits around the view's leading edge (D = 9,500).
        Assert.Equal(Window(93), s.Shown);
    }

    [Theory]
    [InlineData(ScrollType.down_up)]
    [InlineData(ScrollType.up_down)]
    [InlineData(ScrollType.left_right)]
    [InlineData(ScrollType.right_left)]
    public void In_every_direction_a_jump_to_the_middle_brings_that_slot_to_the_start_of_the_view(ScrollType type)
    {
        using var s = new ScrollListWorld(type, slots: 100, loops: 5);

        s.List.JumpToPercentage(0.5f);
        s.W.Step(2);

        Assert.Equal(Window(50), s.Shown);
        var view = s.Area.Owner.Rect!.CanvasRect;
        var slot = s.List.blankItems[50].CanvasRect;
        // Picks the edge where each direction begins. Y grows upwards, so up_down starts at YMax
        // and down_up at Y.
        var (edge, start) = type switch
        {
            ScrollType.down_up => (slot.Y, view.Y),
            ScrollType.up_down => (slot.YMax, view.YMax),
            ScrollType.left_right => (slot.X, view.X),
            _ => (slot.XMax, view.XMax),
        };
        Assert.Equal(start, edge, 1);
        foreach (var (rt, shown) in s.List.loopItems)
        {
            Assert.Same(s.List.blankItems[shown], rt.Parent);
            Assert.Equal(s.List.blankItems[shown].CanvasRect.Center, rt.CanvasRect.Center);
        }
    }

    [Theory]
    [InlineData(ScrollType.down_up, 0, -1)]
    [InlineData(ScrollType.up_down, 0, 1)]
    [InlineData(ScrollType.left_right, -1, 0)]
    [InlineData(ScrollType.right_left, 1, 0)]
    public void Dragging_forward_and_back_keeps_the_window_consecutive_and_around_the_view(ScrollType type, int dx, int dy)
    {
        using var s = new ScrollListWorld(type, slots: 100, loops: 5);
        var centre = s.Area.Owner.Rect!.ScreenRect.Center;
        var forward = new Vector2(dx, dy) * 200;

        // The pointer travels 400 units, past the limit of 350 but not 450, which leaves the
        // window at 2. Dragging back 100 gives 300, below 350 but not below 250, so one item
        // returns.
        s.W.DragFromTo(centre - forward, centre + forward, steps: 4);
        Assert.Equal(Window(2), s.Shown);

        s.W.DragFromTo(centre + forward, centre + (forward * 0.5f), steps: 2);
        Assert.Equal(Window(1), s.Shown);
    }
}
