/*
 * Checks how CustomScrollView builds itself: the order and sizes of heads, slots and tails, the
 * layout for each direction, and its events. ScrollListWorld sets up the list, and its authored
 * callback adds listeners before initialisation. The init event comes first and may still change
 * the slot count, then the count is checked against the loop items, the list is built, and the
 * init-over event follows a frame later.
 */
using System.Numerics;

namespace Knotless.Tools.Tests;

public sealed class CustomScrollViewTests
{
    [Fact]
    public void A_down_up_list_puts_its_first_head_at_the_bottom_and_numbers_heads_slots_and_tails()
    {
        using var s = new ScrollListWorld(ScrollType.down_up, slots: 3, loops: 1, heads: 1, tails: 1);

        // In a down_up list the children stand in reverse, so that the first head, as the last
        // child, lies at the bottom. GetItem hides this and counts heads, then slots, then tails:
        // 0 is the head, 1 to 3 the slots, 4 the tail.
        Assert.Equal(["tail_0", "2", "1", "0", "head_0"], s.Content.Children.Select(c => c.Owner.Name));
        Assert.Equal(["head_0", "0", "1", "2", "tail_0"], Enumerable.Range(0, 5).Select(i => s.List.GetItem(i)!.Owner.Name));
        Assert.Null(s.List.GetItem(5));
        Assert.Empty(s.List.allItem);
        // One head of 60 and three slots of 100 make 360; the tail of 40 is counted apart.
        Assert.Equal((60f, 360f, 40f), (s.List.headTotalWH, s.List.headAndBlankTotalWH, s.List.tailTotalWH));
        Assert.Equal((1, 3, 1), (s.List.GetHeadItemsCount(), s.List.GetBlankItemsCount(), s.List.GetTailItemsCount()));

        // Laid out from the bottom: the head, then slot 0 on top of it.
        var head = s.List.GetItem(0)!.CanvasRect;
        var slot0 = s.List.GetItem(1)!.CanvasRect;
        Assert.Equal(s.Content.CanvasRect.Y, head.Y, 2);
        Assert.Equal(head.YMax, slot0.Y, 2);
        var loop = Assert.Single(s.List.blankItems[0].Children);
        Assert.Equal("loop_0", loop.Owner.Name);
        Assert.Equal(slot0.Center, ((UIRect)loop).CanvasRect.Center);
    }

    [Theory]
    [InlineData(ScrollType.down_up, false, 0.5f, 0f, RectLayoutExtend.AnchorsType.stretch_bottom, Alignment.LowerCenter, 0.5f, 0f)]
    [InlineData(ScrollType.up_down, false, 0.5f, 1f, RectLayoutExtend.AnchorsType.stretch_top, Alignment.UpperCenter, 0.5f, 1f)]
    [InlineData(ScrollType.left_right, true, 0f, 0.5f, RectLayoutExtend.AnchorsType.left_stretch, Alignment.MiddleLeft, 0f, 0.5f)]
    [InlineData(ScrollType.right_left, true, 1f, 0.5f, RectLayoutExtend.AnchorsType.right_stretch, Alignment.MiddleRight, 1f, 0.5f)]
    public void Each_direction_sets_up_the_scroll_area_and_the_content_layout(
        ScrollType type, bool horizontal, float pivotX, float pivotY, RectLayoutExtend.AnchorsType anchors, Alignment alignment, float startX, float startY)
    {
        using var s = new ScrollListWorld(type, slots: 20, loops: 3);

        Assert.Equal((horizontal, !horizontal), (s.Area.horizontal, s.Area.vertical));
        Assert.Equal(new Vector2(pivotX, pivotY), s.Content.Pivot);
        Assert.Equal(new Vector2(pivotX, pivotY), s.Area.Owner.Rect!.Pivot);
        // The anchor preset is applied to a spare rectangle and the results are compared, so the
        // test needs no anchor numbers of its own.
        var probe = new SceneObject("probe", uiRect: true).Rect!;
        RectLayoutExtend.SetAnchors(probe, anchors);
        Assert.Equal((probe.AnchorMin, probe.AnchorMax), (s.Content.AnchorMin, s.Content.AnchorMax));
        StackLayoutGroup group = horizontal ? s.Content.Owner.GetComponent<HorizontalLayoutGroup>()! : s.Content.Owner.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal((alignment, false, false), (group.childAlignment, group.childControlWidth, group.childControlHeight));
        Assert.Equal(Vector2.Zero, s.Content.AnchoredPosition);
        Assert.Equal(new Vector2(startX, startY), s.List.lastPos);
    }

    [Fact]
    public void Too_few_slots_log_the_warning_after_the_init_event_and_build_nothing()
    {
        // Starts at -1 so that a listener that never ran cannot pass for one that saw no warnings.
        var warningsAtInit = -1;
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 2, loops: 3, authored: l => l.initEvent.AddListener(_ => warningsAtInit = Log.Warnings.Count));

        Assert.Equal(0, warningsAtInit);
        // Two slots cannot hold three loop items, so the list stops at the warning with neither
        // placeholders nor loop items made.
        Assert.Equal([CustomScrollView.TooFewSlotsWarning], s.W.Warnings);
        Assert.Empty(s.Content.Children);
        Assert.Empty(s.List.loopItems);
    }

    [Fact]
    public void An_init_listener_may_still_change_the_slot_count_but_not_to_zero_or_less()
    {
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 2, loops: 3, authored: l => l.initEvent.AddListener(list =>
        {
            // Two slots would be too few for three loop items, but the 10 set here counts because
            // the check comes after this event. The calls with 0 and -4 are ignored and leave the
            // 10 in place.
            list.SetTotalItemCount(10);
            list.SetTotalItemCount(0);
            list.SetTotalItemCount(-4);
        }));

        Assert.Empty(s.W.Warnings);
        Assert.Equal(10, s.List.GetBlankItemsCount());
        Assert.Equal([0, 1, 2], s.Shown);
    }

    [Fact]
    public void The_init_over_event_comes_one_frame_after_the_list_is_built()
    {
        int built = 0, over = 0;
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 10, loops: 3, authored: l =>
        {
            l.initEvent.AddListener(_ => built = Time.FrameCount);
            // Records the frame only if the ten slots exist by then; -1 would fail the comparison
            // below.
            l.initOverEvent.AddListener(list => over = list.GetBlankItemsCount() == 10 ? Time.FrameCount : -1);
        });

        Assert.Equal(0, over);
        s.W.Step();
        Assert.Equal(built + 1, over);
    }

    [Fact]
    public void Every_loop_item_is_refreshed_twice_with_its_first_slot_and_sits_on_that_placeholder()
    {
        using var s = new ScrollListWorld(ScrollType.up_down, slots: 10, loops: 3);

        for (var i = 0; i < 3; i++)
        {
            var item = s.Item(i);
            // Item i receives its slot number twice during the build, so a refresh handler has to
            // cope with being called again for the same slot.
            Assert.Equal([i, i], item.shown);
            Assert.Equal($"loop_{i}", item.Owner.Name);
            Assert.Same(s.List.blankItems[i], item.Node.Parent);
            Assert.Equal(s.List.blankItems[i].CanvasRect.Center, item.Owner.Rect!.CanvasRect.Center);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void With_a_loop_item_for_every_slot_nothing_ever_moves(int slots)
    {
        using var s = new ScrollListWorld(ScrollType.up_down, slots, loops: slots);
        var start = s.List.lastPos;

        // The content is moved, a notification reports the far end and a full jump follows, yet no
        // item changes slot. Here lastPos also stays at its starting value, so with equal counts
        // the notification is not even recorded.
        s.Content.AnchoredPosition = new Vector2(0, 900);
        s.List.OnValueChanged(new Vector2(0, 0));
        s.List.JumpToPercentage(1);

        Assert.Equal(Enumerable.Range(0, slots), s.Shown);
        Assert.Equal(start, s.List.lastPos);
    }
}
