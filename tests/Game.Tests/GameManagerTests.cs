/*
 * Checks how GameManager loads, saves and protects gd.json. A test usually plants a file with
 * WriteSave, gets the manager from Boot, and steps the world, since the load happens during the
 * steps and not in GetInstance. Without a file one step is enough; with one, the progress arrives
 * in the second step. The results are then read from gm.GD, the file and its neighbours, the audio
 * volumes and the messages the world collected.
 */
namespace Knotless.Game.Tests;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets a world of
    /// its own, which Dispose ends.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private static string SavePath => Path.Combine(AppInfo.PersistentDataPath, "gd.json");

    /// <summary>
    /// WriteAllText does not create folders, so the data folder is made first. Call this before the
    /// world is stepped, or the load will not see the text.
    /// </summary>
    private static void WriteSave(string text)
    {
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        File.WriteAllText(SavePath, text);
    }

    /// <summary>
    /// The settings are made before the first step because the load applies them: in test mode
    /// MaxLevel becomes the level reached.
    /// </summary>
    private GameManager Boot(int maxLevel = 1, bool isTest = false)
    {
        var gm = GameManager.GetInstance();
        gm.MaxLevel = maxLevel;
        gm.IsTest = isTest;
        return gm;
    }

    [Fact]
    public void FirstRunWritesTheDefaultsDuringTheStartStepAndTurnsSoundOn()
    {
        var gm = Boot();
        Assert.Null(gm.GD);
        world.Step();
        Assert.NotNull(gm.GD);
        Assert.Equal("""{"Level":1,"MusicEnable":true,"SoundEnable":true}""", File.ReadAllText(SavePath));
        Assert.Equal(1f, AudioManager.GetInstance().MusicPlayer!.Volume);
        Assert.Equal(1f, AudioManager.GetInstance().SoundPlayer!.Volume);
        // Saves go through a temporary file beside the target, and a finished one must leave none
        // behind.
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void AnExistingFileIsReadOneFrameLaterAndMissingKeysKeepTheirDefaults()
    {
        WriteSave("""{"Level":7,"Unknown":3}""");
        var gm = Boot(maxLevel: 40);
        world.Step();
        // Still null after the first step, where a first run without a file would already have its
        // defaults.
        Assert.Null(gm.GD);
        world.Step();
        Assert.Equal(7, gm.GD!.Level);
        Assert.True(gm.GD.MusicEnable);
        Assert.True(gm.GD.SoundEnable);
    }

    [Fact]
    public void MusicSwitchedOffInTheFileMutesTheMusicPlayerOnly()
    {
        WriteSave("""{"Level":2,"MusicEnable":false,"SoundEnable":true}""");
        Boot();
        world.Step(2);
        Assert.Equal(0f, AudioManager.GetInstance().MusicPlayer!.Volume);
        Assert.Equal(1f, AudioManager.GetInstance().SoundPlayer!.Volume);
    }

    [Fact]
    public void TestModeOpensEveryLevelInMemoryOnly()
    {
        WriteSave("""{"Level":3,"MusicEnable":true,"SoundEnable":true}""");
        var gm = Boot(maxLevel: 40, isTest: true);
        world.Step(2);
        Assert.Equal(40, gm.GD!.Level);
        // Level 40 exists in memory only; the file must keep the player's real level 3.
        Assert.Contains("\"Level\":3", File.ReadAllText(SavePath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void EmptyOrNullFilesFallBackToTheDefaultsAndAreRewritten(string text)
    {
        WriteSave(text);
        var gm = Boot();
        world.Step(2);
        Assert.Equal(1, gm.GD!.Level);
        Assert.Equal("""{"Level":1,"MusicEnable":true,"SoundEnable":true}""", File.ReadAllText(SavePath));
    }

    /// <summary>
    /// The texts cover a cut-off file, wrong value types, a root that is no object, and levels
    /// below 1. The last are valid JSON and are refused for their value alone.
    /// </summary>
    [Theory]
    [InlineData("""{"Level":4,"MusicEn""")]
    [InlineData("""{"Level":"four"}""")]
    [InlineData("""{"Level":4,"MusicEnable":"yes"}""")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"Level":0,"MusicEnable":true,"SoundEnable":true}""")]
    [InlineData("""{"Level":-5,"MusicEnable":false,"SoundEnable":true}""")]
    public void ADamagedFileIsKeptAsideAndTheGameStartsFromTheDefaults(string text)
    {
        WriteSave(text);
        var gm = Boot();
        world.Step(2);
        Assert.Equal(1, gm.GD!.Level);
        Assert.Equal(text, File.ReadAllText(SavePath + ".bad"));
        Assert.Equal("""{"Level":1,"MusicEnable":true,"SoundEnable":true}""", File.ReadAllText(SavePath));
        Assert.Contains(world.Errors, e => e.Contains("gd.json", StringComparison.Ordinal));
        // The case with Level -5 switches music off, so full volume here shows that nothing of a
        // damaged file is carried over.
        Assert.Equal(1f, AudioManager.GetInstance().MusicPlayer!.Volume);
    }

    [Fact]
    public void AFailedSaveLeavesThePreviousFileWhole()
    {
        WriteSave("""{"Level":5,"MusicEnable":true,"SoundEnable":false}""");
        var gm = Boot(maxLevel: 9);
        world.Step(2);

        // A folder where the temporary file would go makes the write fail midway, as a full disk would.
        Directory.CreateDirectory(SavePath + ".tmp");
        gm.GD!.Level = 6;
        var error = Record.Exception(gm.Save);
        // Save lets the failure reach its caller. Opening a path taken by a folder may raise
        // either type, so both are accepted.
        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());
        Assert.Equal("""{"Level":5,"MusicEnable":true,"SoundEnable":false}""", File.ReadAllText(SavePath));

        // With the obstacle gone the same call succeeds, so a failed save must not block later
        // ones.
        Directory.Delete(SavePath + ".tmp");
        gm.Save();
        Assert.Equal("""{"Level":6,"MusicEnable":true,"SoundEnable":false}""", File.ReadAllText(SavePath));
    }

    [Fact]
    public void ALockedFileIsLeftAloneAndTheGamePlaysWithTheDefaults()
    {
        WriteSave("""{"Level":9,"MusicEnable":true,"SoundEnable":true}""");
        GameManager gm;
        // The lock has to last through both steps, because the file is read in the second. It is
        // released before the later save, so the unchanged file proves that the manager itself
        // held back, not that the lock stopped it.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            gm = Boot();
            world.Step(2);
        }

        Assert.Equal(1, gm.GD!.Level);
        Assert.Contains(world.Errors, e => e.Contains("could not be read", StringComparison.Ordinal));

        // Unread progress is never written over, even by a later save.
        gm.GD.Level = 2;
        gm.Save();
        Assert.Equal("""{"Level":9,"MusicEnable":true,"SoundEnable":true}""", File.ReadAllText(SavePath));
    }

    [Fact]
    public void ADamagedFileThatCannotBeSetAsideIsNeverOverwrittenAndSaidOnce()
    {
        WriteSave("""{"Level":4,"Mus""");
        // Puts a folder on every name a damaged file could be moved to, from 1 to MaxKeptDamaged,
        // so that no free one is left.
        for (var n = 1; n <= ProgressFile.MaxKeptDamaged; n++)
        {
            Directory.CreateDirectory(ProgressFile.SetAsidePath(SavePath, n));
        }

        var gm = Boot();
        world.Step(2);
        Assert.Equal(1, gm.GD!.Level);
        Assert.Equal(1f, AudioManager.GetInstance().MusicPlayer!.Volume);
        gm.GD.Level = 2;
        gm.Save();
        gm.Save();

        Assert.Equal("""{"Level":4,"Mus""", File.ReadAllText(SavePath));
        // Assert.Single covers the load and both saves: the refusal is reported once, not again at
        // each save.
        var error = Assert.Single(world.Errors);
        Assert.Contains("could not be set aside", error, StringComparison.Ordinal);
        Assert.Contains("not saved", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A start with valid progress saves nothing, so a folder that cannot be written would go
    /// unnoticed without a separate check. The unblocked case proves that the check gives no false
    /// alarm.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStartThatWritesNothingStillTellsOnceWhenTheDataFolderTakesNoFile(bool blocked)
    {
        WriteSave("""{"Level":3,"MusicEnable":true,"SoundEnable":true}""");

        // Something of the write check's name that no file can replace stands in for a read-only or full folder.
        var check = ProgressFile.WriteCheckPath(AppInfo.PersistentDataPath);
        if (blocked)
        {
            Directory.CreateDirectory(check);
        }

        var gm = Boot(maxLevel: 40);
        world.Step(3);

        Assert.Equal(3, gm.GD!.Level);
        Assert.Equal(blocked, gm.SavesFailing);
        // Three steps have run by now, and the count must still be exactly one.
        Assert.Equal(blocked ? 1 : 0, world.Warnings.Count(w => w.StartsWith($"The data folder {AppInfo.PersistentDataPath} cannot be written (", StringComparison.Ordinal)));
        Assert.Equal(blocked, Directory.Exists(check));
        // Holds for both cases: the check leaves no file of its own behind, and a blocking folder
        // is not turned into one.
        Assert.False(File.Exists(check));

        // A save that goes through later shows the folder takes files again.
        if (blocked)
        {
            Directory.Delete(check);
            gm.Save();
            Assert.False(gm.SavesFailing);
        }
    }

    [Fact]
    public void EachDamagedFileIsKeptUnderANumberedName()
    {
        // Whatever already holds a name (an earlier damaged file, a folder) is passed over, never replaced.
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        // Number 1 stands for the plain ".bad" name, and later numbers are written out. With 1 and
        // 2 taken, the damaged file goes to ".3.bad".
        File.WriteAllText(ProgressFile.SetAsidePath(SavePath, 1), "first");
        Directory.CreateDirectory(ProgressFile.SetAsidePath(SavePath, 2));
        WriteSave("second");
        Boot();
        world.Step(2);

        Assert.Equal("first", File.ReadAllText(SavePath + ".bad"));
        Assert.Equal("second", File.ReadAllText(SavePath + ".3.bad"));
        Assert.Equal("""{"Level":1,"MusicEnable":true,"SoundEnable":true}""", File.ReadAllText(SavePath));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("huge")]
    public async Task OnlyARegularFileOfSaneSizeIsReadAnythingElseIsSetAside(string kind)
    {
        // The planted JSON would give level 3 if it were read, so level 1 below shows that it was
        // turned away.
        await OddFiles.MakeAsync(kind, SavePath, """{"Level":3}""", ProgressFile.MaxBytes);
        var gm = Boot();

        // Without the checks a pipe blocks the load and a device never ends: the step must still return.
        await Task.Run(() => world.Step(2)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(1, gm.GD!.Level);
        Assert.Contains(world.Errors, e => e.Contains("kept as", StringComparison.Ordinal));
        // Path.Exists asks only whether something is there. Reading the content back, as other
        // tests do, could itself block on a pipe or never end on a device.
        Assert.True(Path.Exists(SavePath + ".bad"));
        Assert.Equal("""{"Level":1,"MusicEnable":true,"SoundEnable":true}""", File.ReadAllText(SavePath));
    }

    /// <summary>
    /// The leftover names the higher level 6 but is cut off. The whole file with level 5 counts,
    /// and the cleanup is not reported as an error.
    /// </summary>
    [Fact]
    public void ATemporaryFileLeftByAnInterruptedSaveIsRemovedAtTheNextStart()
    {
        WriteSave("""{"Level":5,"MusicEnable":true,"SoundEnable":true}""");
        File.WriteAllText(SavePath + ".tmp", """{"Level":6,"Mus""");
        var gm = Boot();
        world.Step(2);
        Assert.Equal(5, gm.GD!.Level);
        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void SavingBeforeTheProgressIsLoadedWritesNothing()
    {
        WriteSave("""{"Level":9}""");
        var gm = Boot();
        // No step has run, so GD is still null. Writing defaults now would wipe out level 9, so
        // the call must only log an error.
        gm.Save();
        Assert.Equal("""{"Level":9}""", File.ReadAllText(SavePath));
        Assert.Single(world.Errors);
    }

    [Fact]
    public void TheFileIsUtf8WithoutAByteOrderMark()
    {
        Boot();
        world.Step();
        // A UTF-8 byte order mark would put the byte 0xEF before the brace.
        Assert.Equal((byte)'{', File.ReadAllBytes(SavePath)[0]);
    }

    [Fact]
    public void IsCompleteOnceTheLevelPassesTheLastOne()
    {
        var gm = Boot(maxLevel: 3);
        world.Step();
        // With three levels, Level 3 means that the last one is still to be solved; only 4 lies
        // past the end.
        gm.GD!.Level = 3;
        Assert.False(gm.IsComplete());
        gm.GD.Level = 4;
        Assert.True(gm.IsComplete());
    }

    [Fact]
    public void TheGameTimerIsSharedAndTheManagerIsKept()
    {
        var gm = Boot();
        GameManager.GameTimer = 3.5f;
        Assert.Equal("_Game.GameManager", gm.Owner.Name);
        world.Step();
        Assert.Equal(3.5f, GameManager.GameTimer);
        // GameTimer is static and outlives this test's world, so it is set back for the tests that
        // follow.
        GameManager.GameTimer = 0;
    }
}
