/*
 * Loads a scene, presses keys and compares the result with what the buttons there do. Page turns
 * and the mask are checked straight after the key, scene changes after a further step. The shared
 * world has 60 levels with 30 as the newest, so the level pages open on the middle one of three.
 */
namespace Knotless.Game.Tests.screens;

/// <summary>Keyboard shortcuts of the cover, the level pages and the win form, pressed through the real input.</summary>
public sealed class ButtonKeyTests : IDisposable
{
    private readonly ScreenWorld s = new(maxLevel: 60, level: 30);

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpaceOnTheCoverPlays(Key key)
    {
        s.Load("CoverScene");
        s.W.PressKey(key);
        s.W.Step();
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);
    }

    [Fact]
    public void TheArrowsTurnThePagesAsTheirButtonsDoAndWaitWhileAPopUpIsOpen()
    {
        s.Load("MainScene");
        var main = ScreenWorld.Find<MainForm>();
        // Twenty levels go on a page, so level 30 is on page index 1 (21 to 40) and 60 levels end
        // at index 2.
        Assert.Equal((1, 2), (main.nowPageId, main.maxPageId));

        s.W.PressKey(Key.Right);
        Assert.Equal(2, main.nowPageId);
        // Already on the last page, so a second press must not go past 2.
        s.W.PressKey(Key.Right);
        Assert.Equal(2, main.nowPageId);

        s.Click(ScreenWorld.Named("Settings"));
        Assert.NotEmpty(UIManager.GetInstance().UIForms);
        s.W.PressKey(Key.Left);
        Assert.Equal(2, main.nowPageId);

        s.W.PressKey(Key.Escape);
        // The pop-up needs time to close; the arrows are tried again only once the list of forms
        // is empty.
        s.W.StepSeconds(0.5f);
        Assert.Empty(UIManager.GetInstance().UIForms);
        // Three presses for two pages: 2 to 1, 1 to 0, and the last must stay at 0.
        s.W.PressKey(Key.Left);
        s.W.PressKey(Key.Left);
        s.W.PressKey(Key.Left);
        Assert.Equal(0, main.nowPageId);
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);
    }

    /// <summary>
    /// A newest level of 61 means all 60 are solved, and Enter then plays level 60.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(61, 60)]
    public void EnterOnTheLevelPagesPlaysTheLevelToSolveNext(int newest, int played)
    {
        s.Game.GD!.Level = newest;
        // An endless choice is left standing on purpose: the null at the end proves that starting
        // a numbered level clears it.
        EndlessMode.Choose(24, 7);
        s.Load("MainScene");
        s.W.PressKey(Key.Enter);
        s.W.Step();
        Assert.Equal(("BattleScene", played), (SceneLoader.CurrentSceneName, s.Game.CurrentLevel));
        Assert.Null(EndlessMode.Chosen);
    }

    [Fact]
    public void EnterInTheEndlessPopUpPlaysTheSeedTypedAndRefusesOneOutOfRange()
    {
        s.Load("MainScene");
        s.Click(ScreenWorld.Named("Endless"));
        s.W.StepSeconds(0.5f);
        var picker = ScreenWorld.Find<EndlessPicker>();

        // Seeds start at 1, so 0 is just out of range.
        picker.seedField!.Text = "0";
        s.W.PressKey(Key.Enter);
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);

        picker.seedField.Text = "4242";
        s.W.PressKey(Key.Enter);
        s.W.Step();
        Assert.Equal(("BattleScene", 4242), (SceneLoader.CurrentSceneName, EndlessMode.Chosen?.Seed));
    }

    [Fact]
    public void EnterOnTheWinFormGoesOnOnceEvenWhenPressedAgainBehindTheAdMask()
    {
        s.Game.CurrentLevel = 4;
        s.Load("BattleScene");
        var battle = ScreenWorld.Find<Battle>();
        var form = UIManager.GetInstance().PopForm<WinForm>(battle.winFormPrefab)!;
        s.W.Step();
        // With the count already at its threshold, the next continuation is one that waits behind
        // the mask.
        WinForm.WinTimes = form.showAdAfterWinTimes;

        s.W.PressKey(Key.Enter);
        Assert.True(form.mask!.ActiveSelf);
        // The first Enter has moved the level from 4 to 5 and the count to 0. Were these presses
        // obeyed too, the level would go beyond 5 or the count beyond 0.
        s.W.PressKey(Key.Enter);
        s.W.PressKey(Key.Space);
        Assert.Equal((5, 0), (s.Game.CurrentLevel, WinForm.WinTimes));

        s.W.StepSeconds(form.delayTime + 0.1f);
        Assert.NotSame(battle, ScreenWorld.Find<Battle>());
        Assert.Equal(5, s.Game.CurrentLevel);
    }

    [Fact]
    public void RonTheWinFormPlaysTheLevelAgain()
    {
        s.Game.CurrentLevel = 4;
        s.Load("BattleScene");
        var battle = ScreenWorld.Find<Battle>();
        UIManager.GetInstance().PopForm<WinForm>(battle.winFormPrefab);
        s.W.Step();

        s.W.PressKey(Key.R);
        s.W.Step();
        Assert.NotSame(battle, ScreenWorld.Find<Battle>());
        // A replay keeps level 4 yet counts as a continuation, so WinTimes is 1.
        Assert.Equal((4, 1), (s.Game.CurrentLevel, WinForm.WinTimes));
    }
}
