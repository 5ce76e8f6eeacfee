/*
 * Opens the level pages with a chosen number of levels and a newest level, then checks which page
 * shows, how its buttons look, and how arrows, swipes and taps act on them. Open builds the world
 * and loads the scene for each test. One set of twenty buttons serves all pages and is renumbered
 * at a turn, so an item's levelId must be read again after turning.
 */
namespace Knotless.Game.Tests.screens;

public sealed class LevelPagesTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose of it, which is why each test puts it in
    /// a using variable.
    /// </summary>
    private static (ScreenWorld S, MainForm Main, Page Page) Open(int maxLevel, int level, bool openLevels = true)
    {
        var s = new ScreenWorld(maxLevel, level, openLevels);
        s.Load("MainScene");
        return (s, ScreenWorld.Find<MainForm>(), ScreenWorld.Find<Page>());
    }

    /// <summary>
    /// Looks at the object's own active flag, not at its parents'.
    /// </summary>
    private static bool Shown(Component c) => c.Owner.ActiveSelf;

    /// <summary>
    /// With 20 to a page, level 20 opens page 0 and level 21 page 1. A level one past the last
    /// stays on the last page: 46 of 45 opens page 2, and 21 of 20 stays on page 0.
    /// </summary>
    [Theory]
    [InlineData(45, 1, 0, 2)]
    [InlineData(45, 20, 0, 2)]
    [InlineData(45, 21, 1, 2)]
    [InlineData(45, 45, 2, 2)]
    [InlineData(45, 46, 2, 2)]
    [InlineData(20, 21, 0, 0)]
    public void ThePagesOpenOnTheNewestUnlockedLevel(int maxLevel, int level, int page, int lastPage)
    {
        var (s, main, p) = Open(maxLevel, level);
        using var _ = s;
        Assert.Equal((page, lastPage), (main.nowPageId, main.maxPageId));
        Assert.Equal(page, p.pageId);
        // The count is 20 even on a page with fewer levels; spare buttons are hidden, not removed.
        // The first number on page 2 is 2 * 20 + 1 = 41.
        Assert.Equal(20, p.itemList.Count);
        Assert.Equal((page * 20) + 1, p.itemList[0].levelId);
        Assert.Equal(page > 0, Shown(main.lastBtn!));
        Assert.Equal(page < lastPage, Shown(main.nextBtn!));
        Assert.Contains("nowPageId:" + page, Log.Infos);
        Assert.Contains("MaxPage:" + lastPage, Log.Infos);
    }

    [Fact]
    public void ANewPlayerSeesLevelOneCurrentAndTheRestLockedWithoutNumbers()
    {
        var (s, _, p) = Open(45, 1);
        using var _s = s;
        var first = p.itemList[0];
        Assert.Equal(LevelState.nowLv, first.ls);
        Assert.True(first.btn!.IsInteractable && Shown(first.text!));
        Assert.False(first.lockMark!.ActiveSelf);
        // Level 1 is the newest, so the other nineteen buttons must be locked, with the mark in
        // place of the number.
        Assert.All(p.itemList.Skip(1), b =>
        {
            Assert.Equal(LevelState.locking, b.ls);
            Assert.False(b.btn!.Enabled);
            Assert.False(Shown(b.text!));
            Assert.True(b.lockMark!.ActiveSelf);
        });

        // The three looks are three sprites.
        var looks = new[] { LevelState.unlocked, LevelState.nowLv, LevelState.locking }.Select(l => first.stes[(int)l].sp!.Name).ToHashSet();
        // A set drops repeated names, so three entries prove that no two states share a sprite.
        Assert.Equal(3, looks.Count);
        Assert.Equal(first.stes[2].sp, p.itemList[1].image!.sprite);

        // A locked button does not react.
        s.Click(p.itemList[1].Owner);
        s.W.Step(2);
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);
    }

    [Fact]
    public void WithEveryLevelSolvedTheLastPageOpensAllSolvedAndTappable()
    {
        // 46 is one past the last of 45 levels, so no button is the current one. The last page
        // holds 41 to 45 and hides the other 15.
        var (s, _, p) = Open(45, 46);
        using var _s = s;
        var visible = p.itemList.Where(b => Shown(b)).ToList();
        Assert.Equal([41, 42, 43, 44, 45], visible.Select(b => b.levelId));
        Assert.All(visible, b => Assert.True(b.ls == LevelState.unlocked && b.btn!.Enabled && Shown(b.text!)));
        Assert.Equal(15, p.itemList.Count(b => !Shown(b)));
    }

    [Fact]
    public void ArrowsTurnPagesAndTheLastPageStaysPutButStillPops()
    {
        var (s, main, p) = Open(45, 1);
        using var _s = s;
        s.Click(main.nextBtn!.Owner);
        // Page 1 begins at 20 + 1 = 21, on the same first button.
        Assert.Equal((1, 21), (main.nowPageId, p.itemList[0].levelId));
        main.NextPage();
        Assert.Equal(2, main.nowPageId);
        Assert.False(Shown(main.nextBtn));
        Assert.True(Shown(main.lastBtn!));

        // The clip is already Popping from the earlier turns, so the player is stopped first: only
        // IsPlaying can show that the next call made a sound.
        AudioManager.GetInstance().SoundPlayer!.Stop();
        main.NextPage();
        Assert.Equal(2, main.nowPageId);
        Assert.Equal("Popping", AudioManager.GetInstance().SoundPlayer!.clip!.Name);
        Assert.True(AudioManager.GetInstance().SoundPlayer!.IsPlaying);

        // The buttons were renumbered, not made again.
        Assert.Equal(20, p.Node.ChildCount);
        s.Click(main.lastBtn!.Owner);
        Assert.Equal(1, main.nowPageId);
    }

    [Fact]
    public void SwipingLeftAndRightTurnsThePages()
    {
        var (s, main, _) = Open(45, 1);
        using var _s = s;
        // The finger travels 450 to the left with a slight drift of 10 up or down, which must
        // still count as a swipe to the next page. The reverse swipe goes back.
        s.W.Touch(TouchPhase.Began, 600, 700);
        s.W.Touch(TouchPhase.Ended, 150, 690);
        s.W.Step(2);
        Assert.Equal(1, main.nowPageId);
        s.W.Touch(TouchPhase.Began, 150, 700);
        s.W.Touch(TouchPhase.Ended, 600, 700);
        s.W.Step(2);
        Assert.Equal(0, main.nowPageId);
    }

    [Fact]
    public void AnOpenButtonRecordsTheLevelAndStartsTheBattle()
    {
        var (s, _, p) = Open(45, 3);
        using var _s = s;
        // Index 1 is level 2, already solved when 3 is the newest, so an older level can be
        // replayed.
        s.Click(p.itemList[1].Owner);
        s.W.Step();
        Assert.Equal(2, s.Game.CurrentLevel);
        Assert.Equal("BattleScene", SceneLoader.CurrentSceneName);
    }

    [Fact]
    public void WithoutTheLevelsBundleThePagesSayNoLevelCouldBeLoaded()
    {
        // The game still counts five levels, but their bundle is not opened. The message must
        // replace the page and both arrows, and an error must be logged.
        var (s, main, p) = Open(5, 1, openLevels: false);
        using var _s = s;
        Assert.True(main.noLevelsPanel!.ActiveSelf);
        Assert.False(p.Owner.ActiveSelf);
        Assert.False(Shown(main.nextBtn!) || Shown(main.lastBtn!));
        Assert.Contains(s.W.Errors, e => e.Contains("No level could be loaded", StringComparison.Ordinal));
    }
}
