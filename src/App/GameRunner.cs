using System.Diagnostics;
using System.Runtime.InteropServices;
using Knotless.Platform;
using Knotless.Platform.Desktop;

namespace Knotless.App;

/// <summary>Starts the engine on a window (or headless), runs the first scene and the frame loop, and shuts down.</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public const string EditorSceneName = "LevelEditor";

    /// <summary>The longest frame time the game sees, so a stall (dragging the window, a debugger) is not one huge step.</summary>
    public const float MaxFrameTime = 0.1f;

    private static volatile bool interrupted;

    /// <param name="prepareWindow">Adjusts the window before the first frame (test programs that draw prepared pictures).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<DesktopBackend>? prepareWindow = null)
    {
        StartupTrace.Mark("game runner");

        // A run that opens the window profiles its start-up and asks the display from here, before the options
        // are read, which compiles them; a --data folder holds the profile but is made only once the checks pass.
        if (OpensWindowWithoutData(args))
        {
            StartupProfile.Start(null);
            WindowStart.AskDisplayEarly();
        }

        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            WindowStart.ForgetDisplay();
            stderr.WriteLine("Knotless: " + error);
            stderr.WriteLine("Run with --help to see the options.");
            return ExitUsage;
        }

        if (options.Help)
        {
            stdout.WriteLine(AppOptions.Usage);
            return ExitOk;
        }

        // The checks below run before the window as well, so the profile starts here; a --data folder is only made once they pass.
        if (!options.Headless && options.DataFolder is null)
        {
            StartupProfile.Start(null);
        }

        // Scene files name component classes of the game and the framework: make sure both are loaded.
        _ = typeof(Game.GameManager).Assembly;
        _ = typeof(TOOLS.ManagerGroup).Assembly;

        var scene = options.Level is not null ? LevelShortcut.BattleSceneName : options.Editor ? EditorSceneName : options.Scene ?? FirstScene.Name;
        if (options.Headless)
        {
            return Check(options, scene, stderr, out var lookup) ?? Guarded(() => RunHeadless(options, scene, lookup, stderr));
        }

        // The window takes most of start-up to open, so it opens hidden while the checks run on a worker; after
        // a failed check it is closed unseen, and their messages come out as they would have without a window.
        _ = WorkerThread.Run("First scene", () => PrepareFirstScene(options, scene));
        var report = new StringWriter();
        Task<string?>? sourceLevels = null;
        var checks = WorkerThread.Run("Start-up checks", () => Check(options, scene, report, out sourceLevels));
        using var start = WindowStart.Begin();
        var failed = checks.GetAwaiter().GetResult();
        stderr.Write(report.ToString());
        return failed ?? Guarded(() => RunWindow(options, scene, sourceLevels, stderr, start, prepareWindow));
    }

    /// <summary>
    /// What must hold before anything runs, in the order the messages come: the scene, the bundles, the
    /// screenshot's folder, the data and levels folders. Null when all hold, else the exit code.
    /// </summary>
    private static int? Check(AppOptions options, string scene, TextWriter stderr, out Task<string?>? sourceLevels)
    {
        sourceLevels = null;
        if (ContentLibrary.Current.FindFile(scene, "scene.json") is null)
        {
            stderr.WriteLine($"Knotless: there is no scene called '{scene}' in {AppInfo.ContentPath}.");
            var known = KnownScenes();
            stderr.WriteLine(known.Count == 0 ? "No scenes were found there." : "Scenes: " + string.Join(", ", known));
            return ExitUsage;
        }

        if (NeedsBundles(options) is { } option && !File.Exists(Path.Combine(AppInfo.StreamingAssetsPath, Game.Battle.LevelsBundle)))
        {
            stderr.WriteLine($"Knotless: {option} needs the \"{Game.Battle.LevelsBundle}\" bundle in {AppInfo.StreamingAssetsPath}; build the game first (dotnet build).");
            return ExitFailure;
        }

        if (options.Screenshot is not null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(options.Screenshot));
            if (folder is null || !Directory.Exists(folder))
            {
                stderr.WriteLine($"Knotless: the folder for the screenshot does not exist: {folder}");
                return ExitUsage;
            }
        }

        if (options.DataFolder is not null)
        {
            try
            {
                var full = Path.GetFullPath(options.DataFolder);
                Directory.CreateDirectory(full);
                AppInfo.PersistentDataPath = full;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"Knotless: the data folder cannot be used: {ex.Message}");
                return ExitUsage;
            }
        }

        if (options.AdFaults is { } faults)
        {
            SimulatedAdNetwork.Faults = faults;
        }

        if (options.AdCountdown is { } countdown)
        {
            SimulatedAdNetwork.RewardedLength = countdown;
        }

        // Run from the source tree, the editor saves where the "levels" bundle is built from, so the next build packs its levels.
        // Finding it reads the tree's bundle list, which a worker does while the engine starts (see UseSourceLevels).
        sourceLevels = options.LevelsFolder is null ? WorkerThread.Run("Levels folder", () => SourceTree.LevelsFolder(AppContext.BaseDirectory)) : null;
        if (options.LevelsFolder is { } levels)
        {
            try
            {
                AppInfo.LevelsPath = Path.GetFullPath(levels);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                stderr.WriteLine($"Knotless: the levels folder cannot be used: {ex.Message}");
                return ExitUsage;
            }
        }

        return null;
    }

    /// <summary>Runs the game with Ctrl+C (and Ctrl+\) ending its loop rather than the process.</summary>
    private static int Guarded(Func<int> run)
    {
        interrupted = false;
        // The signals Console.CancelKeyPress stands for, taken without it: it would set up the console's
        // terminal handling first, which a run that writes nothing to the console has no use for.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnInterrupt);
        using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnInterrupt);
        return run();
    }

    /// <summary>
    /// While the window opens, a worker reads the bundles the start-up opens and this one looks up the
    /// component classes the first scene names, so that its first frames find them ready. Two threads rather
    /// than one per job: every thread takes a stack and a C heap arena of its own.
    /// </summary>
    private static void PrepareFirstScene(AppOptions options, string scene)
    {
        if (LevelShortcut.GameScenes.Contains(scene) || scene == FirstScene.Name)
        {
            var folder = AppInfo.StreamingAssetsPath + "/";
            string[] bundles = [folder + TOOLS.AssetBoundleManager.GetPlatformName(), folder + TOOLS.AssetBoundleManager.ToolsBundleName, folder + LevelShortcut.AudioBundleName, folder + Game.Battle.LevelsBundle];
            AssetBundle.Prefetch(bundles);
        }

        ComponentTypes.Prepare();

        // The first use of a reader compiles it, and of the animation writer generates code: milliseconds
        // that the first scene would wait for, paid here on readings of nothing, so only caches change.
        _ = Game.ProgressFile.Parse("{}", out _);
        _ = Game.Level.FromJson("{}");
        LanguageTable.Prepare();
        _ = AnimatedMembers.GetWriter(typeof(Node), "LocalScale.x");
    }

    private static void OnInterrupt(PosixSignalContext context)
    {
        // Ctrl+C ends the loop so the engine shuts down cleanly (components get their destroy calls).
        context.Cancel = true;
        interrupted = true;
    }

    /// <summary>The source tree's levels folder, once its lookup is done: before the engine starts, as the editor reads it.</summary>
    private static void UseSourceLevels(Task<string?>? lookup)
    {
        if (lookup?.GetAwaiter().GetResult() is { } folder)
        {
            AppInfo.LevelsPath = folder;
        }
    }

    private static int RunHeadless(AppOptions options, string scene, Task<string?>? sourceLevels, TextWriter stderr)
    {
        UseSourceLevels(sourceLevels);
        var backend = new HeadlessBackend();
        var world = Engine.Start(WithClicks(backend, options));
        try
        {
            if (!LoadFirstScene(world, options, scene, stderr))
            {
                return ExitFailure;
            }

            // Without a frame limit the run is open-ended, so it keeps real time instead of spinning.
            var paced = options.Frames is null;
            var clock = Stopwatch.StartNew();
            var elapsed = 0.0;
            for (var frame = 0; options.Frames is not { } n || frame < n; frame++)
            {
                var step = 1f / Time.EffectiveFrameRate;
                world.Step(step);
                if (backend.QuitRequested || Application.QuitRequested || interrupted)
                {
                    break;
                }

                if (paced)
                {
                    elapsed += step;
                    var ahead = elapsed - clock.Elapsed.TotalSeconds;
                    if (ahead > 0)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(ahead));
                    }
                }
            }

            return ExitOk;
        }
        finally
        {
            Engine.Shutdown();
        }
    }

    private static int RunWindow(AppOptions options, string scene, Task<string?>? sourceLevels, TextWriter stderr, WindowStart start, Action<DesktopBackend>? prepareWindow)
    {
        StartupProfile.Start(options.DataFolder is null ? null : AppInfo.PersistentDataPath);
        DesktopBackend window;
        try
        {
            window = new DesktopBackend(start);
        }
        catch (WindowUnavailableException ex)
        {
            UseSourceLevels(sourceLevels);
            stderr.WriteLine("Knotless: " + ex.Message + " Use --headless to run without a window.");
            return ExitFailure;
        }

        try
        {
            UseSourceLevels(sourceLevels);
            prepareWindow?.Invoke(window);
            var world = Engine.Start(WithClicks(window, options));
            StartupTrace.Mark("engine started");
            if (!LoadFirstScene(world, options, scene, stderr))
            {
                return ExitFailure;
            }

            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed;
            var first = true;
            for (var frame = 0; options.Frames is not { } n || frame < n; frame++)
            {
                if (options.Screenshot is not null && options.Frames is { } total && frame == total - 1)
                {
                    window.RequestScreenshot(options.Screenshot);
                }

                var now = clock.Elapsed;
                var dt = first ? 1f / Time.EffectiveFrameRate : (float)Math.Clamp((now - last).TotalSeconds, 0, MaxFrameTime);
                last = now;
                first = false;
                world.Step(dt);
                if (window.QuitRequested || Application.QuitRequested || interrupted)
                {
                    break;
                }
            }

            if (options.Screenshot is not null && window.LastScreenshotWritten is null)
            {
                // Closed before the frame limit: draw the final state once more to capture it.
                window.RequestScreenshot(options.Screenshot);
                window.Render(world);
            }

            if (options.Screenshot is not null && window.LastScreenshotWritten != true)
            {
                // A write that failed has already been logged with its reason.
                if (window.LastScreenshotWritten is null)
                {
                    stderr.WriteLine($"Knotless: no frame was drawn, so the screenshot was not written to {options.Screenshot}.");
                }

                return ExitFailure;
            }

            return ExitOk;
        }
        finally
        {
            Engine.Shutdown();
            window.Dispose();
        }
    }

    private static IBackend WithClicks(IBackend backend, AppOptions options)
    {
        var scripted = options.Clicks is { } clicks ? new ScriptedClicksBackend(backend, clicks) : backend;
        return options.Keys is { } keys ? new ScriptedKeysBackend(scripted, keys) : scripted;
    }

    private static bool LoadFirstScene(World world, AppOptions options, string scene, TextWriter stderr)
    {
        if (options.Level is { } level)
        {
            // The battle scene follows once the bundles are open.
            LevelShortcut.Begin(level);
            return true;
        }

        if (options.Scene is { } chosen && LevelShortcut.GameScenes.Contains(chosen))
        {
            // Started past the start-up screen, the scene still finds the bundles that screen would have opened.
            LevelShortcut.BeginScene(chosen);
            return true;
        }

        world.LoadSceneNow(scene);
        if (world.CurrentSceneName == scene)
        {
            return true;
        }

        stderr.WriteLine($"Knotless: the scene '{scene}' could not be loaded (see the error above).");
        return false;
    }

    /// <summary>
    /// Whether the arguments, before they are read, could only open the window with the usual data folder: no
    /// help, headless or data option in any spelling. False where unsure, which only starts the window later.
    /// </summary>
    private static bool OpensWindowWithoutData(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            if (arg is "-h" || arg.StartsWith("--help", StringComparison.Ordinal) || arg.StartsWith("--headless", StringComparison.Ordinal) ||
                arg.StartsWith("--data", StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The option that starts through <see cref="LevelShortcut"/> and so needs the built bundles; null for none.</summary>
    private static string? NeedsBundles(AppOptions options) =>
        options.Level is not null ? "--level" : options.Scene is { } scene && LevelShortcut.GameScenes.Contains(scene) ? $"--scene {scene}" : null;

    private static List<string> KnownScenes()
    {
        var root = AppInfo.ContentPath;
        if (!Directory.Exists(root))
        {
            return [];
        }

        return Directory.EnumerateFiles(root, "*.scene.json", SearchOption.AllDirectories)
            .Select(f => AssetKinds.Split(f).Name)
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
