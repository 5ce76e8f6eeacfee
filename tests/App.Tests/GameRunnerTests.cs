/*
 * Runs the game through GameRunner.Run as the command line would, with string writers in place of
 * the console, and checks the exit code, the messages and the state a run leaves in Log, Time,
 * AppInfo and SimulatedAdNetwork. That state is static, so the constructor resets the log and
 * AppInfo before a test, and Dispose shuts the engine down and resets AppInfo again. Each test has
 * its own instance, and with it a new temporary folder name and empty writers.
 */
namespace Knotless.App.Tests;

public sealed class GameRunnerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "knotless-app-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public GameRunnerTests()
    {
        Log.ConsoleEnabled = false;
        Log.Clear();
        AppInfo.Reset();
    }

    private int Run(params string[] args) => GameRunner.Run(args, stdout, stderr);

    [Fact]
    public void Headless_run_steps_the_frames_at_the_fixed_step_and_shuts_down()
    {
        var data = Path.Combine(folder, "data");
        Assert.Equal(GameRunner.ExitOk, Run("--headless", "--frames", "30", "--data", data));
        Assert.Equal("", stderr.ToString());
        Assert.Equal(30, Time.FrameCount);
        // 30 frames at 1/60 s make 0.5 s, however long the run really took.
        Assert.Equal(0.5, Time.SinceStartPrecise, 6);
        Assert.False(Engine.IsRunning);
        Assert.True(Directory.Exists(data));
        Assert.Equal(data, AppInfo.PersistentDataPath);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_editor_option_opens_the_level_editor_saving_into_the_levels_folder_given()
    {
        var levels = Path.Combine(folder, "levels");
        // The run fails when its first scene cannot be loaded.
        Assert.Equal(GameRunner.ExitOk, Run("--headless", "--frames", "2", "--editor", "--levels", levels, "--data", Path.Combine(folder, "data")));
        Assert.Equal(levels, AppInfo.LevelsPath);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Run_from_the_source_tree_the_editor_saves_where_the_levels_bundle_is_built_from()
    {
        Assert.Equal(GameRunner.ExitOk, Run("--headless", "--frames", "2", "--editor", "--data", Path.Combine(folder, "data")));
        // Without --levels the path falls back to assets/levels under the repository root.
        Assert.Equal(Path.Combine(Knotless.Platform.Testing.RepoFolders.Root, "assets", "levels"), AppInfo.LevelsPath);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_ad_options_switch_the_simulated_network_for_the_run()
    {
        try
        {
            Assert.Equal(GameRunner.ExitOk, Run("--headless", "--frames", "2", "--scene", "AdsDemo", "--ad-faults", "offline,fail=0.5", "--ad-countdown", "1.5"));
            // The settings outlast the run, which is why the finally block resets them: a later
            // test would otherwise start with the network offline.
            Assert.Equal(new AdFaults { Offline = true, FailureRate = 0.5 }, SimulatedAdNetwork.Faults);
            Assert.Equal(1.5f, SimulatedAdNetwork.RewardedLength);
            Assert.Empty(Log.Errors);
        }
        finally
        {
            SimulatedAdNetwork.Reset();
        }
    }

    [Fact]
    public void The_first_scene_ships_in_the_content_folder()
    {
        // Looking for the file first tells a missing scene file apart from a run that fails for
        // another reason.
        Assert.NotNull(ContentLibrary.Current.FindFile(FirstScene.Name, "scene.json"));
        Assert.Equal(GameRunner.ExitOk, Run("--headless", "--frames", "1"));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes()
    {
        Assert.Equal(GameRunner.ExitUsage, Run("--headless", "--frames", "1", "--scene", "NoSuchScene"));
        Assert.Contains("no scene called 'NoSuchScene'", stderr.ToString());
        Assert.Contains(FirstScene.Name, stderr.ToString());
        Assert.False(Engine.IsRunning);
    }

    [Fact]
    public void Bad_options_exit_with_a_message_and_help_exits_cleanly()
    {
        Assert.Equal(GameRunner.ExitUsage, Run("--frames", "zero"));
        Assert.StartsWith("Knotless: --frames needs a whole number", stderr.ToString());
        // Both runs share the writers: the refusal above went to stderr, while the help text goes
        // to stdout.
        Assert.Equal(GameRunner.ExitOk, Run("--help"));
        Assert.Contains("--screenshot FILE", stdout.ToString());
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_before_anything_opens()
    {
        // Runs without --headless, which cannot be combined with --screenshot, so the refusal has
        // to come before a window opens.
        Assert.Equal(GameRunner.ExitUsage, Run("--frames", "1", "--screenshot", Path.Combine(folder, "missing", "a.png")));
        Assert.Contains("folder for the screenshot does not exist", stderr.ToString());
    }

    public void Dispose()
    {
        // The engine is stopped before its data folder is deleted, as a test that failed midway
        // may have left it running.
        Engine.Shutdown();
        AppInfo.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
