/*
 * Plays real boards to their end by following the hints, then checks the win form's record line,
 * the saved progress and records, and endless mode with its seeds. PlayToTheSolve stops at the
 * solving swap and SolveByHints goes on until the win form is up, so a test can act in between.
 * Both play whatever is chosen beforehand, either s.Game.CurrentLevel or an endless level.
 * Progress and records are separate files.
 */
namespace Knotless.Game.Tests.screens;

public sealed class RecordScreensTests : IDisposable
{
    private readonly ScreenWorld s = new(maxLevel: 60, level: 3);

    public void Dispose() => s.Dispose();

    /// <summary>Plays the current level by its hints until the solving swap has ended; the win form is still to come.</summary>
    private Battle PlayToTheSolve()
    {
        s.Load("BattleScene");
        var battle = ScreenWorld.Find<Battle>();
        var play = battle.GetComponent<BoardPlay>()!;
        // Each hint gives the indices of two points, and clicking both swaps them. The wait
        // outlasts the move, so the next pair is not clicked in the middle of it. A hint must
        // exist for as long as the game has not ended, or reading its value throws.
        while (!battle.gameEnd)
        {
            var (a, b) = play.arrangement!.Hint()!.Value;
            battle.points[a].ClickPointButton();
            battle.points[b].ClickPointButton();
            s.W.StepSeconds(battle.movePointsTime + 0.1f);
        }

        return battle;
    }

    /// <summary>Plays the current level to the win by its hints and waits for the win form.</summary>
    private WinForm SolveByHints()
    {
        var battle = PlayToTheSolve();
        s.W.StepSeconds(battle.popWinDelayTime + 0.1f);
        return ScreenWorld.Find<WinForm>();
    }

    private static string RecordText() => ScreenWorld.Named("Record").GetComponent<TextLabel>()!.text;

    /// <summary>
    /// Progress and records are written separately; the failure of either one must bring up the
    /// same warning.
    /// </summary>
    [Theory]
    [InlineData(GameManager.FileName)]
    [InlineData(PlayerRecords.FileName)]
    public void AWinWhoseProgressCannotBeWrittenSaysSoOnTheWinForm(string file)
    {
        // A folder where the temporary file goes makes the write fail, as a read-only folder or a full disk would.
        Directory.CreateDirectory(Path.Combine(AppInfo.PersistentDataPath, file + ".tmp"));
        s.Game.CurrentLevel = 3;
        SolveByHints();

        Assert.Equal("Not saved: progress lasts until you quit", RecordText());
        Assert.Contains(s.W.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void LeavingTheMomentTheNewestLevelIsSolvedKeepsItsProgressWithItsRecord()
    {
        s.Game.CurrentLevel = 3;
        // Level 3 is the newest, so this solve must raise the progress to 4, even though the win
        // form is never reached.
        var battle = PlayToTheSolve();

        // Back to the pages before the win form's second is up: it never shows.
        s.Load("MainScene");
        // Waits as long as the form would have needed, so its absence is not just a matter of
        // being too early.
        s.W.StepSeconds(battle.popWinDelayTime + 0.1f);

        Assert.Null(SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<WinForm>()).FirstOrDefault());
        Assert.NotNull(PlayerRecords.GetInstance().Book.For(3));
        Assert.Equal(4, s.Game.GD!.Level);
        Assert.Equal("""{"Level":4,"MusicEnable":true,"SoundEnable":true}""", s.Saved);
    }

    [Fact]
    public void TheWinFormSaysWhenARecordIsSetOrBeatenAndTheLevelButtonThenShowsItsParMark()
    {
        s.Game.CurrentLevel = 2;
        var form = SolveByHints();
        var par = PlayerRecords.GetInstance().Book.For(2)!.Par;
        Assert.StartsWith("First solve!", RecordText());
        Assert.Contains($"par {par}", RecordText());

        form.Again();
        s.W.Step();
        SolveByHints();
        Assert.True(ScreenWorld.Named("Record").ActiveInHierarchy);
        // How fast the second solve runs is not fixed, so either a new best time or the standing
        // records will do, but not "First solve!" again.
        Assert.Matches("^(New best time|Records:)", RecordText());

        s.Load("MainScene");
        var buttons = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<LevelBtnItem>(includeInactive: true)).ToList();
        // Level 2 earned the mark through the hints; level 1 was never played here and must have
        // none.
        Assert.True(buttons.Single(b => b.levelId == 2).parMark!.ActiveSelf, "solved at par by the hints");
        Assert.False(buttons.Single(b => b.levelId == 1).parMark!.ActiveSelf);
    }

    [Fact]
    public void AnEndlessWinLeavesProgressAndRecordsAloneAndNextBringsANewSeedOfTheSameSize()
    {
        // The endless choice must win over the numbered level set next. Level 3 is the newest, so
        // a numbered win would have saved 4; here progress stays at 3 and nothing is written.
        var first = EndlessMode.Choose(12, 4242);
        s.Game.CurrentLevel = 3;
        var form = SolveByHints();
        Assert.Equal("Endless · 12 points · seed 4242", RecordText());
        Assert.Equal(3, s.Game.GD!.Level);
        Assert.Null(s.Saved);
        Assert.Empty(PlayerRecords.GetInstance().Book.Levels);
        Assert.True(form.winPanel!.ActiveSelf);

        form.ToNextLevel();
        s.W.Step();
        // Going on replaces the choice: the size of 12 is kept and the seed changes, and the new
        // board and its title must agree with it.
        var next = EndlessMode.Chosen!;
        Assert.Equal(12, next.Points);
        Assert.NotEqual(first.Seed, next.Seed);
        Assert.Equal(12, ScreenWorld.Find<Battle>().points.Count);
        Assert.Equal($"Endless · 12 points · seed {next.Seed}", ScreenWorld.Named("Level").GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void TheSettingsSwitchTurnsColourBlindLinesOnAtOnceAndSavesItWithTheRecords()
    {
        s.Load("BattleScene");
        var battle = ScreenWorld.Find<Battle>();
        // Kept so that the switch can be seen to replace the material in the battle already
        // running, without a reload.
        var normal = battle.normalLineMat;
        s.Click(ScreenWorld.Named("Settings"));
        s.W.StepSeconds(0.3f);
        var label = ScreenWorld.Named("ColourBlind").GetComponentInChildren<TextLabel>()!;
        Assert.Equal("Colour-blind lines: off", label.text);

        s.Click(ScreenWorld.Named("ColourBlind"));
        Assert.Equal("Colour-blind lines: on", label.text);
        Assert.True(PlayerRecords.GetInstance().Book.ColourBlind);
        // The setting must be on disk straight after the click, in the same file as the records.
        Assert.Contains("\"ColourBlind\":true", File.ReadAllText(PlayerRecords.FilePath));
        Assert.NotSame(normal, battle.normalLineMat);
        Assert.True(battle.intersectLineMat!.dashLength > 0);
    }

    [Fact]
    public void TheLevelPagesOpenEndlessModeWhereASizeAndATypedSeedNameTheLevelThatIsPlayed()
    {
        s.Load("MainScene");
        s.Click(ScreenWorld.Named("Endless"));
        s.W.StepSeconds(0.3f);
        var picker = ScreenWorld.Find<EndlessPicker>();
        Assert.Equal("24 points", ScreenWorld.Named("Size").GetComponent<TextLabel>()!.text);
        // Twenty clicks are more than the sizes above 24 allow, so the later ones must leave the
        // size at its maximum.
        for (var i = 0; i < 20; i++)
        {
            s.Click(ScreenWorld.Named("Larger"));
        }

        Assert.Equal(EndlessLevel.MaxPoints, picker.points);
        s.Click(ScreenWorld.Named("Smaller"));
        Assert.Equal("56 points", ScreenWorld.Named("Size").GetComponent<TextLabel>()!.text);

        picker.seedField!.Text = "31337";
        s.Click(ScreenWorld.Named("Play"));
        s.W.Step(2);
        Assert.Equal("BattleScene", SceneLoader.CurrentSceneName);
        Assert.Equal((56, 31337), (EndlessMode.Chosen!.Points, EndlessMode.Chosen.Seed));
        // The same size and seed make the same level text, which is what lets a typed seed name a
        // level.
        Assert.Equal(EndlessLevel.Make(56, 31337).ToJson(), EndlessMode.Chosen.Text);
        Assert.Equal(56, ScreenWorld.Find<Battle>().points.Count);

        // A numbered level afterwards is the numbered level again.
        s.Load("MainScene");
        // Starting from a level button must drop the endless choice, or the board would have 56
        // points again.
        ScreenWorld.Find<LevelBtnItem>().ToBattle();
        s.W.Step(2);
        Assert.Null(EndlessMode.Chosen);
        Assert.NotEqual(56, ScreenWorld.Find<Battle>().points.Count);
    }

    /// <summary>
    /// Zero is below the range, a lone minus is no number, and -42 is negative. Each must keep the
    /// scene and leave nothing chosen.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-")]
    [InlineData("-42")]
    public void PlayWithNoSeedInTheFieldSaysWhatASeedIsAndStaysUntilTheSeedIsMended(string typed)
    {
        s.Load("MainScene");
        s.Click(ScreenWorld.Named("Endless"));
        s.W.StepSeconds(0.3f);
        var picker = ScreenWorld.Find<EndlessPicker>();
        var caption = ScreenWorld.Named("SeedCaption").GetComponent<TextLabel>()!;
        // The caption's first text and colour are kept, to check that they come back after the
        // warning.
        var (text, colour) = (caption.text, caption.color);

        picker.seedField!.Text = typed;
        s.Click(ScreenWorld.Named("Play"));
        s.W.Step(2);
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);
        Assert.Null(EndlessMode.Chosen);
        Assert.Equal($"A seed is a whole number from 1 to {EndlessLevel.MaxSeed}", caption.text);
        Assert.Equal(SaveWarning.WarningColor, caption.color);

        // Typing a valid seed is enough to restore the caption, before Play is pressed again.
        picker.seedField.Text = "77";
        Assert.Equal((text, colour), (caption.text, caption.color));
        s.Click(ScreenWorld.Named("Play"));
        s.W.Step(2);
        Assert.Equal(77, EndlessMode.Chosen!.Seed);
    }

    [Fact]
    public void PlayWithAnEmptySeedFieldPlaysAFreshSeed()
    {
        s.Load("MainScene");
        s.Click(ScreenWorld.Named("Endless"));
        s.W.StepSeconds(0.3f);
        // An empty field is not an error, unlike the refused entries: a seed within the allowed
        // range is drawn.
        ScreenWorld.Find<EndlessPicker>().seedField!.Text = "";
        s.Click(ScreenWorld.Named("Play"));
        s.W.Step(2);
        Assert.Equal("BattleScene", SceneLoader.CurrentSceneName);
        Assert.InRange(EndlessMode.Chosen!.Seed, 1, EndlessLevel.MaxSeed);
    }
}
