/*
 * Follows the clip held by the audio manager's sound player after button presses, after an undo,
 * and with a bundle that lacks some sounds. Managers are reached through static instances, so each
 * test builds its own world and disposes of it before another begins.
 */
using Knotless.BundleBuilder;

namespace Knotless.Game.Tests.screens;

public sealed class ButtonSoundTests
{
    /// <summary>
    /// Null when there is no player or no clip yet. It names the clip last set, not whether it is
    /// still playing.
    /// </summary>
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
            // Two clicks swap the points; the wait lets that move end, so the movement seen after
            // the undo is the undo's own.
            s.Click(b.points[0].Owner);
            s.Click(b.points[1].Owner);
            s.W.StepSeconds(b.movePointsTime + 0.1f);
            s.Click(ScreenWorld.Named("UndoButton"));
            Assert.True(b.moving);
            Assert.Equal("Swap", Sound);
        }

        using var w = new TestWorld();
        // Only the level bundles are opened here, which leaves the button without a clip to play.
        board.LevelBundles.OpenShipped();
        w.LoadScene("BattleScene");
        w.Step();
        var c = ScreenWorld.Named("HintButton").Rect!.ScreenRect.Center;
        w.ClickAt(c.X, c.Y);
        Assert.Null(Sound);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void AMissingOrDamagedSoundIsReportedOnceAndTheOthersStillPlay()
    {
        using var s = new ScreenWorld();
        var shipped = Builder.Collect(RepoFolders.Assets, "audio");
        // Select is left out altogether, while Swap is cut to 20 bytes: it is present but
        // unreadable. The other entries stay whole.
        var entries = shipped.Where(e => !e.AssetPath.Contains("Select", StringComparison.OrdinalIgnoreCase))
            .Select(e => e.AssetPath.Contains("Swap", StringComparison.OrdinalIgnoreCase) ? e with { Bytes = e.Bytes[..20] } : e);
        BundleFile.Write(Path.Combine(AppInfo.StreamingAssetsPath, "damaged"), [.. entries]);
        var audio = AudioManager.GetInstance();
        audio.AudioAbName = "damaged";

        // Before start-up has opened the bundle every sound fails; that must not silence it for the run.
        GameSound.Play("Popping");
        Assert.Null(Sound);
        AssetBoundleManager.GetInstance().LoadAssetBoundle("damaged");
        // Drops the errors logged so far, so that the counts below cover the loop alone.
        Log.Clear();

        for (var i = 0; i < 3; i++)
        {
            GameSound.Play("Select");
            GameSound.Play("Swap");
            GameSound.Play("Popping");
            Assert.Equal("Popping", Sound);
        }

        // Nine plays leave three errors: one for the missing Select, and two for Swap, unreadable
        // and then NULL. Reporting on each play would give more.
        Assert.Equal(3, s.W.Errors.Count);
        Assert.Single(s.W.Errors, e => e == "The asset named \"Select\" is NULL!");
        Assert.Single(s.W.Errors, e => e == "The asset named \"Swap\" is NULL!");
        Assert.Single(s.W.Errors, e => e.Contains("could not be read", StringComparison.Ordinal));
    }
}
