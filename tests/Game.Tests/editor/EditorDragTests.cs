/*
 * Drives the pointer over the real editor scene to check how drags between points become lines and
 * which lines count as crossing. A press on a point sets startPoint and a line, moves stretch that
 * line, and a release either joins two points or leaves the line pending, with an empty point list
 * in lineRenderers. Pending lines are reused by the next drag. Each test builds its own
 * EditorScene and reads the editor's state after stepping frames, since input takes effect only
 * when a frame runs.
 */
using System.Numerics;

namespace Knotless.Game.Tests.editor;

public sealed class EditorDragTests : IDisposable
{
    private readonly EditorScene s = new();

    public void Dispose() => s.Dispose();

    private MapEditor E => s.Editor;

    private static Color Tint(SceneObject p) => p.GetComponent<SpriteRenderer>()!.color;

    /// <summary>
    /// Follows one drag through its press, move and release. The third point takes no part, so its
    /// tint shows what an unjoined point looks like before and after.
    /// </summary>
    [Fact]
    public void Dragging_from_A_to_B_joins_them_start_then_end_and_tints_both_green()
    {
        var pts = s.Points((-1, 0), (1, 0), (0, 2));
        var (a, b) = (pts[0], pts[1]);
        var template = Tint(pts[2]);

        s.World.PressAt(EditorScene.ScreenOf(a).X, EditorScene.ScreenOf(a).Y);
        // (0, 1) lies on neither point, so the line's loose end has to follow the pointer rather
        // than snap to a point.
        var halfway = EditorScene.ScreenOfWorld(new Vector3(0, 1, 0));
        s.World.MoveTo(halfway.X, halfway.Y);
        s.World.Step(2);
        var line = Assert.Single(E.lineRenderers).Key;
        // The loose end has been through screen space and back, so it is rounded to three decimals
        // before comparing.
        Assert.Equal([a.Node.Position, new Vector3(0, 1, 0)], line.positions.Select(p => Round(p)));
        Assert.Same(a, E.startPoint);

        s.World.ReleaseAt(EditorScene.ScreenOf(b).X, EditorScene.ScreenOf(b).Y);
        s.World.Step();

        Assert.Equal([a, b], E.lineRenderers[line]);
        // No rounding here: once joined, the line must hold the points' own positions, not the
        // place where the pointer was released.
        Assert.Equal([a.Node.Position, b.Node.Position], line.positions);
        Assert.Equal("lr_0", line.Name);
        Assert.Same(EditorScene.Find("Lines").Node, line.Node.Parent);
        Assert.Equal(MapEditor.JoinedPointTint, Tint(a));
        Assert.Equal(MapEditor.JoinedPointTint, Tint(b));
        Assert.Equal(template, Tint(pts[2]));
        Assert.Null(E.startPoint);
        Assert.Null(E.lr);

        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), v.Z);
    }

    [Fact]
    public void A_release_on_the_start_point_makes_no_line_and_the_next_press_reuses_that_line_by_name()
    {
        var pts = s.Points((-1, 0), (1, 0));
        // A drag back onto its own start still leaves an entry in lineRenderers, but with an empty
        // list, which is what marks it as pending.
        s.Drag(pts[0], pts[0]);
        var pending = Assert.Single(E.lineRenderers);
        Assert.Empty(pending.Value!);
        Assert.Null(E.startPoint);

        s.Drag(pts[1], pts[0]);
        // Same key object, not merely the same name: the second drag fills the pending line's list
        // instead of adding a line.
        Assert.Same(pending.Key, Assert.Single(E.lineRenderers).Key);
        Assert.Equal([pts[1], pts[0]], pending.Value);
        Assert.Contains("lr_0", Log.Infos);
    }

    [Fact]
    public void Drags_that_end_over_empty_space_hide_and_reuse_one_line_numbered_0()
    {
        var pts = s.Points((-1, 0), (1, 0));
        s.Drag(pts[0], EditorScene.EmptySpot);
        s.Drag(pts[1], EditorScene.EmptySpot);

        // Two failed drags leave one entry, because the second takes over the pending line of the
        // first; zero positions keep it from being drawn.
        var (line, points) = Assert.Single(E.lineRenderers);
        Assert.Equal("lr_0", line.Name);
        Assert.Empty(points!);
        Assert.Equal(0, line.PositionCount);

        // A press on empty space starts nothing.
        s.World.ClickAt(EditorScene.EmptySpot.X, EditorScene.EmptySpot.Y);
        Assert.Null(E.startPoint);
        Assert.Single(E.lineRenderers);
    }

    [Fact]
    public void A_click_quicker_than_a_frame_on_a_point_ends_its_drag()
    {
        var pts = s.Points((-1, 0), (1, 0));
        var at = EditorScene.ScreenOf(pts[0]);
        // Press and release are set in the same frame's input, so the editor sees both in one
        // Step.
        s.World.Backend.Script(input =>
        {
            input.PointerPosition = at;
            input.PointerDown = true;
            input.PointerUp = true;
        });
        s.World.Step();

        Assert.Null(E.startPoint);
        // The pending entry proves that the press was noticed; the null startPoint proves that the
        // release was too.
        Assert.Empty(Assert.Single(E.lineRenderers).Value!);
    }

    [Fact]
    public void The_pointer_over_the_panels_is_not_seen_so_a_drag_released_there_stays_open()
    {
        var pts = s.Points((-1, 0), (1, 0));
        var panel = EditorScene.Find("BottomPanel").Rect!.ScreenRect.Center;
        // A press and release on the panel must not even create a pending line.
        s.World.PressAt(panel.X, panel.Y);
        s.World.ReleaseAt(panel.X, panel.Y);
        s.World.Step(2);
        Assert.Empty(E.lineRenderers);

        s.Drag(pts[0], panel);
        // The release over the panel goes unnoticed, so the start point stays set and the drag
        // remains open.
        Assert.Same(pts[0], E.startPoint);

        // The next release outside the panels completes it.
        s.World.ReleaseAt(EditorScene.ScreenOf(pts[1]).X, EditorScene.ScreenOf(pts[1]).Y);
        s.World.Step();
        Assert.Equal([pts[0], pts[1]], Assert.Single(E.lineRenderers).Value);
    }

    /// <summary>
    /// Two lines with the same pair of ends lie on top of each other, so they count as crossing
    /// although lines that share just one end do not. Order must not matter: A to B twice and A to
    /// B then B to A give the same result.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Joining_the_same_two_points_twice_in_either_direction_gives_two_lines_that_cross(bool reversed)
    {
        var pts = s.Points((-1, 0), (1, 0));
        s.Drag(pts[0], pts[1]);
        if (reversed)
        {
            s.Drag(pts[1], pts[0]);
        }
        else
        {
            s.Drag(pts[0], pts[1]);
        }

        // The crossing check runs as part of the save, which sets intersected, recolours the lines
        // and logs the warning.
        s.Save();
        Assert.Equal(2, E.lineRenderers.Count);
        Assert.True(E.intersected);
        Assert.All(E.lineRenderers.Keys, l => Assert.Equal(E.intersectLineColor, l.startColor));
        Assert.Contains("存在交叉线", Log.Warnings);
    }

    [Fact]
    public void Of_three_lines_only_the_first_and_third_cross_and_only_they_show_the_crossing_colour()
    {
        // The first and third make an X; the second shares an end with each and crosses neither.
        var p = s.Points((-1, -1), (1, 1), (2, -1), (-1, 1), (1, -1));
        s.Drag(p[0], p[1]);
        s.Drag(p[1], p[2]);
        s.Drag(p[3], p[4]);

        E.CheckIntersect();

        // The dictionary keys are read in the order the lines were drawn, so the three colour
        // pairs stand for the first, second and third drag. The first runs along y = x and the
        // third along y = -x, meeting at (0, 0); the second starts at (1, 1) and moves right, away
        // from both.
        var colours = E.lineRenderers.Keys.Select(l => (l.startColor, l.endColor)).ToArray();
        Assert.Equal([(E.intersectLineColor, E.intersectLineColor), (E.normalLineColor, E.normalLineColor), (E.intersectLineColor, E.intersectLineColor)], colours);
        Assert.True(E.intersected);
        Assert.Equal(2, E.CrossingLineCount);
    }

    [Fact]
    public void Lines_sharing_one_end_on_one_straight_line_do_not_cross_and_pending_lines_take_no_part()
    {
        var p = s.Points((-1, 0), (0, 0), (1, 0));
        // This leaves a pending line with no ends. Checking now shows that it neither counts as a
        // crossing nor changes colour.
        s.Drag(p[0], EditorScene.EmptySpot);
        E.CheckIntersect();
        Assert.False(E.intersected);
        Assert.Equal(E.normalLineColor, Assert.Single(E.lineRenderers).Key.startColor);

        s.Drag(p[0], p[1]);
        // The lines (-1, 0) to (0, 0) and (0, 0) to (1, 0) lie along one straight line but meet
        // only at their common end, which is allowed.
        s.Drag(p[1], p[2]);
        E.CheckIntersect();
        Assert.False(E.intersected);
    }
}
