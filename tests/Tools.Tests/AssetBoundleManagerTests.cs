/*
 * Exercises AssetBoundleManager on bundles in a test streaming folder: opening, typed and bulk
 * loads, unloading, start-up through the manifest, and web fetches. Two dictionaries carry its
 * state: assetBoundleCache holds a bundle, or null after a failed open, under its name, and
 * assetHtCache holds the loaded assets of a bundle under the names they were asked by. A bundle
 * must be opened before assets can be read from it. Asynchronous work runs as routines that
 * advance when BundleWorld steps. Many tests compare the whole error list, so an unexpected extra
 * line fails them too.
 */
using Knotless.BundleBuilder;

namespace Knotless.Tools.Tests;

public sealed class AssetBoundleManagerTests : IDisposable
{
    /// <summary>
    /// Initializers run in the order written, so the world is in place before the manager is
    /// fetched. Keep this field first.
    /// </summary>
    private readonly BundleWorld w = new();
    private readonly AssetBoundleManager m = AssetBoundleManager.GetInstance();

    public void Dispose() => w.Dispose();

    [Fact]
    public void OpensABundleOnceAndOnlyTheFirstHandlerRuns()
    {
        var calls = new List<string>();

        m.LoadAssetBoundle("levels", ab => calls.Add("first:" + ab!.Name));
        // The name is already known, so the call ends without running its handler.
        m.LoadAssetBoundle("levels", ab => calls.Add("second"));

        Assert.Equal(["first:levels"], calls);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void AMissingBundleIsLoggedOnceAndItsLoadsAnswerNone()
    {
        AssetBundle? received = null;
        var called = false;

        m.LoadAssetBoundle("nothing", ab => (called, received) = (true, ab));
        // This handler would turn the flag back to false. It stays true, so a repeated open of a
        // missing bundle runs no handler.
        m.LoadAssetBoundle("nothing", ab => called = false);

        Assert.True(called);
        Assert.Null(received);
        Assert.Equal(["The assetboundle named nothing is NULL!"], w.Errors);
        // The failed open is remembered under its name, which is why the second attempt neither
        // retries nor logs.
        Assert.True(m.assetBoundleCache.ContainsKey("nothing"));

        // The error speaks of the asset and not of an unloaded bundle, because the name is in the
        // bundle cache even though its value is null.
        Assert.Null(m.LoadAsset<TextAsset>("nothing", "1", true));
        Assert.Equal("The asset named \"1\" is NULL!", w.Errors[^1]);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("climbing")]
    public void ADamagedBundleFileOrAClimbingNameTakesTheNullPath(string fault)
    {
        // The climbing case asks for a path that leaves the bundle folder. The other two ask for
        // the proper name, whose file is damaged below.
        var name = fault == "climbing" ? "../assets/levels/1.json" : "levels";
        var file = Path.Combine(BundleWorld.Streaming, "levels");
        var bytes = File.ReadAllBytes(file);
        // Truncation cuts the last 30 bytes. Otherwise all bits of the file are flipped, for
        // example 0x01 becomes 0xFE.
        File.WriteAllBytes(file, fault == "truncated" ? bytes[..(bytes.Length - 30)] : [.. bytes.Select(b => (byte)~b)]);
        AssetBundle? received = null;

        m.LoadAssetBoundle(name, ab => received = ab);

        Assert.Null(received);
        Assert.Equal("The assetboundle named " + name + " is NULL!", Assert.Single(w.Errors));
        // Runs after the error list was checked, because this load may add a line of its own.
        Assert.Null(m.LoadAsset<TextAsset>(name, "12", false));
    }

    [Fact]
    public void ALevelLoadWithoutCachingReadsTheBundleEachTimeAndLeavesAnEmptyCache()
    {
        m.LoadAssetBoundle("levels");

        var level = m.LoadAsset<TextAsset>("levels", "12", false)!;

        Assert.Equal("""{"points":[[{"x":-1.5,"y":2.0},{"x":0.75,"y":-3.25}]]}""", level.Text);
        // Loading without caching still creates the bundle's asset cache; it just stays empty.
        Assert.Empty(m.assetHtCache["levels"]);
        Assert.Equal(level.Text, m.LoadAsset<TextAsset>("levels", "12", false)!.Text);
        Assert.Empty(m.assetHtCache["levels"]);
    }

    [Theory]
    [InlineData("levels")]
    [InlineData("audio")]
    [InlineData("toolsassets")]
    [InlineData("mixed")]
    [InlineData("nothing")]
    [InlineData("")]
    public void CountingTextAssetsAgreesWithLoadingThemAndLogsAlike(string name)
    {
        if (name == "mixed")
        {
            // Two of these four entries are expected to count as text, so the bundle checks that
            // counting skips the same entries as loading.
            BundleWorld.WriteRaw(
                "mixed",
                new BundleEntry("assets/mixed/a.json", """{"points":[]}"""u8.ToArray()),
                new BundleEntry("assets/mixed/notes.txt", [0xEF, 0xBB, 0xBF, 0xFF]),
                new BundleEntry("assets/mixed/Dot.template.json", """{"root":{"name":"Dot"}}"""u8.ToArray()),
                new BundleEntry("assets/mixed/blob.bin", [1, 2, 3]));
        }

        // These two names stay unopened, so counting and loading both take their failure path.
        if (name is not ("nothing" or ""))
        {
            m.LoadAssetBoundle(name);
        }

        var counted = m.CountTextAssets(name);
        // A copy, because the load below can add further errors to the list.
        var countErrors = w.Errors.ToArray();
        var loaded = m.LoadAssets<TextAsset>(name, false);

        // A failed load gives null, which has to match a count of zero.
        Assert.Equal(loaded?.Length ?? 0, counted);
        Assert.True(name switch { "mixed" => counted == 2, "levels" => counted > 0, "nothing" or "" => counted == 0, _ => true });
        // The errors after the copied ones come from the load and must repeat those of the count
        // line by line. With one error from each, the list has two, and skipping one leaves the
        // load's.
        Assert.Equal(countErrors, w.Errors.Skip(countErrors.Length));
    }

    [Fact]
    public void CacheKeysKeepTheirLetterCase()
    {
        m.LoadAssetBoundle("audio");

        var popping = m.LoadAsset<AudioClip>("audio", "Popping", true);
        var lower = m.LoadAsset<AudioClip>("audio", "popping", true);

        Assert.NotNull(popping);
        // The bundle finds the clip in either spelling and hands out one object, while the cache
        // keeps one key per spelling.
        Assert.Same(popping, lower);
        // Ordinal order puts capitals before small letters, so "Popping" comes first.
        Assert.Equal(["Popping", "popping"], m.assetHtCache["audio"].Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AnAssetCachedAsAClipIsNoTextAndTheBundleIsNotAsked()
    {
        m.LoadAssetBoundle("audio");
        m.LoadAsset<AudioClip>("audio", "Popping", true);
        m.UnloadAsset("audio", false);
        // Puts a clip in the cache by hand after the bundle was unloaded. A load that went on to
        // the bundle would log an error, so the empty error list shows that the cached entry of
        // the wrong type ended the search.
        m.assetHtCache["audio"]["Popping"] = new AudioClip("Popping", 1f);

        Assert.Null(m.LoadAsset<TextAsset>("audio", "Popping", true));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void ATemplateIsNoComponentForTypedCacheOnlyOrBulkLoads()
    {
        // The template's root does carry an AudioSource. The test shows that a request for the
        // component type is still not answered from the template.
        BundleWorld.WriteRaw("players", new BundleEntry(
            "assets/players/Player.template.json",
            """{"root":{"name":"Player","components":[{"type":"AudioSource","fields":{"playOnCreate":false}}]}}"""u8.ToArray()));
        m.LoadAssetBoundle("players");

        Assert.Null(m.LoadAsset<AudioSource>("players", "Player", true));
        // The bulk load answers an empty array and logs nothing, whereas the single load before it
        // logs an error.
        Assert.Empty(m.LoadAssets<AudioSource>("players", true)!);
        Assert.Equal(["The asset named \"Player\" is NULL!"], w.Errors);
        // Neither failed load left an entry behind.
        Assert.Empty(m.assetHtCache["players"]);

        var template = m.LoadAsset<SceneObject>("players", "Player", true)!;
        // Clears the earlier error, so the last check covers just the lookups that meet the cached
        // template.
        Log.Clear();
        Assert.NotNull(template.GetComponent<AudioSource>());
        // The name is now cached as a SceneObject. Asking for another type gives null without a
        // log line, both with a bundle name and through the cache-only lookup.
        Assert.Null(m.LoadAsset<AudioSource>("players", "Player", true));
        Assert.Null(m.LoadAsset<AudioSource>("Player"));
        Assert.Same(template, m.LoadAsset<SceneObject>("Player"));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// A null or empty value in either position gives the same single message.
    /// </summary>
    [Theory]
    [InlineData(null, "12")]
    [InlineData("levels", "")]
    [InlineData("", null)]
    public void ATypedLoadWithoutNamesIsLogged(string? abName, string? assetName)
    {
        Assert.Null(m.LoadAsset<TextAsset>(abName, assetName, true));

        Assert.Equal(["AbName or/and AssetName is NULL or EMPTY!"], w.Errors);
        // The names are checked before an asset cache is made, so nothing is added.
        Assert.Empty(m.assetHtCache);
    }

    [Fact]
    public void ATypedLoadFromABundleNeverOpenedIsLoggedButLeavesAnAssetCache()
    {
        Assert.Null(m.LoadAsset<TextAsset>("levels", "12", true));

        Assert.Equal(["The assetboundle named \"levels\" is not loaded!"], w.Errors);
        // With valid names the asset cache is made before the bundle is found to be missing, so an
        // empty one remains.
        Assert.Empty(m.assetHtCache["levels"]);
    }

    [Fact]
    public void TheCacheOnlyLookupSearchesCachesInTheOrderTheyWereMade()
    {
        m.LoadAssetBoundle("extra");
        m.LoadAssetBoundle("audio");
        // This load fails, but it creates the asset cache of "extra" ahead of the one for "audio".
        // The clip is then cached for "audio" first, so the result below depends on the order of
        // the caches and not on that of the clips.
        m.LoadAsset<TextAsset>("extra", "nothing", false);
        var fromAudio = m.LoadAsset<AudioClip>("audio", "Popping", true)!;
        var fromExtra = m.LoadAsset<AudioClip>("extra", "Popping", true)!;
        Log.Clear();

        Assert.NotSame(fromAudio, fromExtra);
        Assert.Same(fromExtra, m.LoadAsset<AudioClip>("Popping"));
        // The name is cached as a clip, so asking for text gives null without an error.
        Assert.Null(m.LoadAsset<TextAsset>("Popping"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void TheMaskTemplateIsNotFoundBeforeTheToolsBundleIsCached()
    {
        // A lookup without a bundle name searches the caches and opens nothing. Its message says
        // "is not loaded" where a failed bundle load says "is NULL".
        Assert.Null(m.LoadAsset<SceneObject>("_uimaskpanel"));

        Assert.Equal(["The asset named \"_uimaskpanel\" is not loaded!"], w.Errors);
    }

    [Fact]
    public void ABulkLoadOfTemplatesSkipsTheTextAndCachesTheTemplateByFileName()
    {
        m.LoadAssetBoundle("toolsassets");

        var templates = m.LoadAssets<SceneObject>("toolsassets", true)!;

        Assert.Equal(["_uimaskpanel"], templates.Select(t => t.Name));
        // The key is the bare file name, which is what lets the cache-only lookup below find the
        // template.
        Assert.Equal(["_uimaskpanel"], m.assetHtCache["toolsassets"].Keys);
        Assert.Same(templates[0], m.LoadAsset<SceneObject>("_uimaskpanel"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void BulkLoadFailuresAreLogged()
    {
        Assert.Null(m.LoadAssets<SceneObject>("", true));
        Assert.Null(m.LoadAssets<SceneObject>("toolsassets", true));

        Assert.Equal(["AbName is NULL or EMPTY!", "The assetboundle named \"toolsassets\" is not loaded!"], w.Errors);
        // As with single loads, the asset cache is created before the unopened bundle is noticed.
        Assert.True(m.assetHtCache.ContainsKey("toolsassets"));
    }

    /// <summary>
    /// The folder paths are known only at run time, so the rows use placeholders that the test
    /// replaces. The iPhone row has no scheme and ends in a slash, and an unknown platform gives
    /// empty text for both values.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows", "file://{streaming}/Windows")]
    [InlineData(RuntimePlatform.WindowsEditor, "Windows", "file://{streaming}/Windows")]
    [InlineData(RuntimePlatform.IPhonePlayer, "IPhone", "{persistent}/IPhone/Raw/")]
    [InlineData(RuntimePlatform.Android, "Android", "jar:file://{persistent}/Android")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Linux", "file://{streaming}/Linux")]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX", "file://{streaming}/OSX")]
    [InlineData(RuntimePlatform.Other, "", "")]
    public void NamesThePlatformsBundleFolder(RuntimePlatform platform, string name, string location)
    {
        AppInfo.Platform = platform;

        Assert.Equal(name, AssetBoundleManager.GetPlatformName());
        Assert.Equal(
            location.Replace("{streaming}", AppInfo.StreamingAssetsPath).Replace("{persistent}", AppInfo.PersistentDataPath),
            AssetBoundleManager.GetWWWPath());
    }

    [Fact]
    public void StartUpCachesTheToolsTemplatesThenCallsBack()
    {
        var calls = 0;

        m.InitToolsAsset(() => calls++);
        // Start-up runs over several frames, so the world is stepped until the callback has
        // arrived.
        w.StepUntil(() => calls > 0);

        // The load with caching off still returns the cached template, so that flag stops storing
        // but not reading from the cache.
        Assert.Same(m.LoadAsset<SceneObject>("toolsassets", "_uimaskpanel", false), m.LoadAsset<SceneObject>("_uimaskpanel"));
        Assert.Equal(["toolsassets"], m.GetDependencies("levels")!);
        Assert.Equal(["levels", "toolsassets"], m.GetDependencies("extra")!);
        Assert.Empty(w.Errors);

        m.InitToolsAsset(() => calls++);
        // Kept for comparison: the second start-up fetches a new manifest object, and its arrival
        // marks how far the routine has come.
        var manifest = m.Manifest;
        w.StepUntil(() => !ReferenceEquals(manifest, m.Manifest));
        // Further frames give a second callback time to show up. The count stays at 1 because the
        // tools bundle was already open.
        w.Step(3);
        Assert.Equal(1, calls);

        // Only the tools bundle stays open: each manifest's bundle is closed once its manifest is taken.
        Assert.Equal(1, w.World.World.Census().OpenBundles);
        Assert.Equal(["toolsassets"], m.GetDependencies("levels")!);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "Linux")]
    [InlineData(RuntimePlatform.Other, "")]
    public void WithoutTheManifestStartUpStopsWithAnError(RuntimePlatform platform, string name)
    {
        // The manifest's bundle is named after the platform, so deleting "Linux" removes it. For
        // the unknown platform the name is empty and no such bundle can be found.
        File.Delete(Path.Combine(BundleWorld.Streaming, "Linux"));
        AppInfo.Platform = platform;
        var called = false;

        m.InitToolsAsset(() => called = true);
        w.StepUntil(() => w.Errors.Count > 0);
        // Gives start-up time to go on by mistake before the checks that it did not.
        w.Step(3);

        Assert.False(called);
        Assert.Equal(["The AssetBundleManifest named " + name + " is NULL!"], w.Errors);
        Assert.False(m.assetBoundleCache.ContainsKey("toolsassets"));
    }

    [Fact]
    public void AManifestBundleWithoutAManifestLeavesItNoneAndStartUpGoesOn()
    {
        // This bundle opens but holds no manifest. Unlike a missing manifest bundle, that does not
        // stop start-up.
        BundleWorld.WriteRaw("Linux", new BundleEntry("assets/other.json", "{}"u8.ToArray()));
        var called = false;

        m.InitToolsAsset(() => called = true);
        w.StepUntil(() => called);

        Assert.Null(m.Manifest);
        Assert.Null(m.GetDependencies("levels"));
        // The one error names "levels", so it comes from asking for dependencies without a
        // manifest and not from start-up.
        Assert.Equal(["The assetboundle named levels is NULL or EMPTY"], w.Errors);
    }

    [Fact]
    public void WithoutTheToolsBundleStartUpGoesOnWithoutTemplates()
    {
        // Just the tools bundle is missing. The failure is logged, but the callback still runs, so
        // a caller cannot take it as proof that the templates are there.
        File.Delete(Path.Combine(BundleWorld.Streaming, "toolsassets"));
        var called = false;

        m.InitToolsAsset(() => called = true);
        w.StepUntil(() => called);

        Assert.Equal(["The assetboundle named toolsassets is NULL!"], w.Errors);
    }

    [Fact]
    public void TheAsynchronousOpenFollowsTheSynchronousOne()
    {
        var received = new List<string?>();
        var routine = m.StartRoutine(m.LoadAssetBoundleAsync("levels", ab => received.Add(ab?.Name)));
        w.StepUntil(() => routine.IsDone);
        Assert.Equal(["levels"], received);

        routine = m.StartRoutine(m.LoadAssetBoundleAsync("levels", ab => received.Add("again")));
        // The bundle is already cached, so the routine ends without a frame step and its handler
        // is not run.
        Assert.True(routine.IsDone);

        routine = m.StartRoutine(m.LoadAssetBoundleAsync("missing", ab => received.Add(ab?.Name ?? "none")));
        w.StepUntil(() => routine.IsDone);
        // A missing bundle does run the handler, with null, which is recorded here as "none".
        Assert.Equal(["levels", "none"], received);
        Assert.Equal(["The assetboundle named missing is NULL!"], w.Errors);
        Assert.Null(m.assetBoundleCache["missing"]);
    }

    [Fact]
    public void AnAsynchronousOpenWithoutANameIsLoggedOnceAndAddsNothing()
    {
        var routine = m.StartRoutine(m.LoadAssetBoundleAsync("", _ => Assert.Fail("no handler")));

        Assert.True(routine.IsDone);
        Assert.Equal(["The name of assetboundle is NULL or EMPTY!"], w.Errors);
        // An empty name is rejected before the cache is touched, whereas a missing bundle leaves
        // its name there with null.
        Assert.Empty(m.assetBoundleCache);
    }

    [Fact]
    public void TwoAsynchronousOpensOfOneNameShareTheFirstBundle()
    {
        var received = new List<AssetBundle?>();
        var a = m.StartRoutine(m.LoadAssetBoundleAsync("audio", received.Add));
        // Starts while the first open is still under way, so the name is not cached yet. Both
        // handlers therefore run, and both must receive the one bundle that ends up in the cache.
        var b = m.StartRoutine(m.LoadAssetBoundleAsync("audio", received.Add));
        w.StepUntil(() => a.IsDone && b.IsDone);

        Assert.Equal(2, received.Count);
        Assert.Same(received[0], received[1]);
        Assert.Same(received[0], m.assetBoundleCache["audio"]);
    }

    [Fact]
    public void AWebFetchHandsTheBundleToTheCallerOnly()
    {
        using var server = new LoopbackServer();
        server.Answer("/levels", File.ReadAllBytes(Path.Combine(BundleWorld.Streaming, "levels")));
        AssetBundle? received = null;

        var routine = m.StartRoutine(m.LoadAssetBundleWebRequest(server.Prefix + "levels", "levels", ab => received = ab));
        w.StepUntil(() => routine.IsDone);

        Assert.NotNull(received!.LoadAsset<TextAsset>("12"));
        // The fetched bundle works for the caller but was not entered in the manager's cache, so a
        // load by name reports it as not loaded.
        Assert.Null(m.LoadAsset<TextAsset>("levels", "12", false));
        Assert.Equal(["The assetboundle named \"levels\" is not loaded!"], w.Errors);
    }

    [Fact]
    public void AWebFetchWithoutABundleIsLoggedWithItsUrl()
    {
        using var server = new LoopbackServer();
        // The request itself succeeds and the content is what fails. That case logs an error with
        // the address and skips the handler.
        server.Answer("/broken", "not a bundle"u8.ToArray());
        var url = server.Prefix + "broken";

        var routine = m.StartRoutine(m.LoadAssetBundleWebRequest(url, "remote", _ => Assert.Fail("no handler")));
        w.StepUntil(() => routine.IsDone);

        Assert.Equal(["The assetboundle named remote is NULL! URL = \"" + url + "\""], w.Errors);
    }

    [Fact]
    public void ARefusedWebFetchCallsNoHandlerAndLogsNoError()
    {
        // Nothing is expected to listen on a free port, so the connection fails before any content
        // arrives. A caller hears nothing in this case: no handler runs and no error is logged.
        var routine = m.StartRoutine(m.LoadAssetBundleWebRequest($"http://127.0.0.1:{LoopbackServer.FreePort()}/levels", "levels", _ => Assert.Fail("no handler")));
        w.StepUntil(() => routine.IsDone);

        Assert.Empty(w.Errors);
    }

    [Fact]
    public void UnloadingAReadBundleKeepsItsNameAndLaterLoadsAnswerNone()
    {
        m.LoadAssetBoundle("levels");
        // This load is needed for the unload to work, because it creates the asset cache for the
        // bundle. Without that cache UnloadAsset leaves the bundle open.
        m.LoadAsset<TextAsset>("levels", "12", false);

        m.UnloadAsset("levels", false);

        // The name stays in the cache with a dead bundle as its value. Later loads therefore fail
        // on the asset, and a new open is taken as already done.
        Assert.True(EngineObject.IsNone(m.assetBoundleCache["levels"]));
        Assert.Null(m.LoadAsset<TextAsset>("levels", "12", false));
        Assert.Equal(["The asset named \"12\" is NULL!"], w.Errors);
        m.LoadAssetBoundle("levels", _ => Assert.Fail("not opened again"));
    }

    [Fact]
    public void UnloadingDropsTheCachedAssetsAndCanDestroyThem()
    {
        m.LoadAssetBoundle("audio");
        var clip = m.LoadAsset<AudioClip>("audio", "Popping", true)!;
        m.LoadAsset<AudioClip>("audio", "popping", true);

        // A name that was never opened may be in the list and is passed over without stopping the
        // rest.
        m.UnloadAssets(["audio", "never-opened"], unloadAllLoadedObjects: true, unloadUnused: true);

        // Only keys equal to a path's lower-case file name go; the one asked for in other letters stays.
        Assert.True(EngineObject.IsNone(clip));
        // Both keys held the same clip, so the remaining key now leads to a destroyed object.
        Assert.Equal(["Popping"], m.assetHtCache["audio"].Keys);
    }

    [Fact]
    public void UnloadingABundleNeverReadThroughTheManagerDoesNothing()
    {
        m.LoadAssetBoundle("levels");

        // Nothing was read through the manager, so there is no asset cache for the name and the
        // call ends early, even though it asks for loaded objects to be destroyed.
        m.UnloadAsset("levels", true);

        Assert.NotNull(m.LoadAsset<TextAsset>("levels", "12", false));
    }

    [Fact]
    public void ABrokenClipInABundleIsLoggedAndAnswersNone()
    {
        // Replaces the bundle with one whose clip has a WAV header and no sound data after it.
        BundleWorld.WriteRaw("audio", new BundleEntry("assets/audio/Popping.wav", "RIFF\u0004\0\0\0WAVE"u8.ToArray()));
        m.LoadAssetBoundle("audio");

        Assert.Null(m.LoadAsset<AudioClip>("audio", "Popping", true));

        // Two lines for one failure: the first comes from reading the clip and names its path in
        // lower case, the second comes from the manager and uses the name as it was asked for.
        Assert.Equal(2, w.Errors.Count);
        Assert.Contains("assets/audio/popping.wav", w.Errors[0]);
        Assert.Equal("The asset named \"Popping\" is NULL!", w.Errors[1]);
    }
}
