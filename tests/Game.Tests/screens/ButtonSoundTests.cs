namespace Knotless.Game.Tests.screens;

public sealed class ButtonSoundTests
{
    private static string? Sound => AudioManager.GetInstance().SoundPlayer?.clip?.Name;

    [Theory]
    [InlineData("MainScene", "Settings")]
    [InlineData("MainScene", "Records")]
    [InlineData("BattleScene", "HintButton")]
    [InlineData("CoverScene", "SoundOn")]
    public void TheScreensButtonsAnswerAPressWithASound(string scene, string button)
    {
        using var s = new ScreenWorld(maxLevel: 60);
        s.Load(scene);
        Assert.Null(Sound);
        s.Click(ScreenWorld.Named(button));
        Assert.Equal("Popping", Sound);
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void UndoKeepsTheSoundOfItsSwapAndAWorldWithoutTheAudioBundleStaysSilentWithoutErrors()
    {
        using (var s = new ScreenWorld(maxLevel: 60))
        {
            s.Load("BattleScene");
            var b = ScreenWorld.Find<Battle>();
            s.Click(b.points[0].Owner);
            s.Click(b.points[1].Owner);
            s.W.StepSeconds(b.movePointsTime + 0.1f);
            s.Click(ScreenWorld.Named("UndoButton"));
            Assert.True(b.moving);
            Assert.Equal("Swap", Sound);
        }

        using var w = new TestWorld();
        board.LevelBundles.OpenShipped();
        w.LoadScene("BattleScene");
        w.Step();
        var c = ScreenWorld.Named("HintButton").Rect!.ScreenRect.Center;
        w.ClickAt(c.X, c.Y);
        Assert.Null(Sound);
        Assert.Empty(w.Errors);
    }
}
