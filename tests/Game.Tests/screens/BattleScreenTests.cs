/*
 * Drives the battle scene through wins, restarts and exits, and checks what is saved, which level
 * follows and which scene is open. A test fixes the level state, loads the scene through Play and,
 * where it needs a win, pops the form through Win instead of solving the board.
 * GameManager.GameTimer and WinForm.WinTimes are static, so they outlive a scene load. A scene
 * change is checked only after a world step.
 */
namespace Knotless.Game.Tests.screens;

public sealed class BattleScreenTests : IDisposable
{
    private readonly ScreenWorld s = new(maxLevel: 5);

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Both numbers go in before the load, so the battle starts from them. The returned Battle
    /// belongs to this load alone; after a reload it must be found again.
    /// </summary>
    private Battle Play(int level, int newest)
    {
        s.Game.CurrentLevel = level;
        s.Game.GD!.Level = newest;
        s.Load("BattleScene");
        return ScreenWorld.Find<Battle>();
    }

    /// <summary>
    /// The timer must be set before the pop, since the form shows it: 12.345 is expected as
    /// "12.35".
    /// </summary>
    private WinForm Win(Battle b, float time = 12.345f)
    {
        GameManager.GameTimer = time;
        var form = UIManager.GetInstance().PopForm<WinForm>(b.winFormPrefab)!;
        s.W.Step();
        return form;
    }

    /// <summary>
    /// The maximum is 5. Solving level 3 as the newest saves 4; replaying 2 when 4 is newest saves
    /// nothing; solving 5 saves 6, one past the last level.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4, true)]
    [InlineData(2, 4, 4, false)]
    [InlineData(5, 5, 6, true)]
    public void SolvingTheNewestLevelSavesTheNextOneAndOlderLevelsSaveNothing(int level, int newest, int after, bool saved)
    {
        var form = Win(Play(level, newest));
        Assert.Equal("12.35", form.timeTxt!.text);
        Assert.Equal(after, s.Game.GD!.Level);
        Assert.Equal(saved ? $"{{\"Level\":{after},\"MusicEnable\":true,\"SoundEnable\":true}}" : null, s.Saved);

        var last = level == s.Game.MaxLevel;
        Assert.Equal(!last, form.winPanel!.ActiveSelf);
        Assert.Equal(last, form.completePanel!.ActiveSelf);
    }

    [Fact]
    public void NextOnTheLastLevelReplaysIt()
    {
        var form = Win(Play(5, 5));
        Assert.True(s.Game.IsComplete());
        form.ToNextLevel();
        s.W.Step();
        Assert.Equal(5, s.Game.CurrentLevel);
        Assert.Equal("BattleScene", SceneLoader.CurrentSceneName);
    }

    [Fact]
    public void EveryThirdContinuationWaitsBehindTheMaskBeforeTheNextBattle()
    {
        var b = Play(1, 1);
        // Six rounds run the counter through two cycles: 1, 2, 0, 1, 2, 0. The third and sixth
        // clicks raise the mask.
        for (var round = 1; round <= 6; round++)
        {
            var form = Win(b);
            Assert.Equal((2, 0.3f), (form.showAdAfterWinTimes, form.delayTime));
            var again = ScreenWorld.Named("Again");
            s.Click(again);
            if (round % 3 != 0)
            {
                Assert.Equal(round % 3, WinForm.WinTimes);
                s.W.Step();
                Assert.NotSame(b, ScreenWorld.Find<Battle>());
            }
            else
            {
                Assert.Equal(0, WinForm.WinTimes);
                Assert.True(form.mask!.ActiveSelf);
                // The delay is 0.3 s: at 0.25 s the old battle must still be there, at 0.35 s it
                // may go.
                s.W.StepSeconds(0.25f);
                Assert.Same(b, ScreenWorld.Find<Battle>());
                s.W.StepSeconds(0.1f);
                s.W.Step();
                Assert.NotSame(b, ScreenWorld.Find<Battle>());
            }

            b = ScreenWorld.Find<Battle>();
        }
    }

    [Fact]
    public void TheMenuCountsNoContinuation()
    {
        var form = Win(Play(2, 2));
        // Starting from 1 tells both mistakes apart: a count would give 2, a reset 0.
        WinForm.WinTimes = 1;
        form.ToMenu();
        s.W.Step();
        Assert.Equal(("MainScene", 1), (SceneLoader.CurrentSceneName, WinForm.WinTimes));
    }

    [Fact]
    public void RestartBuildsTheSameStartWithTheTimerAtZeroAndShowsTheLevel()
    {
        var b = Play(3, 3);
        Assert.Equal("Level 3", ScreenWorld.Find<BattleForm>().levelTxt!.GetComponent<TextLabel>()!.text);
        // Copied into an array now, because the restart replaces this battle and its points.
        var start = b.points.Select(p => p.Node.Position).ToArray();
        GameManager.GameTimer = 4;
        b.timeStart = true;

        s.Click(ScreenWorld.Named("Restart"));
        s.W.Step();
        var again = ScreenWorld.Find<Battle>();
        Assert.NotSame(b, again);
        Assert.Equal(start, again.points.Select(p => p.Node.Position));
        Assert.Equal(0f, GameManager.GameTimer);
        Assert.Equal(3, s.Game.CurrentLevel);
    }

    [Fact]
    public void BackLeavesForTheLevelPages()
    {
        Play(1, 1);
        s.Click(ScreenWorld.Named("Back"));
        s.W.Step();
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);
    }
}
