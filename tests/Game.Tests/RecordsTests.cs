/*
 * Checks how PlayerRecords keeps the best time and fewest swaps per level in a file of its own.
 * GetInstance loads that file at once, without a world step, and Submit and SetColourBlind write
 * it straight away. A second run is imitated by destroying the owner object, stepping the world
 * and calling GetInstance again. The last two tests load the battle scene, to follow a real solve
 * through to both save files and to see the colour-blind setting reach the drawn lines.
 */
using Knotless.Game.Tests.board;

namespace Knotless.Game.Tests;

public sealed class RecordsTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private static string RecordsPath => Path.Combine(AppInfo.PersistentDataPath, PlayerRecords.FileName);

    [Fact]
    public void RecordsRoundTripThroughTheirOwnFileAndKeepTheBestOfEachKind()
    {
        var records = PlayerRecords.GetInstance();
        // The arguments are level, time, swaps and par. Time and swaps are judged apart: after
        // 20.5 s with 9 swaps, 25 s with 6 improves the swaps alone, 30 s with 8 improves nothing,
        // 19 s with 8 the time alone, and 18 s with 5 both.
        Assert.Equal("win.record.first", records.Submit(3, 20.5f, 9, 6).MessageKey);
        Assert.False(records.Book.For(3)!.AtPar);
        var slower = records.Submit(3, 25f, 6, 6);
        Assert.False(slower.FasterTime);
        Assert.True(slower.FewerSwaps);
        Assert.Equal("win.record.swaps", slower.MessageKey);
        // Par is judged on the fewest swaps kept, now 6 against a par of 6, although this solve
        // was slower.
        Assert.True(records.Book.For(3)!.AtPar);
        Assert.Equal("win.record.none", records.Submit(3, 30f, 8, 6).MessageKey);
        Assert.Equal("win.record.time", records.Submit(3, 19f, 8, 6).MessageKey);
        Assert.Equal("win.record.both", records.Submit(3, 18f, 5, 6).MessageKey);
        // Worse in both respects, so the file must still show 18 and 5.
        records.Submit(3, 20.5f, 9, 6);
        records.SetColourBlind(true);

        Assert.Equal("""{"ColourBlind":true,"Levels":{"3":{"BestTime":18,"FewestSwaps":5,"Par":6}}}""", File.ReadAllText(RecordsPath));
        Assert.False(File.Exists(RecordsPath + ".tmp"));

        // The step lets the destruction take effect. GetInstance then builds a new object, and its
        // values can only have come from the file.
        SceneObject.Destroy(records.Owner);
        w.Step();
        var again = PlayerRecords.GetInstance();
        Assert.NotSame(records, again);
        Assert.True(again.Book.ColourBlind);
        Assert.Equal(18f, again.Book.For(3)!.BestTime);
        Assert.Equal(5, again.Book.For(3)!.FewestSwaps);
        Assert.Null(again.Book.For(4));
    }

    /// <summary>
    /// The text null counts as damage here and is set aside like broken JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"Levels\":{\"3\":{\"BestTime\":")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void ADamagedFileIsSetAsideAndReportedAndPlayStartsFromEmptyRecords(string damaged)
    {
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        File.WriteAllText(RecordsPath, damaged);

        var records = PlayerRecords.GetInstance();
        Assert.Empty(records.Book.Levels);
        Assert.Equal(damaged, File.ReadAllText(RecordsPath + ".bad"));
        Assert.Contains(w.Errors, e => e.Contains("damaged", StringComparison.Ordinal) && e.Contains(PlayerRecords.FileName, StringComparison.Ordinal));

        // Writes a new records file, after which the copy set aside must still hold the damaged
        // text.
        records.Submit(1, 3f, 4, 4);
        Assert.Equal(damaged, File.ReadAllText(RecordsPath + ".bad"));
        Assert.Contains("\"FewestSwaps\":4", File.ReadAllText(RecordsPath));
    }

    [Fact]
    public void RecordsNoSolveCanMakeAreDroppedWithAWarningAndTheRestKept()
    {
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        // Each bad entry breaks one rule: a negative time, zero swaps, a negative par, a null
        // record, a key that is no number, and "05", which is not how level 5 is written. Only
        // level 6 is valid.
        File.WriteAllText(RecordsPath, """
            {"ColourBlind":true,"Levels":{
              "1":{"BestTime":-5,"FewestSwaps":3,"Par":4}, "2":{"BestTime":9,"FewestSwaps":0,"Par":4}, "3":{"BestTime":9,"FewestSwaps":5,"Par":-1},
              "4":null, "abc":{"BestTime":9,"FewestSwaps":5,"Par":4}, "05":{"BestTime":9,"FewestSwaps":5,"Par":4},
              "6":{"BestTime":12.5,"FewestSwaps":7,"Par":6}}}
            """);

        var records = PlayerRecords.GetInstance();

        Assert.Equal(["6"], records.Book.Levels.Keys);
        Assert.True(records.Book.ColourBlind);
        // A single warning names all the dropped keys in file order. The file as a whole is
        // readable, so no error is logged and the colour-blind setting survives.
        var warning = Assert.Single(w.Warnings);
        Assert.Contains("\"1\", \"2\", \"3\", \"4\", \"abc\", \"05\"", warning);
        Assert.Empty(w.Errors);

        // With the impossible time gone, the next solve of level 1 is a record again.
        Assert.Equal("win.record.first", records.Submit(1, 30f, 6, 4).MessageKey);
    }

    [Fact]
    public void ADamagedFileThatCannotBeSetAsideIsNeverOverwritten()
    {
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        File.WriteAllText(RecordsPath, "{broken");
        // Occupies every name a damaged file could be moved to, which leaves the broken file where
        // it is.
        for (var n = 1; n <= ProgressFile.MaxKeptDamaged; n++)
        {
            Directory.CreateDirectory(ProgressFile.SetAsidePath(RecordsPath, n));
        }

        var records = PlayerRecords.GetInstance();
        records.Submit(1, 3f, 4, 4);
        // Submit is accepted without an exception, but Writable stays false and the file keeps its
        // text.
        Assert.False(records.Writable);
        Assert.Equal("{broken", File.ReadAllText(RecordsPath));
        Assert.Contains(w.Errors, e => e.Contains("could not be set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void EachDamagedFileIsKeptUnderANameOfItsOwn()
    {
        // Two runs in a row find a damaged file: the second must not replace the copy the first set aside.
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        File.WriteAllText(RecordsPath, "first");
        // The first run: GetInstance sets "first" aside while loading, and destroying the owner
        // makes way for the second run.
        SceneObject.Destroy(PlayerRecords.GetInstance().Owner);
        w.Step();
        File.WriteAllText(RecordsPath, "second");
        var records = PlayerRecords.GetInstance();

        Assert.True(records.Writable);
        Assert.Equal("first", File.ReadAllText(ProgressFile.SetAsidePath(RecordsPath, 1)));
        Assert.Equal("second", File.ReadAllText(ProgressFile.SetAsidePath(RecordsPath, 2)));
        // Loading alone writes no new file, unlike the progress, which writes its defaults at the
        // start.
        Assert.False(File.Exists(RecordsPath));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("huge")]
    public async Task OnlyARegularFileOfSaneSizeIsReadAnythingElseIsSetAside(string kind)
    {
        await OddFiles.MakeAsync(kind, RecordsPath, """{"Levels":{"3":{"BestTime":1,"FewestSwaps":1,"Par":1}}}""", PlayerRecords.MaxBytes);

        // Without the checks a pipe blocks the load and a device never ends.
        var records = await Task.Run(PlayerRecords.GetInstance).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Empty(records.Book.Levels);
        Assert.True(records.Writable);
        Assert.Contains(w.Errors, e => e.Contains("kept as", StringComparison.Ordinal));
        Assert.True(Path.Exists(ProgressFile.SetAsidePath(RecordsPath, 1)));
        records.Submit(1, 3f, 4, 4);
        Assert.Contains("\"FewestSwaps\":4", File.ReadAllText(RecordsPath));
    }

    [Fact]
    public void AWriteThatFailsLeavesThePreviousFileWhole()
    {
        var records = PlayerRecords.GetInstance();
        records.Submit(2, 10f, 5, 4);
        var before = File.ReadAllText(RecordsPath);

        // A folder where the temporary file would go makes the write fail before the old file is touched.
        Directory.CreateDirectory(RecordsPath + ".tmp");
        // A better time and fewer swaps, so there is something new to write. Unlike
        // GameManager.Save, Submit logs the failure and does not throw.
        records.Submit(2, 5f, 3, 4);
        Assert.Equal(before, File.ReadAllText(RecordsPath));
        Assert.Contains(w.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void SolvingALevelKeepsItsRecordAndLeavesGdJsonByteForByteAsTheProgressWrites()
    {
        var game = GameManager.GetInstance();
        // This step makes the manager write its default gd.json, whose bytes are taken before any
        // play.
        w.Step();
        var gd = Path.Combine(AppInfo.PersistentDataPath, GameManager.FileName);
        var progress = File.ReadAllBytes(gd);

        LevelBundles.OpenShipped();
        game.CurrentLevel = 1;
        w.LoadScene("BattleScene");
        w.Step();
        var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        var play = battle.GetComponent<BoardPlay>()!;
        // Solves the level as a player would: ask for a hint, click its two points, then wait
        // until the swap has finished moving, with 0.1 s to spare. The hint is asked for anew each
        // round because every swap changes the arrangement.
        while (!battle.gameEnd)
        {
            var (a, b) = play.arrangement!.Hint()!.Value;
            battle.points[a].ClickPointButton();
            battle.points[b].ClickPointButton();
            w.StepSeconds(battle.movePointsTime + 0.1f);
        }

        var outcome = PlayerRecords.GetInstance().LastOutcome!;
        Assert.Equal(1, outcome.Level);
        Assert.Equal(play.arrangement!.Swaps, outcome.Swaps);
        // The record has to carry the game timer's own value, not a separate measurement.
        Assert.Equal(GameManager.GameTimer, outcome.Time);
        Assert.True(File.Exists(RecordsPath));

        // The solve opens the next level at once, and gd.json holds exactly what the progress writes, nothing of the records.
        Assert.Equal("""{"Level":1,"MusicEnable":true,"SoundEnable":true}"""u8.ToArray(), progress);
        Assert.Equal("""{"Level":2,"MusicEnable":true,"SoundEnable":true}"""u8.ToArray(), File.ReadAllBytes(gd));
    }

    [Fact]
    public void TheColourBlindSettingDrawsCrossingLinesDashedInABrighterColourThanCleanOnes()
    {
        LevelBundles.OpenShipped();
        w.LoadScene("BattleScene");
        w.Step();
        var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        // Kept to prove later that switching the setting off brings back these same material
        // objects, not equal copies.
        var normal = battle.normalLineMat!;
        var crossing = battle.intersectLineMat!;

        PlayerRecords.GetInstance().SetColourBlind(true);
        var clean = battle.normalLineMat!;
        var crossed = battle.intersectLineMat!;
        Assert.NotSame(normal, clean);
        // A dash length of 0 means a solid line, so crossings can be told apart by pattern as well
        // as by brightness.
        Assert.True(crossed.dashLength > 0 && clean.dashLength == 0);
        Assert.True(Luma(crossed.color) > Luma(clean.color) + 0.25f);
        // The lines were drawn before the setting changed, so this shows that existing lines take
        // the new materials at once, each according to whether it crosses another.
        Assert.All(battle.lines, l => Assert.Same(battle.intersectLines.Contains(l) ? crossed : clean, battle.lrDic[l].material));

        PlayerRecords.GetInstance().SetColourBlind(false);
        Assert.Same(normal, battle.normalLineMat);
        Assert.Same(crossing, battle.intersectLineMat);

        // Weighs the channels by how bright they look to the eye. The weights add up to 1, so
        // white gives 1, black 0 and pure green 0.7152; the gap of 0.25 demanded above is a
        // quarter of that range.
        static float Luma(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
    }
}
