/*
 * Covers starting the game directly in a level or a named scene, and the scripted clicks that can
 * be played into it. Some tests go through GameRunner.Run and look at the exit code and output;
 * others call LevelShortcut in a TestWorld and step it by hand until the wanted scene or message
 * appears. The latter set AppInfo.StreamingAssetsPath before they begin, as it decides where the
 * bundles are looked for. Expected level counts and contents are read from the level files in the
 * assets folder, so adding a level needs no change here.
 */
using System.Numerics;
using Knotless.Platform.Testing;

namespace Knotless.App.Tests;

public sealed class LevelShortcutTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "knotless-level-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public LevelShortcutTests()
    {
        Log.ConsoleEnabled = false;
        Log.Clear();
        AppInfo.Reset();
    }

    /// <summary>
    /// Adds a data folder of the test's own to the arguments, so a run keeps its data under the
    /// folder that Dispose deletes.
    /// </summary>
    private int Run(params string[] args) => GameRunner.Run([.. args, "--data", Path.Combine(folder, "data")], stdout, stderr);

    [Fact]
    public void LevelAndClicksAreRead()
    {
        var o = AppOptions.Parse(["--level", "3", "--clicks", "30@0.25,0.5; 40@1,0"], out var error);
        Assert.True(error is null, error);
        Assert.Equal(3, o!.Level);
        // Each click is frame@x,y with the position as fractions of the screen. Semicolons
        // separate the clicks, and the space after one is ignored.
        Assert.Equal([new ScriptedClick(30, 0.25f, 0.5f), new ScriptedClick(40, 1f, 0f)], o.Clicks!);
        Assert.Equal(12, AppOptions.Parse(["--level=12"], out _)!.Level);
    }

    [Theory]
    [InlineData("--level|0", "at least 1, not '0'")]
    [InlineData("--level|two", "not 'two'")]
    [InlineData("--level|2|--scene|Cover", "cannot be combined with --scene")]
    [InlineData("--clicks|30@0.5", "is not a click")]
    [InlineData("--clicks|30@1.5,0.5", "between 0 and 1")]
    [InlineData("--clicks|0@0.5,0.5", "is not a click")]
    [InlineData("--clicks|30@0.5,0.5;31@0.5,0.5", "before the previous click")]
    [InlineData("--clicks=;", "no clicks")]
    public void Mistakes_are_named(string args, string message)
    {
        // The rows also fix the limits of a click: frame 0 is refused, and so is a click at frame
        // 31 after one at 30, because the first is released only on frame 31. A lone semicolon
        // counts as no clicks.
        Assert.Null(AppOptions.Parse(args.Split('|'), out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void ScriptedClicksPressAndReleaseOverTheWindowsOwnInput()
    {
        var inner = new HeadlessBackend { ScreenWidth = 400, ScreenHeight = 800 };
        var backend = new ScriptedClicksBackend(inner, [new ScriptedClick(2, 0.25f, 0.5f)]);
        var input = new InputState();
        var seen = new List<(bool Down, bool Held, bool Up, Vector2 At)>();
        for (var frame = 1; frame <= 4; frame++)
        {
            // The order is that of a real frame: last frame's edges are cleared, the window's own
            // pointer is at (7, 7), and then the poll lets a scripted click override it.
            input.ClearFrame();
            input.PointerPosition = new Vector2(7, 7);
            backend.PollInput(input);
            seen.Add((input.PointerDown, input.PointerHeld, input.PointerUp, input.PointerPosition));
        }

        // On the 400 by 800 screen the click at (0.25, 0.5) lands on (100, 400). Frame 2 presses,
        // frame 3 releases at the same place, and frames 1 and 4 keep the window's own pointer.
        Assert.Equal(
            [(false, false, false, new Vector2(7, 7)), (true, true, false, new Vector2(100, 400)), (false, false, true, new Vector2(100, 400)), (false, false, false, new Vector2(7, 7))],
            seen);
    }

    /// <summary>The shortcut in a test world on the bundles built beside the tests, stepped until the battle has started.</summary>
    private static Game.Battle PlayThroughShortcut(TestWorld w, int level)
    {
        AppInfo.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        LevelShortcut.Begin(level);

        // The manifest arrives from another thread.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Waits by the clock and not by a number of steps, since the other thread's speed is
        // unknown. The short sleep gives it time to run, and the deadline turns a hang into a
        // failure.
        while (SceneLoader.CurrentSceneName != LevelShortcut.BattleSceneName)
        {
            Assert.True(DateTime.UtcNow < deadline, "the battle scene never loaded");
            Thread.Sleep(1);
            w.Step();
        }

        w.Step();
        // Single also fails the test when the scene holds no battle or more than one.
        return SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Game.Battle>()).Single();
    }

    [Fact]
    public void TheShortcutOpensTheBundlesAsStartUpDoesAndPlaysTheLevel()
    {
        using var w = new TestWorld();
        var battle = PlayThroughShortcut(w, 2);

        var levels = Path.Combine(RepoFolders.Assets, "levels");
        var count = Directory.GetFiles(levels, "*.json").Length;
        var level2 = Game.Level.FromJson(File.ReadAllText(Path.Combine(levels, "2.json")))!;
        Assert.Empty(w.Errors);
        // The expected number of points is worked out from the level's source file, so this
        // compares the bundled level with the one in the assets folder.
        Assert.Equal(Game.LevelLayout.From(level2, System.Globalization.CultureInfo.InvariantCulture).Endpoints.Count, battle.points.Count);
        var game = Game.GameManager.GetInstance();
        Assert.Equal(2, game.CurrentLevel);
        Assert.Equal(count, game.MaxLevel);
        // The mask template comes from the tools bundle, so finding it shows that this bundle was
        // opened and cached too, not just the levels.
        Assert.NotNull(TOOLS.AssetBoundleManager.GetInstance().LoadAsset<SceneObject>("_uimaskpanel"));
        Assert.Contains($"Playing level 2 of {count}.", Log.Infos);
    }

    [Fact]
    public void ALevelThatIsNotThereIsReportedByName()
    {
        using var w = new TestWorld();
        // 99 has to stay above the number of levels that exist. The battle scene still loads, but
        // without points.
        var battle = PlayThroughShortcut(w, 99);
        Assert.Empty(battle.points);
        Assert.Contains(w.Errors, e => e.StartsWith("Level 99 cannot be played", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void AManifestMissingOrDamagedIsShownOnScreenAndTheLogKeepsItsLine(string how)
    {
        using var w = new TestWorld();
        var streaming = Path.Combine(folder, "streaming");
        Directory.CreateDirectory(streaming);
        // Works on a copy, so that the bundles shared with the other tests stay whole.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "StreamingAssets")))
        {
            File.Copy(file, Path.Combine(streaming, Path.GetFileName(file)));
        }

        var platform = TOOLS.AssetBoundleManager.GetPlatformName();
        var manifest = Path.Combine(streaming, platform);
        if (how == "missing")
        {
            File.Delete(manifest);
        }
        else
        {
            // Keeps the first 40 bytes, so the file exists but is cut short. The range throws if
            // the manifest is shorter than that.
            File.WriteAllBytes(manifest, File.ReadAllBytes(manifest)[..40]);
        }

        AppInfo.StreamingAssetsPath = streaming;
        LevelShortcut.Begin(1);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        TextLabel? message = null;
        while (message is null)
        {
            Assert.True(DateTime.UtcNow < deadline, "no message was shown");
            Thread.Sleep(1);
            w.Step();
            // Stays null until the message screen's object and its label exist, which keeps the
            // loop stepping.
            message = SceneObject.RootObjects.FirstOrDefault(o => o.Name == MessageScreen.ObjectName)?.GetComponentInChildren<TextLabel>();
        }

        Assert.Contains($"the bundle manifest {streaming}/{platform} is missing or damaged", message.text);
        Assert.Contains($"The AssetBundleManifest named {platform} is NULL!", w.Errors);
        Assert.Contains(w.Errors, e => e.StartsWith("Level 1 was not started", StringComparison.Ordinal));
        // Steps on after the message, to show that the battle scene is not loaded late.
        w.Step(3);
        Assert.NotEqual(LevelShortcut.BattleSceneName, SceneLoader.CurrentSceneName);
    }

    [Theory]
    [InlineData("--level|1", "--level")]
    [InlineData("--scene|MainScene", "--scene MainScene")]
    public void WithoutBuiltBundlesTheShortcutSaysWhatIsMissing(string args, string option)
    {
        // This folder is never created, so no bundle can be found in it.
        AppInfo.StreamingAssetsPath = Path.Combine(folder, "empty");
        Assert.Equal(GameRunner.ExitFailure, Run(["--headless", .. args.Split('|'), "--frames", "2"]));
        Assert.Contains($"{option} needs the \"levels\" bundle", stderr.ToString());
        Assert.False(Engine.IsRunning);
    }

    [Fact]
    public void ASceneOfTheGameStartedByNameFindsTheBundlesTheStartUpScreenOpens()
    {
        using var w = new TestWorld();
        AppInfo.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        LevelShortcut.BeginScene("MainScene");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (SceneLoader.CurrentSceneName != "MainScene")
        {
            Assert.True(DateTime.UtcNow < deadline, "the level pages never loaded");
            Thread.Sleep(1);
            w.Step();
        }

        // A few more frames after the scene change let the level buttons appear before they are
        // looked for.
        w.Step(3);
        var count = Directory.GetFiles(Path.Combine(RepoFolders.Assets, "levels"), "*.json").Length;
        Assert.Empty(w.Errors);
        Assert.Equal(count, Game.GameManager.GetInstance().MaxLevel);
        Assert.NotEmpty(SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Game.LevelBtnItem>()));
        Assert.Contains($"Opening MainScene with {count} levels.", Log.Infos);
    }

    [Fact]
    public void OtherScenesStartedByNameOpenAtOnce()
    {
        Assert.Equal(GameRunner.ExitOk, Run("--headless", "--scene", "FormsDemo", "--frames", "2"));
        // The line "Opening MainScene with ..." is logged when a scene waits for the bundles; its
        // absence shows that FormsDemo did not take that way.
        Assert.DoesNotContain(Log.Infos, i => i.StartsWith("Opening ", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // Stops the engine before the folder holding its data and the copied bundles is deleted.
        Engine.Shutdown();
        AppInfo.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
