/*
 * Checks what the editor writes when a drawing is saved, what it refuses and what it reports. A
 * call to Save only asks for the save; the work is done in the next frame, so EditorScene.Save
 * adds a Step while tests of the timing call the editor directly. Pending lines are ignored,
 * coordinates are rounded to two decimals, and spoiled or crossing drawings are refused before
 * anything is written. The tests read the level files, the log and the status line, all under a
 * temporary folder that belongs to the test.
 */
using System.Text;

namespace Knotless.Game.Tests.editor;

public sealed class EditorSaveTests : IDisposable
{
    private readonly EditorScene s = new();

    public void Dispose() => s.Dispose();

    private MapEditor E => s.Editor;

    [Fact]
    public void Level_7_is_written_with_two_decimals_in_drag_order_and_logged()
    {
        // 0.333 becomes 0.33 in both lines that use this point, so they still meet after rounding.
        var p = s.Points((0, 0), (1, 0.333f), (2, 1));
        s.Drag(p[0], p[1]);
        s.Drag(p[1], p[2]);
        E.lvIndex = 7;

        E.Save();
        // Nothing is on disk until the frame after the request has run.
        Assert.Null(s.SavedText(7));
        s.World.Step();

        const string text = """{"points":[[{"x":0,"y":0},{"x":1,"y":0.33}],[{"x":1,"y":0.33},{"x":2,"y":1}]]}""";
        // Comparing bytes rather than text also rules out a byte order mark and a trailing
        // newline.
        var bytes = File.ReadAllBytes(Path.Combine(EditorScene.LevelsFolder, "7.json"));
        Assert.Equal(Encoding.UTF8.GetBytes(text), bytes);
        Assert.Contains("Level 7 : " + text, Log.Infos);
        Assert.Empty(E.level!.points!);
        Assert.Contains("Saved level 7", s.Status);
        Assert.Contains(Path.Combine(EditorScene.LevelsFolder, "7.json"), s.Status);
        // Only level 7 exists in the folder, so the status warns about the gap below it.
        Assert.Contains("Levels 1, 2, 3, 4, 5, … are missing", s.Status);
        Assert.Empty(Directory.GetFiles(EditorScene.LevelsFolder, "*.tmp"));
    }

    /// <summary>
    /// A float 1.005 is really slightly below 1.005, so arithmetic on its exact value would give 1;
    /// rounding its shortest decimal text gives 1.01. Halves move away from zero on both sides:
    /// 0.125 gives 0.13 and -0.125 gives -0.13.
    /// </summary>
    [Theory]
    [InlineData(1.005f, 1.01f)]
    [InlineData(0.125f, 0.13f)]
    [InlineData(-0.125f, -0.13f)]
    [InlineData(2.0049f, 2f)]
    [InlineData(0.333f, 0.33f)]
    [InlineData(-0.004f, 0f)]
    [InlineData(1e30f, 1e30f)]
    public void Coordinates_are_rounded_to_two_decimals_by_text_and_never_to_minus_zero(float v, float expected)
    {
        var r = LevelRounding.Round(v);
        Assert.Equal(expected, r);
        // 0 and -0 compare as equal, so the assertion above cannot tell them apart and the sign
        // has to be tested separately.
        Assert.False(float.IsNegative(r) && r == 0, "-0 would name a second point beside 0");
    }

    [Fact]
    public void A_line_from_B_to_A_is_written_B_first_and_points_closer_than_the_step_become_one()
    {
        // After rounding, the second point is (0, 0) and the third is (0, 2).
        var p = s.Points((1, 1), (0.001f, 0), (0.004f, 2), (-1, 1));
        s.Drag(p[0], p[1]);
        s.Drag(p[0], p[2]);
        s.Drag(p[3], p[1]);
        s.Save();

        var level = Level.FromJson(s.SavedText(1)!)!;
        Assert.Equal([(1f, 1f), (0f, 0f)], level.points![0].Select(v => (v.x, v.y)));
        Assert.Equal((0f, 2f), (level.points[1][1].x, level.points[1][1].y));
        // Three lines have six ends, but (1, 1) and (0, 0) each serve two of them, which leaves
        // four distinct endpoints.
        Assert.Equal(4, LevelLayout.From(level, System.Globalization.CultureInfo.InvariantCulture).Endpoints.Count);
    }

    [Fact]
    public void Only_pending_lines_or_nothing_at_all_is_refused_as_no_line()
    {
        // The first save has no lines at all and the second has only a pending one; both give the
        // same warning, and neither creates the levels folder.
        s.Save();
        var p = s.Points((0, 0), (1, 0));
        s.Drag(p[0], EditorScene.EmptySpot);
        s.Save();

        Assert.Equal(["不存在线段", "不存在线段"], Log.Warnings);
        Assert.False(Directory.Exists(EditorScene.LevelsFolder));
        Assert.Contains("there is no line yet", s.Status);
    }

    [Fact]
    public void A_crossing_drawing_is_refused_with_its_lines_in_red_until_it_is_fixed()
    {
        var p = s.Points((-1, -1), (1, 1), (-1, 1), (1, -1));
        s.Drag(p[0], p[1]);
        s.Drag(p[2], p[3]);
        s.Save();

        Assert.Equal(["存在交叉线"], Log.Warnings);
        Assert.Null(s.SavedText(1));
        Assert.Contains("2 lines cross", s.Status);

        // The same points rejoined around the outside save at once.
        E.ClearAll();
        s.World.Step();
        // Clearing removed the old points, so new ones are needed before drawing again.
        p = s.Points((-1, -1), (1, 1), (-1, 1), (1, -1));
        // Down the left side and along the top: (-1, -1) to (-1, 1), then (-1, 1) to (1, 1). The
        // lines share a corner and do not cross.
        s.Drag(p[0], p[2]);
        s.Drag(p[2], p[1]);
        s.Save();
        Assert.NotNull(s.SavedText(1));
        Assert.False(E.intersected);
        Assert.All(E.lineRenderers.Keys, l => Assert.Equal(E.normalLineColor, l.endColor));
    }

    /// <summary>
    /// In the first case both x values round to 0, so the line would have no length. In the second,
    /// 200 lies outside the allowed range of ±100. Either way the status names the line and the
    /// line takes the crossing colour.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 0.004f, "less than 0.01 apart")]
    [InlineData(0.5f, 200f, "beyond ±100")]
    public void A_drawing_that_rounding_would_spoil_is_refused_and_nothing_is_written(float x1, float x2, string reason)
    {
        // Points this close overlap under the pointer, so they are joined as an opened level would join them.
        var p = s.Points((x1, 0), (x2, 0));
        E.AddJoinedLine(p[0], p[1]);
        s.Save();

        Assert.Null(s.SavedText(1));
        Assert.Contains(reason, s.Status);
        Assert.Contains("lr_0", s.Status);
        Assert.Equal(E.intersectLineColor, E.lineRenderers.Keys.Single().startColor);
    }

    [Fact]
    public void Lines_that_only_cross_once_rounded_are_refused()
    {
        // (0, 0.004) is above the line from (-1, 0) to (1, 0) but lands on it at two decimals.
        var p = s.Points((-1, 0), (1, 0), (0, 0.004f), (0, 1));
        s.Drag(p[0], p[1]);
        s.Drag(p[2], p[3]);
        s.Save();

        // The flag stays false because the drawing as placed has no crossing; the refusal comes
        // from a separate check on the rounded coordinates.
        Assert.False(E.intersected);
        Assert.Null(s.SavedText(1));
        Assert.Contains("rounded to two decimals these lines cross", s.Status);
    }

    [Fact]
    public void Saving_twice_with_another_number_between_writes_two_equal_files_and_two_saves_in_one_frame_write_it_once()
    {
        var p = s.Points((0, 0), (1, 0));
        s.Drag(p[0], p[1]);
        s.Save();
        E.AutoLevelIndexUp();
        // Two requests before one Step must lead to a single write, which the single log entry for
        // level 2 confirms below.
        E.Save();
        E.Save();
        s.World.Step();

        // The level number appears in the file name only, so both files hold the same text.
        Assert.Equal(s.SavedText(1), s.SavedText(2));
        Assert.Contains("set \"maxLevel\" in assets/scenes/PreloadScene.scene.json to 2", s.Status);
        Assert.Contains("\"points\":[[", s.SavedText(2));
        Assert.Single(Log.Infos, l => l.StartsWith("Level 2 : ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Saves level 1 four times: one line, the same line again, two lines, then three. Only the
    /// last two saves replace a different drawing, so exactly two copies are kept, holding one and
    /// two lines.
    /// </summary>
    [Fact]
    public void Saving_over_a_level_already_in_the_folder_keeps_the_old_one_in_the_data_folder_and_says_where()
    {
        var p = s.Points((0, 0), (1, 0), (0, 1));
        s.Drag(p[0], p[1]);
        s.Save();
        Assert.DoesNotContain("replacing", s.Status);
        var first = s.SavedText(1);

        // The same drawing again loses nothing, so nothing is kept.
        s.Save();
        Assert.Contains(", replacing the same level.", s.Status);
        Assert.False(Directory.Exists(LevelFileWriter.BackupFolder));

        s.Drag(p[0], p[2]);
        s.Save();
        s.Drag(p[1], p[2]);
        s.Save();

        // In the order made: a copy made in the same second as the one before it has the longer name.
        var kept = Directory.GetFiles(LevelFileWriter.BackupFolder).OrderBy(k => k.Length).ThenBy(k => k, StringComparer.Ordinal).ToArray();
        Assert.Equal(2, kept.Length);
        // The name is the level number, eight digits and six digits, with -2 added when that name
        // is already taken.
        Assert.All(kept, k => Assert.Matches(@"^1-\d{8}-\d{6}(-2)?\.json$", Path.GetFileName(k)));
        Assert.Equal(first, File.ReadAllText(kept[0]));
        Assert.Contains("[[{\"x\":0,\"y\":0},{\"x\":1,\"y\":0}],[{\"x\":0,\"y\":0},{\"x\":0,\"y\":1}]]", File.ReadAllText(kept[1]));
        Assert.Contains($"Saved level 1 to {Path.Combine(EditorScene.LevelsFolder, "1.json")}, replacing the level that was there (kept as {kept[1]}).", s.Status);
        // Adjacent lines are separated by "],[" in the text, so three pieces mean three lines.
        Assert.Equal(3, s.SavedText(1)!.Split("],[").Length);
    }

    [Fact]
    public void A_level_that_cannot_be_kept_before_it_is_replaced_is_left_as_it_is_and_the_save_is_refused()
    {
        var p = s.Points((0, 0), (1, 0), (0, 1));
        s.Drag(p[0], p[1]);
        s.Save();
        var first = s.SavedText(1);

        // A plain file at the backup folder's path makes it impossible to create the folder, so
        // the old level cannot be copied. The parent directory has to exist first for that file to
        // be written.
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        File.WriteAllText(LevelFileWriter.BackupFolder, "");
        s.Drag(p[0], p[2]);
        s.Save();

        // Keeping the old level comes before replacing it, so a failure there leaves the level
        // file untouched.
        Assert.Equal(first, s.SavedText(1));
        var error = Assert.Single(s.World.Errors);
        Assert.StartsWith($"Level 1 could not be saved to {Path.Combine(EditorScene.LevelsFolder, "1.json")}: the level already there could not be kept in {LevelFileWriter.BackupFolder} first (", error);
        Assert.Contains(error, s.Status);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_on_screen_and_in_the_log_without_an_exception()
    {
        // A folder cannot be created beneath a plain file, which makes the save fail at its first
        // step on disk.
        File.WriteAllText(Path.Combine(s.World.TempFolder, "blocker"), "");
        AppInfo.LevelsPath = Path.Combine(s.World.TempFolder, "blocker", "levels");
        var p = s.Points((0, 0), (1, 0));
        s.Drag(p[0], p[1]);
        s.Save();

        var error = Assert.Single(s.World.Errors);
        Assert.StartsWith("Level 1 could not be saved to ", error);
        Assert.Equal(error, s.Status);
        Assert.Equal(EditorStatusKind.Failed, EditorScene.Find("Status").GetComponent<EditorStatus>()!.Kind);
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 12 ", 12)]
    [InlineData("+12", 12)]
    [InlineData("0", 5)]
    [InlineData("-3", 5)]
    [InlineData("abc", 5)]
    [InlineData("", 5)]
    [InlineData("1.5", 5)]
    public void The_level_number_field_takes_whole_numbers_from_1_and_says_which_level_a_refused_one_leaves(string typed, int number)
    {
        // Starting from 5 lets one number mean refusal: none of the accepted texts stands for 5.
        // Surrounding spaces and a plus sign are accepted; zero, negatives, fractions, words and
        // empty text are not.
        E.lvIndex = 5;
        var field = EditorScene.Find("LevelField").GetComponent<InputField>()!;
        var before = s.Status;
        field.Text = typed;
        E.EditLvCountEnd();

        Assert.Equal(number, E.lvIndex);
        // The typed text stays in the field even when it is refused, so the status has to say
        // which level Save would write.
        Assert.Equal(typed, field.Text);
        if (number == 5)
        {
            Assert.Contains("Save still writes level 5", s.Status);
            Assert.Equal(EditorStatusKind.Refused, EditorScene.Find("Status").GetComponent<EditorStatus>()!.Kind);
        }
        else
        {
            Assert.Equal(before, s.Status);
        }
    }

    [Fact]
    public void Typing_12_saves_level_12_and_stepping_up_shows_13()
    {
        var p = s.Points((0, 0), (1, 0));
        s.Drag(p[0], p[1]);
        s.TypeInto("LevelField", "12");
        s.Click("SaveButton");
        s.World.Step();
        Assert.NotNull(s.SavedText(12));

        s.Click("NextLevelButton");
        // Stepping up counts from the typed number, and the field has to follow it.
        Assert.Equal(13, E.lvIndex);
        Assert.Equal("13", EditorScene.Find("LevelField").GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void After_clearing_all_a_save_finds_no_line_and_new_groups_are_numbered_from_0()
    {
        E.newRp = new RectanglePoints { sl = 1, esp = 2 };
        E.CreateRactangle();
        E.CreateRactangle();
        s.World.Step();
        s.Drag(E.rectangles[1][0], E.rectangles[1][1]);
        // A press with no release leaves a drag open, so clearing has to reset startPoint and lr
        // as well as remove the finished line.
        s.World.PressAt(EditorScene.ScreenOf(E.rectangles[0][0]).X, EditorScene.ScreenOf(E.rectangles[0][0]).Y);
        s.World.Step();

        s.Click("ClearButton");
        s.World.Step();
        Assert.Null(E.startPoint);
        Assert.Null(E.lr);
        Assert.Empty(E.lineRenderers);
        Assert.Empty(E.rectangleRt!.Children);
        Assert.False(E.HasDrawing);

        s.Save();
        Assert.Equal(["不存在线段"], Log.Warnings);
        E.CreateRactangle();
        Assert.Equal("0", Assert.Single(E.rectangleBtns).text!.text);
    }
}
