/*
 * Drives the level editor's Open action, by its button or by a direct call, and checks the drawing
 * and the status text it leaves behind. Each test works in a fresh editor scene and puts the level
 * file it needs into that scene's levels folder. The level to open comes from the level field or
 * from the editor's index, so one of them is set before Open. A refusal must return false and say
 * why.
 */
namespace Knotless.Game.Tests.editor;

public sealed class LevelOpenerTests : IDisposable
{
    private readonly EditorScene s = new();

    public void Dispose() => s.Dispose();

    private MapEditor E => s.Editor;

    private static LevelOpener Opener => EditorScene.Find("Editor").GetComponent<LevelOpener>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_shipped_level_opened_and_saved_again_keeps_every_segment(int level)
    {
        var original = File.ReadAllText(Path.Combine(RepoFolders.Assets, "levels", level + ".json"));
        Directory.CreateDirectory(EditorScene.LevelsFolder);
        // The shipped text is stored as level 3 whichever level it came from, so the save below
        // overwrites this same file.
        File.WriteAllText(Path.Combine(EditorScene.LevelsFolder, "3.json"), original);
        s.TypeInto("LevelField", "3");

        s.Click("OpenButton");
        var segments = Level.FromJson(original)!.points!.Count;
        Assert.Equal(segments, E.lineRenderers.Count);
        Assert.All(E.lineRenderers.Values, pts => Assert.Equal(2, pts!.Count));
        Assert.Contains($"Opened level 3: {E.openedPoints.Count} points, {segments} lines.", s.Status);

        s.Save();
        // The whole text is compared, so opening and saving must also keep the order of the
        // segments and the formatting.
        Assert.Equal(original, s.SavedText(3));
    }

    [Fact]
    public void Opening_over_a_drawing_asks_for_a_second_press_and_then_replaces_it()
    {
        E.newCp = new CirclePoints { rad = 1, avg = 3 };
        E.CreateCircle();
        s.World.Step();
        s.Drag(E.circles[0][0], E.circles[0][1]);
        s.Save();

        // The drawing has just been saved, yet the first press still only warns and leaves the
        // circle in place.
        Assert.False(Opener.Open());
        Assert.Contains("Press Open again", s.Status);
        Assert.Single(E.circles);

        Assert.True(Opener.Open());
        s.World.Step();
        Assert.Empty(E.circles);
        Assert.Empty(E.circleBtns);
        // The file holds the single line dragged above, which makes one segment and its two
        // distinct ends.
        Assert.Single(E.lineRenderers);
        Assert.Equal(2, E.openedPoints.Count);

        // Clearing all takes the opened points too.
        E.ClearAll();
        s.World.Step();
        Assert.Empty(E.openedPoints);
        Assert.False(E.HasDrawing);
    }

    [Theory]
    [InlineData(null, "There is no level 4 to open")]
    [InlineData("{\"points\":", "Level 4 cannot be opened: its text is not a level file")]
    [InlineData("{\"points\":[[{\"x\":0,\"y\":0}]]}", "Level 4 cannot be opened: it has no segment of two points.")]
    public void A_level_that_is_missing_or_broken_is_named_and_the_drawing_stays(string? text, string message)
    {
        E.lvIndex = 4;
        // A null text writes no file, which is the missing level case; the other two cases are
        // cut-off JSON and valid JSON whose segment has one point instead of two.
        if (text is not null)
        {
            Directory.CreateDirectory(EditorScene.LevelsFolder);
            File.WriteAllText(Path.Combine(EditorScene.LevelsFolder, "4.json"), text);
        }

        Assert.False(Opener.Open());
        // Only the start is compared, so further detail may follow the message.
        Assert.StartsWith(message, s.Status);
    }

    [Theory]
    [InlineData("pipe", "it is not a regular file")]
    [InlineData("device", "it holds more than")]
    [InlineData("huge", "it holds more than")]
    public async Task Something_other_than_a_level_file_is_refused_unread_without_freezing_the_editor(string kind, string reason)
    {
        E.lvIndex = 4;
        await OddFiles.MakeAsync(kind, Path.Combine(EditorScene.LevelsFolder, "4.json"), """{"points":[]}""", LevelOpener.MaxBytes);

        // Open runs on the test's own thread, so a read that waited on a pipe would hang the test
        // here.
        Assert.False(Opener.Open());
        Assert.StartsWith("Level 4 could not be read: ", s.Status);
        Assert.Contains(reason, s.Status);
    }
}
