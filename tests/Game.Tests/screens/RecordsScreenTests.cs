/*
 * Opens the records pop-up from the level pages and checks its rows, its scroll bar and how it
 * closes. The list has one place per level but only a fixed set of row objects, which are reused
 * as it scrolls, so a row's Level says which level it shows at the moment. The second class takes
 * lists shorter than that set, where the spare rows must go without harming the template.
 */
namespace Knotless.Game.Tests.screens;

public sealed class RecordsScreenTests : IDisposable
{
    private readonly ScreenWorld s = new(maxLevel: 60, level: 3);

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Level 1 has a record, and its 12.5 s is shown with two decimals; level 2 has none and shows
    /// a dash.
    /// </summary>
    [Theory]
    [InlineData("English", "Level 1 · 12.50 s · 7 swaps · par 6", "Level 2 · —")]
    [InlineData("Chinese", "第 1 关 · 12.50 秒 · 7 次交换（标准 6）", "第 2 关 · —")]
    public void TheRecordsPopUpListsSolvedAndUnsolvedLevelsWithOnlyTheLoopRowsAliveAndEscapeClosesIt(string language, string solved, string unsolved)
    {
        // The records and the language are in place before the scene loads, so the pop-up opens
        // with both.
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        File.WriteAllText(
            Path.Combine(AppInfo.PersistentDataPath, PlayerRecords.FileName),
            "{\"ColourBlind\":false,\"Levels\":{\"1\":{\"BestTime\":12.5,\"FewestSwaps\":7,\"Par\":6}}}");
        Localization.SetCurrentLanguage(language);
        s.Load("MainScene");
        s.Click(ScreenWorld.Named("Records"));
        s.W.StepSeconds(0.3f);

        var view = ScreenWorld.Find<CustomScrollView>();
        // The list is 60 places long, yet there are only as many rows as loopItemPrefabs holds.
        // Inactive rows are counted too, so none can hide from the check.
        Assert.Equal(60, view.GetBlankItemsCount());
        var rows = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<RecordRow>(includeInactive: true)).ToList();
        Assert.Equal(view.loopItemPrefabs.Count, rows.Count);
        Assert.True(rows.Count < 60, "the rows are recycled, not one per level");
        string Text(int level) => rows.Single(r => r.Level == level).label!.GetComponent<TextLabel>()!.text;
        Assert.Equal(solved, Text(1));
        Assert.Equal(unsolved, Text(2));
        Color Ink(int level) => rows.Single(r => r.Level == level).label!.GetComponent<TextLabel>()!.color;
        // Solved and unsolved rows take their ink from the row's own two colours, which must
        // differ.
        Assert.Equal((rows[0].solvedColor, rows[0].unsolvedColor), (Ink(1), Ink(2)));
        Assert.NotEqual(Ink(1), Ink(2));
        Assert.Empty(s.W.Errors);

        s.W.PressKey(Key.Escape);
        Assert.False(UIManager.GetInstance().HasPopForm());
        s.W.StepSeconds(0.3f);
        // Escape closes the pop-up and nothing more: the level pages are still open afterwards.
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);
    }

    [Fact]
    public void TheScrollBarShowsTheVisibleShareAndFollowsTheListWithoutAllocating()
    {
        s.Load("MainScene");
        s.Click(ScreenWorld.Named("Records"));
        s.W.StepSeconds(0.3f);

        var cue = ScreenWorld.Find<ScrollCue>();
        var thumb = cue.thumb!;
        // The thumb is as tall as the visible share and starts at the top. With a share of 0.2 it
        // spans 0.8 to 1 at first, and 0 to 0.2 at the end of the list.
        var share = cue.area!.VisibleShare.Y;
        Assert.InRange(share, 0.1f, 0.3f);
        Assert.True(thumb.Owner.ActiveInHierarchy);
        Assert.Equal(1f, thumb.AnchorMax.Y, 3);
        Assert.Equal(share, thumb.AnchorMax.Y - thumb.AnchorMin.Y, 3);

        var centre = cue.area.Owner.Rect!.ScreenRect.Center;
        s.W.WheelAt(centre.X, centre.Y, -30);
        s.W.Step(2);
        var middle = thumb.AnchorMin.Y;
        // After the wheel the thumb must be clear of both ends by 0.05; for a share of 0.2 its
        // lower edge lies between 0.05 and 0.75.
        Assert.InRange(middle, 0.05f, 1f - share - 0.05f);

        // Measured with the list at rest partway down: steps that change nothing must allocate
        // nothing.
        Assert.Equal(0, SteadyAllocation.Least(5, 1, () => s.W.Step(20)));

        // Position 0 is the end of the list, so the thumb's lower edge must reach 0.
        cue.area.VerticalNormalizedPosition = 0;
        s.W.Step(2);
        Assert.Equal(0f, thumb.AnchorMin.Y, 3);
        Assert.Equal(share, thumb.AnchorMax.Y, 3);
    }
}

/// <summary>A game with fewer levels than the records list has rows to recycle (a designer's short build).</summary>
public sealed class RecordsOfAFewLevelsTests
{
    /// <summary>
    /// Both counts are below the number of rows in the pop-up, so some rows have no level to show.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void EveryLevelIsListed(int levels)
    {
        using var s = new ScreenWorld(maxLevel: levels, level: 1);
        s.Load("MainScene");
        s.Click(ScreenWorld.Named("Records"));
        s.W.StepSeconds(0.3f);

        var view = ScreenWorld.Find<CustomScrollView>();
        // Only active rows are gathered, and their sorted levels must be exactly 1 to the level
        // count, with no gap or repeat.
        var rows = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<RecordRow>()).Select(r => r.Level).Order();
        Assert.Equal(levels, view.GetBlankItemsCount());
        Assert.Equal(Enumerable.Range(1, levels), rows);
        Assert.DoesNotContain(CustomScrollView.TooFewSlotsWarning, s.W.Warnings);
        Assert.False(ScreenWorld.Find<ScrollCue>().thumb!.Owner.ActiveInHierarchy, "a list that fits shows no scroll bar");

        // The rows left out are the pop-up's own: the template keeps them for the next time it opens.
        var template = ScreenWorld.Named("Records").GetComponent<PopFormButton>()!.formPrefab!;
        // The template must still hold more rows than there are levels, so trimming the opened
        // copy has not changed it.
        Assert.True(template.GetComponentInChildren<CustomScrollView>(includeInactive: true)!.loopItemPrefabs.Count > levels);
    }
}
