/*
 * Checks the shapes the editor generates, the groups they form and the panel that controls them.
 * CreateRactangle and CreateCircle read newRp and newCp when called, place the points under the
 * editor's node and add one group and one numbered button. A button deletes the group at its
 * current position in the list, so later groups are renumbered, and every line goes with it. Tests
 * either set the parameters directly or type them into the panel as a designer would.
 */
using System.Numerics;

namespace Knotless.Game.Tests.editor;

public sealed class EditorShapeTests : IDisposable
{
    /// <summary>
    /// Half the diagonal of a square with side 1, which is where its corners land when it is turned
    /// by 45 degrees.
    /// </summary>
    private const float R = 0.70710677f;

    private readonly EditorScene s = new();

    public void Dispose() => s.Dispose();

    private MapEditor E => s.Editor;

    /// <summary>
    /// Here sl is the gap between neighbouring points and esp the number of points per side, so a
    /// side is (esp - 1) × sl long: 3 × 0.25 = 0.75, from -0.375 to 0.375. The order is the bottom
    /// row left to right, the left side upwards, the rest of the top row, then the right side
    /// upwards. That makes 4 × esp - 4 points, or one when esp is 1. With obq the square is turned
    /// 45 degrees clockwise, so (-0.5, -0.5) becomes (-R, 0).
    /// </summary>
    public static TheoryData<float, int, bool, float[], string> Squares => new()
    {
        { 1.5f, 1, true, [0, 0], "rp_1.5_0" },
        { 1f, 2, false, [-0.5f, -0.5f, 0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f], "rp_1_0 rp_1_1 rp_1_2 rp_1_3" },
        { 1f, 3, false, [-1, -1, 0, -1, 1, -1, -1, 0, -1, 1, 0, 1, 1, 1, 1, 0], "rp_1_0 rp_1_1 rp_1_2 rp_1_3 rp_1_4 rp_1_5 rp_1_6 rp_1_7" },
        { 1f, 2, true, [-R, 0, 0, -R, 0, R, R, 0], "rp_1_0 rp_1_1 rp_1_2 rp_1_3" },
        { 0.25f, 4, false, [-0.375f, -0.375f, -0.125f, -0.375f, 0.125f, -0.375f, 0.375f, -0.375f, -0.375f, -0.125f, -0.375f, 0.125f, -0.375f, 0.375f, -0.125f, 0.375f, 0.125f, 0.375f, 0.375f, 0.375f, 0.375f, -0.125f, 0.375f, 0.125f], "rp_0.25_0 rp_0.25_1 rp_0.25_2 rp_0.25_3 rp_0.25_4 rp_0.25_5 rp_0.25_6 rp_0.25_7 rp_0.25_8 rp_0.25_9 rp_0.25_10 rp_0.25_11" },
    };

    [Theory]
    [MemberData(nameof(Squares))]
    public void A_square_outline_is_made_point_by_point_in_order_with_its_names(float sl, int esp, bool obq, float[] xy, string names)
    {
        E.newRp = new RectanglePoints { sl = sl, esp = esp, obq = obq };
        E.CreateRactangle();

        var group = Assert.Single(E.rectangles);
        // Order matters in this comparison, because the index in each name comes from it.
        Assert.Equal(Pairs(xy), group.Select(p => Flat(p.Node.Position)), new Near());
        Assert.Equal(names.Split(' '), group.Select(p => p.Name));
        Assert.All(group, p => Assert.Same(E.Node, p.Node.Parent));
        Assert.Equal("0", Label(Assert.Single(E.rectangleBtns)));
    }

    [Fact]
    public void A_circle_starts_on_the_positive_x_axis_and_runs_counter_clockwise()
    {
        // Four points are 90 degrees apart, and the names carry the radius where a square's carry
        // its gap.
        E.newCp = new CirclePoints { rad = 2, avg = 4 };
        E.CreateCircle();

        var group = Assert.Single(E.circles);
        Assert.Equal([new(2, 0), new(0, 2), new(-2, 0), new(0, -2)], group.Select(p => Flat(p.Node.Position)), new Near());
        Assert.Equal(["rp_2_0", "rp_2_1", "rp_2_2", "rp_2_3"], group.Select(p => p.Name));
        Assert.Equal("0", Label(Assert.Single(E.circleBtns)));
        Assert.Same(E.circleRt, E.circleBtns[0].Node.Parent);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false. A circle of one
    /// point is refused, whereas a square with one point per side is allowed.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, 0f, 8)]
    [InlineData(-1f, 3, -2f, 8)]
    [InlineData(float.NaN, 3, float.NaN, 8)]
    [InlineData(1f, 0, 2f, 1)]
    public void Without_a_size_or_enough_points_nothing_is_made(float sl, int esp, float rad, int avg)
    {
        E.newRp = new RectanglePoints { sl = sl, esp = esp };
        E.newCp = new CirclePoints { rad = rad, avg = avg };
        E.CreateRactangle();
        E.CreateCircle();
        s.World.Step();

        Assert.Empty(E.rectangles);
        Assert.Empty(E.circles);
        Assert.Empty(E.rectangleBtns);
        Assert.Equal(0, E.rectangleRt!.Children.Count + E.circleRt!.Children.Count);
    }

    [Fact]
    public void Deleting_a_group_removes_every_line_whitens_the_rest_and_renumbers_the_buttons()
    {
        // The three squares differ in size, so no points overlap and each drag picks up the
        // intended group.
        E.newRp = new RectanglePoints { sl = 1, esp = 2 };
        E.CreateRactangle();
        E.newRp.sl = 2;
        E.CreateRactangle();
        E.newRp.sl = 3;
        E.CreateRactangle();
        s.World.Step();
        var (first, second, third) = (E.rectangles[0], E.rectangles[1], E.rectangles[2]);
        // Neither line touches the first group, yet deleting that group must remove both.
        s.Drag(second[0], second[1]);
        s.Drag(third[0], third[1]);
        // The keys are copied first because the deletion empties the dictionary.
        var lines = E.lineRenderers.Keys.ToList();

        s.Click(E.rectangleBtns[0].Name);
        s.World.Step();

        Assert.Empty(E.lineRenderers);
        Assert.All(lines, l => Assert.True(l.IsDestroyed));
        Assert.All(first, p => Assert.True(p.IsDestroyed));
        Assert.Equal([second, third], E.rectangles);
        Assert.Equal(["0", "1"], E.rectangleBtns.Select(Label));
        Assert.All(second.Concat(third), p => Assert.Equal(MapEditor.FreePointTint, p.GetComponent<SpriteRenderer>()!.color));

        // The button now reading 0 deletes what was the second group.
        E.rectangleBtns[0].button!.Click();
        s.World.Step();
        Assert.All(second, p => Assert.True(p.IsDestroyed));
        Assert.Equal([third], E.rectangles);
        Assert.Equal("0", Label(Assert.Single(E.rectangleBtns)));
    }

    [Fact]
    public void The_same_shape_twice_stacks_separate_points_in_separate_groups()
    {
        E.newCp = new CirclePoints { rad = 1, avg = 3 };
        E.CreateCircle();
        E.CreateCircle();

        Assert.Equal(2, E.circles.Count);
        Assert.Equal(E.circles[0].Select(p => p.Node.Position), E.circles[1].Select(p => p.Node.Position));
        // The positions match, but no point object belongs to both groups.
        Assert.Empty(E.circles[0].Intersect(E.circles[1]));
        Assert.Equal(["0", "1"], E.circleBtns.Select(Label));
    }

    [Fact]
    public void The_designer_sets_the_next_shapes_in_the_panel_and_values_out_of_range_are_refused()
    {
        s.TypeInto("SideField", "0.5");
        s.TypeInto("PerSideField", "3");
        s.Click("DiamondButton");
        s.TypeInto("RadiusField", "1.25");
        s.TypeInto("PointsField", "6");
        Assert.Equal(new RectanglePoints { sl = 0.5f, esp = 3, obq = true }, E.newRp);
        Assert.Equal(new CirclePoints { rad = 1.25f, avg = 6 }, E.newCp);

        // One point is too few for a circle and a lone minus sign is not a number; both leave the
        // earlier values in force, and the side field goes back to showing 0.5.
        s.TypeInto("PointsField", "1");
        s.TypeInto("SideField", "-");
        Assert.Equal(6, E.newCp.avg);
        Assert.Equal(0.5f, E.newRp.sl);
        Assert.Equal("0.5", EditorScene.Find("SideField").GetComponent<InputField>()!.Text);
        Assert.Contains("side must be a number above 0", s.Status);

        s.Click("AddSquareButton");
        // Three points per side give 4 × 3 - 4 = 8 points.
        Assert.Equal(8, Assert.Single(E.rectangles).Count);
        Assert.Equal("rp_0.5_0", E.rectangles[0][0].Name);
    }

    [Fact]
    public void Adding_deleting_and_clearing_say_what_they_did_on_the_status_line()
    {
        s.TypeInto("PerSideField", "3");
        s.Click("AddSquareButton");
        Assert.Equal("Added square 0 (8 points); Squares › 0 deletes it.", s.Status);
        s.Click("AddCircleButton");
        // The second circle makes the status speak of circle 1, which shows that the number is the
        // group's index and not a count.
        s.Click("AddCircleButton");
        Assert.Equal($"Added circle 1 ({E.newCp.avg} points); Circles › 1 deletes it.", s.Status);

        E.circleBtns[0].Owner.GetComponent<Button>()!.Click();
        Assert.Equal("Deleted circle 0 and every line; the later groups are renumbered.", s.Status);
        Assert.Equal(EditorStatusKind.Done, EditorScene.Find("Status").GetComponent<EditorStatus>()!.Kind);

        s.Click("ClearButton");
        Assert.StartsWith("Cleared", s.Status);
    }

    private static string Label(MapBtn b) => b.text!.text;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Reads the flat array two numbers at a time: [-1, 0, 0, 1] becomes (-1, 0) and (0, 1).
    /// </summary>
    private static List<Vector2> Pairs(float[] xy) => Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[(2 * i) + 1])).ToList();

    private sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;

        /// <summary>
        /// Vectors that count as equal within the tolerance can have different bits, so a constant
        /// is the only hash that agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
