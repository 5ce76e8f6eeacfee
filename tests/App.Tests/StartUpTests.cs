/*
 * Plays the game headless, from its first scene on, by stepping a TestWorld frame by frame and
 * tapping at the screen positions of real buttons. Each test sets the static AppInfo values it
 * needs, loads the first scene, then alternates between StepUntil, which runs frames until a
 * condition holds, and clicks or checks on objects looked up in the live scene. Settings that
 * differ from the constructor's must be in place before LoadScene, because start-up acts on them.
 */
using System.Globalization;
using Game;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.App.Tests;

/// <summary>The game from its first scene, headless, on the bundles built beside the tests.</summary>
public sealed class StartUpTests : IDisposable
{
    private static readonly string Built = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    private readonly TestWorld w = new(Path.Combine(AppContext.BaseDirectory, "Content"));

    /// <summary>
    /// The field initialiser has already created the world, so these values are laid over whatever
    /// it set up. All of them are static and outlive a test instance, so each test starts by
    /// putting them back.
    /// </summary>
    public StartUpTests()
    {
        AppInfo.StreamingAssetsPath = Built;
        AppInfo.Platform = RuntimePlatform.LinuxPlayer;
        MainForm.isBannerShowed = false;
        WinForm.WinTimes = 0;
    }

    public void Dispose() => w.Dispose();

    private void StepUntil(Func<bool> done, string what)
    {
        // The limit is real time, not game time, so a condition that never comes true fails the
        // test after 20 seconds however fast the frames run. The condition is tested before the
        // first step: if it already holds, no frame runs.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "gave up waiting for " + what);
            // Gives work on other threads a little real time between frames.
            Thread.Sleep(1);
            w.Step();
        }
    }

    private void StepUntilScene(string scene) => StepUntil(() => SceneLoader.CurrentSceneName == scene, scene);

    /// <summary>
    /// Inactive components are searched too, but the filter keeps only objects active in the
    /// hierarchy. First throws when there is none, so a lookup is also a check that the object is
    /// showing.
    /// </summary>
    private static SceneObject Named(string name) =>
        SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Component>(includeInactive: true)).Select(c => c.Owner).First(o => o.Name == name && o.ActiveInHierarchy);

    private void Click(SceneObject target)
    {
        var c = target.Rect!.ScreenRect.Center;
        w.ClickAt(c.X, c.Y);
    }

    private static T Find<T>()
        where T : class => SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<T>()).First();

    [Fact]
    public void ThePlayerGoesFromStartUpThroughTheCoverAndALevelToTheNextLevel()
    {
        AppInfo.SystemLanguage = SystemLanguage.English;
        w.LoadScene(FirstScene.Name);
        var preload = Find<PreloadForm>();
        Assert.Equal((60, false), (Time.TargetFrameRate, Input.MultiTouchEnabled));
        Assert.Equal((60, "audio"), (GameManager.GetInstance().MaxLevel, AudioManager.GetInstance().AudioAbName));

        // Aliveness is tested first, so toolsReady is read only while the form still exists.
        StepUntil(() => preload.IsAlive() && preload.toolsReady, "the tools bundle");
        // Taken once toolsReady has been seen, so the wait measured below runs from that frame to
        // the cover; the 0.001 allows for rounding.
        var ready = Time.SinceStartPrecise;
        var bundles = AssetBoundleManager.GetInstance();
        Assert.True(bundles.IsBundleOpen("audio") && bundles.IsBundleOpen(Battle.LevelsBundle));
        StepUntilScene("CoverScene");
        Assert.True(Time.SinceStartPrecise - ready >= preload.preloadTime - 0.001, "the cover came before preloadTime had passed");
        Assert.Equal("English", Localization.CurrentLanguage);

        w.Step();
        Click(Named("Play"));
        StepUntilScene("MainScene");
        Assert.Equal("Bgm", AudioManager.GetInstance().MusicPlayer!.clip!.Name);
        Assert.True(AudioManager.GetInstance().MusicPlayer!.loop);

        w.Step();
        Click(Find<Page>().itemList[0].Owner);
        StepUntilScene("BattleScene");
        w.Step();
        var battle = Find<Battle>();
        Assert.Equal(1, GameManager.GetInstance().CurrentLevel);

        Solve(battle);
        // Steps just past the form's delay, since Find throws if the win form is not there yet.
        w.StepSeconds(battle.popWinDelayTime + 0.1f);
        var win = Find<WinForm>();
        // Progress is already saved as level 2 while the win form shows, before Next is clicked.
        Assert.Contains("\"Level\":2", File.ReadAllText(Path.Combine(AppInfo.PersistentDataPath, GameManager.FileName)));
        w.StepSeconds(0.3f);

        Click(Named("Next"));
        // The scene being left has the same name, so the name alone proves no reload; the new
        // Battle instance, level 2 and the dead win form below do.
        StepUntilScene("BattleScene");
        w.Step();
        Assert.NotSame(battle, Find<Battle>());
        Assert.Equal(2, GameManager.GetInstance().CurrentLevel);
        Assert.Equal("Level 2", Named("Level").GetComponent<TextLabel>()!.text);
        Assert.False(win.IsAlive());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void TheBannerLeavesTheButtonsFreeAndTheThirdContinuationShowsTheInterstitial()
    {
        w.LoadScene(FirstScene.Name);
        StepUntilScene("CoverScene");

        // A player reads the cover a moment: by then the ad service has started.
        StepUntil(() => AdManager.GetInstance().IsInitialized, "the ad service");
        w.Step();
        Click(Named("Play"));
        StepUntilScene("MainScene");
        StepUntil(() => OverlayPart("TestBanner") is not null, "the banner");

        var banner = OverlayPart("TestBanner")!.Rect!.ScreenRect;
        var buttons = Find<Page>().itemList.Where(b => b.Owner.ActiveSelf).Select(b => b.Owner)
            .Concat([Named("Next"), Named("PageNumber")]).ToList();
        // Screen y grows upwards, so a button is clear of the banner when its lower edge lies
        // above the banner's upper edge.
        Assert.All(buttons, b => Assert.True(b.Rect!.ScreenRect.Min.Y > banner.Max.Y, $"the banner covers {b.Name}"));

        Click(Find<Page>().itemList[0].Owner);
        StepUntilScene("BattleScene");
        // Waits for the advert to load first, so that its absence in rounds one and two is not
        // just a slow load.
        StepUntil(() => Log.Infos.Any(l => l.Contains("InterstitialAd alias=passlevel loaded", StringComparison.Ordinal)), "the interstitial");
        for (var continuation = 1; continuation <= 3; continuation++)
        {
            w.Step();
            var form = UIManager.GetInstance().PopForm<WinForm>(Find<Battle>().winFormPrefab)!;
            w.StepSeconds(0.3f);
            form.Again();
            w.Step();
            Assert.Equal(continuation == 3, OverlayPart("TestFullScreenAd") is not null);
            StepUntilScene("BattleScene");
            w.StepSeconds(0.4f);
        }
    }

    /// <summary>
    /// Null both when there is no overlay object and when it has no such part, so callers can poll
    /// it before any advert has appeared.
    /// </summary>
    private static SceneObject? OverlayPart(string name) =>
        AdOverlay.Object?.GetComponentsInChildren<Component>().Select(c => c.Owner).FirstOrDefault(o => o.Name == name);

    /// <summary>Brings each point home by real taps, swapping it with whichever point stands there.</summary>
    private void Solve(Battle battle)
    {
        var text = File.ReadAllText(Path.Combine(AppInfo.ContentPath, "levels", "1.json"));
        var home = LevelLayout.From(Level.FromJson(text)!, CultureInfo.InvariantCulture).Endpoints.Select(e => new System.Numerics.Vector3(e, 0)).ToArray();
        // After round i, point i is home and is not moved again. With homes A, B, C and points
        // standing at B, C, A: swapping points 0 and 2 gives A, C, B, then swapping 1 and 2 gives
        // A, B, C, and the last round has nothing to do.
        for (var i = 0; i < battle.points.Count; i++)
        {
            var j = battle.points.FindIndex(p => p.Node.Position == home[i]);
            if (j == i)
            {
                continue;
            }

            Click(battle.points[i].Owner);
            Click(battle.points[j].Owner);
            // Lets the move finish, because the next round finds points by exact position.
            w.StepSeconds(battle.movePointsTime + 0.05f);
        }

        Assert.Empty(battle.intersectLines);
        Assert.True(battle.gameEnd);
    }

    [Fact]
    public void OnASimplifiedChineseSystemTheCoverSpeaksChinese()
    {
        AppInfo.SystemLanguage = SystemLanguage.ChineseSimplified;
        w.LoadScene(FirstScene.Name);
        StepUntilScene("CoverScene");
        w.Step();
        Assert.Equal("Chinese", Localization.CurrentLanguage);
        Assert.Equal("开始游戏", Named("Play").GetComponentInChildren<TextLabel>()!.text);
    }

    [Fact]
    public void WithoutTheManifestTheGameStaysOnThePreloadScreenAndSaysWhy()
    {
        // Replaces the constructor's folder with one that exists but holds no bundles.
        AppInfo.StreamingAssetsPath = Path.Combine(w.TempFolder, "empty");
        Directory.CreateDirectory(AppInfo.StreamingAssetsPath);
        w.LoadScene(FirstScene.Name);
        StepUntil(() => w.Errors.Any(e => e.StartsWith("Start-up stopped", StringComparison.Ordinal)), "the failure");
        // A further second, so that a scene change coming after the error would still be caught.
        w.StepSeconds(1);

        Assert.Equal(FirstScene.Name, SceneLoader.CurrentSceneName);
        var status = Named("Status").GetComponent<TextLabel>()!.text;
        Assert.Contains("could not be opened", status);
        Assert.Contains(Path.Combine(AppInfo.StreamingAssetsPath, "Linux").Replace('\\', '/'), status.Replace('\\', '/'));
        Assert.False(Find<PreloadForm>().loadingIndicator!.ActiveSelf);
    }

    [Fact]
    public void WithoutTheLevelBundleTheStartGoesOnAndThePagesSaySo()
    {
        var streaming = Path.Combine(w.TempFolder, "partial");
        Directory.CreateDirectory(streaming);
        // Leaves out only the levels bundle; everything else start-up needs is there, so it can
        // reach the cover.
        foreach (var file in Directory.GetFiles(Built).Where(f => Path.GetFileName(f) != Battle.LevelsBundle))
        {
            File.Copy(file, Path.Combine(streaming, Path.GetFileName(file)));
        }

        AppInfo.StreamingAssetsPath = streaming;
        w.LoadScene(FirstScene.Name);
        StepUntilScene("CoverScene");
        Assert.Contains(w.Errors, e => e.Contains("levels", StringComparison.Ordinal));
        w.Step();
        Click(Named("Play"));
        StepUntilScene("MainScene");
        w.Step();
        Assert.True(Named("NoLevels").ActiveSelf);
    }
}
