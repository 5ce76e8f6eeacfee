using Knotless.App;

namespace Knotless.EndToEnd;

/// <summary>
/// The window opens hidden while the game's checks run: a run they refuse shows no window and says exactly
/// what a run without a window says.
/// </summary>
public sealed class StartUpWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-").FullName;

    private string[] Arguments(string refusal)
    {
        var data = Path.Combine(folder, "data");
        switch (refusal)
        {
            case "scene":
                return ["--scene", "NoSuchScene", "--data", data];
            case "screenshot":
                return ["--screenshot", Path.Combine(folder, "missing", "a.png"), "--data", data];
            case "data":
                File.WriteAllText(Path.Combine(folder, "file"), "");
                return ["--data", Path.Combine(folder, "file", "data")];
            default:
                return ["--data", data];
        }
    }

    [SkippableTheory]
    [InlineData("scene", GameRunner.ExitUsage, "Knotless: there is no scene called 'NoSuchScene'")]
    [InlineData("screenshot", GameRunner.ExitUsage, "Knotless: the folder for the screenshot does not exist")]
    [InlineData("data", GameRunner.ExitUsage, "Knotless: the data folder cannot be used")]
    [InlineData("none", GameRunner.ExitOk, "")]
    public void A_window_shows_only_for_a_run_its_checks_let_through(string refusal, int exitCode, string message)
    {
        var x = display.Require();
        string[] args = [.. Arguments(refusal), "--frames", "1"];
        WindowRun? run = null;
        var (_, shown) = X11.WatchWindows(x, () => run = WindowRun.Start(WindowRun.GameDll, x, display.SoftwareGl, args));

        Assert.True(run!.ExitCode == exitCode, run.ToString());
        if (exitCode == GameRunner.ExitOk)
        {
            Assert.True(shown >= 1, "the watch saw no window of a run that opens one");
            return;
        }

        Assert.Equal(0, shown);
        Assert.StartsWith(message, run.Errors);
        Assert.Equal("", run.Output);

        // Raylib's messages from opening the window are dropped with it.
        Assert.DoesNotContain("Raylib", run.Errors);
        if (refusal != "screenshot")
        {
            var headless = WindowRun.Start(WindowRun.GameDll, null, false, [.. args, "--headless"]);
            Assert.Equal(headless.Errors, run.Errors);
        }
    }

    [Fact]
    public void Without_a_display_a_refused_run_reports_its_check_not_the_window()
    {
        var run = WindowRun.Start(WindowRun.GameDll, null, false, [.. Arguments("scene"), "--frames", "1"]);

        Assert.True(run.ExitCode == GameRunner.ExitUsage, run.ToString());
        Assert.StartsWith("Knotless: there is no scene called 'NoSuchScene'", run.Errors);
        Assert.DoesNotContain("The window could not be opened", run.Errors);
    }

    [SkippableFact]
    public void A_level_run_starts_no_thread_pool_thread()
    {
        // A pool thread, once started, stays for the rest of the run with its stack and C heap arena: the
        // start-up's jobs and the level's bundle opens run on threads that end with them.
        var run = WindowRun.Start(WindowRun.ProbeDll, display.Require(), display.SoftwareGl, ["--level", "1", "--frames", "30", "--data", Path.Combine(folder, "data")], (Probe.PoolVariable, "1"));

        Assert.True(run.ExitCode == GameRunner.ExitOk, run.ToString());
        Assert.Contains("Playing level 1 of 60.", run.Output);
        Assert.Contains("pool threads: 0", run.Output);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
