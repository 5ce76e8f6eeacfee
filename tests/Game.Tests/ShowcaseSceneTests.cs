/*
 * Works the showcase scene through its own buttons, input field, wheel and drags, and checks what
 * the lists, labels, character and arc line then show. The constructor loads the scene into a
 * fresh test world and steps two frames before it looks up the control and the canvas that the
 * tests share. Input goes in through the world or a button's click, frames are stepped where the
 * effect needs them, and AssertRowsCoverTheView then compares the live rows with the placeholders
 * in view.
 */
using System.Numerics;

namespace Knotless.Game.Tests;

/// <summary>The showcase scene from its real files, headless on a 720 × 1280 screen.</summary>
public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly ShowcaseControl control;
    private readonly SceneObject canvas;

    public ShowcaseSceneTests()
    {
        w.LoadScene("Showcase");
        w.Step(2);
        control = SceneObject.RootObjects.Select(o => o.GetComponent<ShowcaseControl>()).Single(c => c is not null)!;
        canvas = SceneObject.RootObjects.Single(o => o.Name == "UICanvas");
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looked up anew on each use, so it follows a direction button to the next list. Single throws
    /// unless exactly one list is active in the hierarchy.
    /// </summary>
    private CustomScrollView Shown => control.lists.Single(l => l!.Owner.ActiveInHierarchy)!;

    private T Part<T>(string name)
        where T : Component => NodeHelper.GetTheChildNodeComponentScript<T>(canvas, name)!;

    /// <summary>
    /// The slots that the live rows carry at this moment, sorted, because the dictionary promises
    /// no order; the first is therefore the lowest row shown.
    /// </summary>
    private int[] Slots => [.. Shown.loopItems.Values.Order()];

    /// <summary>Fails unless the rows show consecutive slots and every placeholder the view shows carries one.</summary>
    private void AssertRowsCoverTheView()
    {
        var list = Shown;
        var rows = canvas.GetComponentsInChildren<ShowcaseRow>();
        Assert.Equal(list.loopItemPrefabs.Count, rows.Count);
        // With 16 rows and a lowest slot of 20, the slots must be exactly 20 to 35: a gap or a
        // duplicate fails.
        Assert.Equal(Enumerable.Range(Slots[0], rows.Count), Slots);
        var view = list.scrollRect!.Owner.Rect!.CanvasRect;
        for (var slot = 0; slot < list.blankItems.Count; slot++)
        {
            var r = list.blankItems[slot].CanvasRect;
            // An overlap of one unit or less does not count, so a placeholder that only touches
            // the view's edge needs no row.
            if (r.Intersect(view) is { Width: > 1, Height: > 1 })
            {
                var row = Assert.Single(list.blankItems[slot].Children).Owner.GetComponent<ShowcaseRow>()!;
                Assert.Equal(slot, row.Slot);
            }
        }
    }

    [Fact]
    public void Only_the_shown_list_is_built_with_its_handful_of_live_rows()
    {
        Assert.Equal(ScrollType.up_down, Shown.scrollType);
        Assert.Equal(10_000, Shown.GetBlankItemsCount());
        AssertRowsCoverTheView();
        Assert.All(control.lists.Where(l => l != Shown), l => Assert.Empty(l!.blankItems));
        Assert.Contains("16 rows alive, showing 0–15 of 10,000", control.status!.text, StringComparison.Ordinal);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Wheel_and_drag_over_the_list_keep_the_rows_consecutive_and_on_screen()
    {
        var view = Shown.scrollRect!.Owner.Rect!.ScreenRect;
        for (var i = 0; i < 40; i++)
        {
            w.WheelAt(view.Center.X, view.Center.Y, -3);
        }

        AssertRowsCoverTheView();
        Assert.True(Slots[0] > 20, $"the wheel scrolled on: {Slots[0]}");

        w.DragFromTo(view.Center - new Vector2(0, 200), view.Center + new Vector2(0, 250), steps: 2);
        AssertRowsCoverTheView();
        w.DragFromTo(view.Center + new Vector2(0, 250), view.Center - new Vector2(0, 250), steps: 1);
        AssertRowsCoverTheView();
    }

    [Theory]
    [InlineData("Jump50", 0, 0.5f)]
    [InlineData("Jump100", 0, 1f)]
    [InlineData("Scroll50", 60, 0.5f)]
    public void The_jump_and_scroll_buttons_take_the_list_to_their_fraction(string button, int frames, float fraction)
    {
        Part<Button>(button).Click();
        w.Step(frames + 2);

        // The scroll position is 1 at the top and 0 at the bottom, hence the subtraction: Jump100
        // must leave it at 0, and 1 - 0 gives the fraction 1. Two decimals are compared.
        Assert.Equal(fraction, 1 - Shown.scrollRect!.VerticalNormalizedPosition, 2);
        AssertRowsCoverTheView();
    }

    [Fact]
    public void A_typed_row_comes_to_the_top_of_the_view_and_a_bad_one_gets_a_hint()
    {
        var field = Part<InputField>("RowField");
        field.Text = "1234";
        Part<Button>("JumpRow").Click();
        w.Step(2);

        var view = Shown.scrollRect!.Owner.Rect!.CanvasRect;
        Assert.Equal(view.YMax, Shown.blankItems[1234].CanvasRect.YMax, 1);
        AssertRowsCoverTheView();

        // Rows count from 0, so with 10,000 of them this number is the first one past the end.
        field.Text = "10000";
        Part<Button>("JumpRow").Click();
        w.Step();
        Assert.Equal("Type a row number from 0 to 9999", control.status!.text);
    }

    [Fact]
    public void Each_direction_button_shows_its_own_list()
    {
        Part<Button>("Dir_left_right").Click();
        w.Step(2);

        Assert.Equal(ScrollType.left_right, Shown.scrollType);
        Assert.Equal(14, Shown.loopItems.Count);
        Assert.Equal(control.selectedColor, Part<Image>("Dir_left_right").color);
        Assert.Equal(control.idleColor, Part<Image>("Dir_up_down").color);
        Part<Button>("Jump50").Click();
        w.Step(2);
        AssertRowsCoverTheView();
    }

    [Fact]
    public void The_character_plays_its_intro_once_then_loops_and_the_arc_line_runs_through_the_collider_points()
    {
        var knotty = Part<SkeletonGraphic>("Knotty");
        Assert.Equal("intro", knotty.AnimationState.GetCurrent(0)!.Animation.Name);
        w.StepSeconds(1.5f);
        Assert.Equal(("idle", true), (knotty.AnimationState.GetCurrent(0)!.Animation.Name, knotty.AnimationState.GetCurrent(0)!.Loop));

        Assert.Equal(3, control.arc!.edgeCollider!.points.Count);
        Part<Button>("NextArc").Click();
        // No frame is stepped after the click: the collider points, the line and the label must
        // all have changed by the time Click returns.
        Assert.Equal(7, control.arc.edgeCollider.points.Count);
        Assert.Equal(control.arc.edgeCollider.points.Select(p => new Vector3(p, 0)), control.arcLine!.positions);
        Assert.Equal("Arc: 180°, 7 points", Part<TextLabel>("ArcLabel").text);
    }
}
