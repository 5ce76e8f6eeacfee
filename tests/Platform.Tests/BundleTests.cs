/*
 * Checks how asset bundles are opened, read ahead, searched and unloaded, and how they behave on
 * damaged, missing or endless files. The constructor packs one small folder into a bundle that the
 * tests share as their good file; tests that need a broken one write it to another path. Files are
 * opened through LoadFromFile, LoadFromFileAsync or BundleWebRequest, and the outcome is read from
 * the returned bundle, from the world's warnings and errors, and from its count of open bundles.
 * Tests about memory use weak references and forced collections.
 */
using Knotless.BundleBuilder;

namespace Knotless.Platform.Tests;

public sealed class BundleTests : IDisposable
{
    private readonly TestWorld world;
    private readonly string assets;
    private readonly string bundle;

    public BundleTests()
    {
        world = new TestWorld();
        assets = Path.Combine(world.TempFolder, "assets");
        // Popping exists both as a sound and as a text, so a load by name has to use the requested
        // type to choose. The template refers to the sound by that same name.
        BundleFixtures.WriteFiles(assets,
        [
            ("pack/_UIMaskPanel.template.json", """{"root":{"name":"Mask","components":[{"type":"AudioSource","fields":{"clip":{"asset":"Popping"},"playOnCreate":false}}]}}"""),
            ("pack/texts/12.json", """{"points":[]}"""),
            ("pack/sounds/Popping.wav", BundleFixtures.Wav(0.1f)),
            ("pack/sounds/Popping.txt", "not the clip"),
        ]);
        bundle = BundleFixtures.Build(assets, "pack", Path.Combine(world.TempFolder, "pack"));
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void ListsLowerCasePathsAndLoadsByPathOrFileName()
    {
        var ab = AssetBundle.LoadFromFile(bundle)!;

        // Paths are stored in lower case, lookups ignore case, and the loaded clip still has its
        // name in the original case.
        Assert.Equal("pack", ab.Name);
        Assert.Equal(
            ["assets/pack/_uimaskpanel.template.json", "assets/pack/sounds/popping.txt", "assets/pack/sounds/popping.wav", "assets/pack/texts/12.json"],
            ab.GetAllAssetNames());
        var byName = ab.LoadAsset<AudioClip>("Popping");
        Assert.NotNull(byName);
        Assert.Equal("Popping", byName.Name);
        // Path and name lead to the same object, so an asset is decoded once per open bundle and
        // then shared.
        Assert.Same(byName, ab.LoadAsset<AudioClip>("assets/pack/sounds/popping.wav"));
        Assert.Same(byName, ab.LoadAsset<AudioClip>("popping"));
        Assert.Equal("not the clip", ab.LoadAsset<TextAsset>("Popping")!.Text);
        Assert.Equal("""{"points":[]}""", ab.LoadAsset<TextAsset>("12")!.Text);
        // A template does exist under this name, but it is not handed out as text.
        Assert.Null(ab.LoadAsset<TextAsset>("_uimaskpanel"));
        Assert.Null(ab.LoadAsset<TextAsset>("missing"));
    }

    [Fact]
    public void ATemplateFindsItsAssetsInItsOwnBundleFirst()
    {
        var ab = AssetBundle.LoadFromFile(bundle)!;

        var template = ab.LoadAsset<SceneObject>("_uimaskpanel")!;

        // The reference inside the template must yield the very clip that a direct load yields,
        // and not a second copy or the text of the same name.
        Assert.Same(ab.LoadAsset<AudioClip>("Popping"), template.GetComponent<AudioSource>()!.clip);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ATemplateFindsWhatItsBundleLacksInTheBuiltInContent()
    {
        var path = Path.Combine(world.TempFolder, "ui");
        Knotless.BundleBuilder.BundleFile.Write(path,
        [
            new("assets/ui/Dot.template.json", """{"root":{"name":"Dot","ui":true,"components":[{"type":"Image","fields":{"sprite":{"asset":"white"}}}]}}"""u8.ToArray()),
        ]);

        var template = AssetBundle.LoadFromFile(path)!.LoadAsset<SceneObject>("Dot")!;

        // The bundle holds nothing called white, so the search has to go on to the built-in
        // content and return its shared sprite.
        Assert.Same(ContentLibrary.Current.Find("white", typeof(Sprite)), template.GetComponent<Image>()!.sprite);
    }

    [Theory]
    [InlineData("half")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("missing")]
    public void ADamagedOrMissingFileOpensAsNoneWithoutThrowing(string damage)
    {
        var path = Path.Combine(world.TempFolder, "damaged");
        var good = File.ReadAllBytes(bundle);
        // The "missing" case matches no branch, so no file is written at the path.
        switch (damage)
        {
            case "half": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            case "garbage": File.WriteAllBytes(path, Enumerable.Range(0, 4000).Select(i => (byte)(i * 7)).ToArray()); break;
            case "empty": File.WriteAllBytes(path, []); break;
        }

        Assert.Null(AssetBundle.LoadFromFile(path));
        var request = AssetBundle.LoadFromFileAsync(path);
        // SpinUntil gives up after ten seconds and returns false, which turns an open that hangs
        // into a failed assertion.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10_000));
        Assert.Null(request.Bundle);
        // A file that cannot be opened gives null and must not count as an error.
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    public async Task AFileThatIsNoRegularFileIsRefusedWithoutWaitingOnIt(string kind)
    {
        var path = Path.Combine(world.TempFolder, kind);
        if (kind == "pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            await mkfifo.WaitForExitAsync();
        }
        else
        {
            // The device is reached through a link, so it looks like an ordinary entry of the
            // folder until it is opened.
            File.CreateSymbolicLink(path, "/dev/zero");
        }

        // Read whole, a pipe would wait for a writer that never comes and the device would never end; the open
        // waits for the read ahead, so that must not wait either.
        AssetBundle.Prefetch([path]);
        // The open runs on another thread with a time limit, because a blocking open on the test's
        // own thread would hang the whole run.
        Assert.Null(await Task.Run(() => AssetBundle.LoadFromFile(path)).WaitAsync(TimeSpan.FromSeconds(20)));
        var request = AssetBundle.LoadFromFileAsync(path);
        var fetch = new BundleWebRequest(path).Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone && fetch.IsDone, 20_000));
        Assert.Null(request.Bundle);
        Assert.Null(fetch.GetBundle());

        // One warning each comes from the direct open, the asynchronous open and the web request.
        // The read ahead must add none of its own, or the count would be four.
        Assert.Equal(3, world.Warnings.Count(w => w.Contains(path, StringComparison.Ordinal) && w.Contains("is not opened", StringComparison.Ordinal)));
        Assert.Contains(world.Warnings, w => w.Contains(kind == "pipe" ? "not a regular file" : "more than its length says", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("kept")]
    [InlineData("replaced")]
    [InlineData("damaged")]
    [InlineData("mended")]
    [InlineData("deleted")]
    public async Task ABundleReadAheadOpensAsItsFileIsWhenOpened(string change)
    {
        var path = Path.Combine(world.TempFolder, "ahead");
        var other = Path.Combine(world.TempFolder, "other");
        Knotless.BundleBuilder.BundleFile.Write(other, [new("assets/other/a.json", """{"a":1}"""u8.ToArray())]);
        var good = File.ReadAllBytes(bundle);
        var half = good[..(good.Length / 2)];
        File.WriteAllBytes(path, change == "mended" ? half : good);
        AssetBundle.Prefetch([path]);
        // The read ahead has to be finished before the file changes, otherwise it might already
        // see the new content and the case would prove nothing.
        await AssetBundle.PendingPrefetch(path)!.WaitAsync(TimeSpan.FromSeconds(10));
        switch (change)
        {
            case "replaced": File.Copy(other, path, overwrite: true); break;
            case "damaged": File.WriteAllBytes(path, half); break;
            case "mended": File.WriteAllBytes(path, good); break;
            case "deleted": File.Delete(path); break;
        }

        var before = world.Warnings.Count;
        var ahead = AssetBundle.LoadFromFile(path);
        var aheadWarnings = world.Warnings.Skip(before).ToArray();
        // The first open uses up the read ahead, so the second open below reads the file afresh
        // and serves as the yardstick.
        Assert.Null(AssetBundle.PendingPrefetch(path));
        before = world.Warnings.Count;
        var plain = AssetBundle.LoadFromFile(path);

        Assert.Equal(plain?.GetAllAssetNames(), ahead?.GetAllAssetNames());
        // Content and warnings must match a plain open in each case. With "mended", for example,
        // the read ahead saw half a file, yet the open must succeed without a trace of that.
        Assert.Equal(world.Warnings.Skip(before), aheadWarnings);
        Assert.Equal(change is "damaged" or "deleted", ahead is null);
        // Two opens of one file give two separate bundles.
        Assert.True(ahead is null || ahead != plain);
    }

    [Fact]
    public async Task ReadsAheadOneAfterAnotherPastFilesThatCannotBeRead()
    {
        // One worker reads them in turn, so a file it cannot read must not hold up the ones after it.
        var missing = Path.Combine(world.TempFolder, "missing");
        var pipe = Path.Combine(world.TempFolder, "pipe");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
        {
            await mkfifo.WaitForExitAsync();
        }

        // The order matters: the good bundle comes last, so it is read only if the worker gets
        // past the missing file and the pipe.
        string[] paths = [missing, pipe, bundle];
        AssetBundle.Prefetch(paths);
        await Task.WhenAll(paths.Select(p => AssetBundle.PendingPrefetch(p)!)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(["assets/pack/_uimaskpanel.template.json", "assets/pack/sounds/popping.txt", "assets/pack/sounds/popping.wav", "assets/pack/texts/12.json"],
            AssetBundle.LoadFromFile(bundle)!.GetAllAssetNames());
        Assert.Null(AssetBundle.PendingPrefetch(bundle));
    }

    [Fact]
    public void AnEntryWithDamagedBytesIsRefusedWhenTheBundleOpens()
    {
        var bytes = File.ReadAllBytes(bundle);
        // Sounds are stored unpacked, so a byte of the clip's samples can be found and spoilt.
        var at = IndexOf(bytes, "data"u8.ToArray());
        Assert.True(at > 0);
        // The chunk header takes eight bytes, so the changed byte lies 92 bytes into the 1600
        // bytes of samples. XOR with a non-zero value is certain to alter it.
        bytes[at + 100] ^= 0x55;
        var path = Path.Combine(world.TempFolder, "flipped");
        File.WriteAllBytes(path, bytes);

        Assert.Null(AssetBundle.LoadFromFile(path));
    }

    [Fact]
    public void AnAssetThatFailsToDecodeIsLoggedOnceAndAnswersNone()
    {
        var path = Path.Combine(world.TempFolder, "broken");
        // BundleFile.Write packs these bytes as they are, while Builder.Collect would refuse a
        // sound that cannot be decoded.
        BundleFile.Write(path, [new("assets/a/Broken.wav", "RIFF....WAVEjunk"u8.ToArray()), new("assets/a/fine.json", "{}"u8.ToArray())]);
        var ab = AssetBundle.LoadFromFile(path)!;

        Assert.Null(ab.LoadAsset<AudioClip>("Broken"));
        // The second load must remember the failure: it answers null again but adds no further
        // error.
        Assert.Null(ab.LoadAsset<AudioClip>("Broken"));

        var error = Assert.Single(world.Errors);
        Assert.Contains("assets/a/broken.wav", error);
        Assert.NotNull(ab.LoadAsset<TextAsset>("fine"));
    }

    [Fact]
    public void TheWorldCountsTheBundlesOpenedForItUntilTheyAreUnloadedWhateverTheCollectorDoes()
    {
        AssetBundle.LoadFromFile(bundle);
        var request = AssetBundle.LoadFromFileAsync(bundle);
        var fetch = new BundleWebRequest(bundle).Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone && fetch.IsDone, 10_000));

        // The first is held by nobody: collected or not, it was never closed.
        GC.Collect();
        // Three opens count as three. The two unloads below bring that to one, and the repeated
        // Unload on the same bundle must not lower it again.
        Assert.Equal(3, world.World.Census().OpenBundles);
        request.Bundle!.Unload(false);
        fetch.GetBundle()!.Unload(true);
        fetch.GetBundle()!.Unload(true);
        Assert.Equal(1, world.World.Census().OpenBundles);

        var kept = AssetBundle.LoadFromFile(bundle)!;
        using var next = new TestWorld();
        Assert.Equal(0, next.World.Census().OpenBundles);
        // This bundle belongs to the first world, so closing it must not push the new world's
        // count below zero.
        kept.Unload(false);
        Assert.Equal(0, next.World.Census().OpenBundles);
    }

    [Fact]
    public void UnloadingKeepsOrDestroysTheLoadedAssetsAndLaterLoadsAnswerNone()
    {
        var keep = AssetBundle.LoadFromFile(bundle)!;
        var keptClip = keep.LoadAsset<AudioClip>("Popping")!;
        // Unload(false) closes the bundle but leaves the loaded clip usable; Unload(true) further
        // down also destroys the clip and the template.
        keep.Unload(false);
        Assert.True(keptClip.IsAlive());
        Assert.True(EngineObject.IsNone(keep));
        Assert.Null(keep.LoadAsset<AudioClip>("Popping"));

        var drop = AssetBundle.LoadFromFile(bundle)!;
        var droppedClip = drop.LoadAsset<AudioClip>("Popping")!;
        var template = drop.LoadAsset<SceneObject>("_uimaskpanel")!;
        drop.Unload(true);
        Assert.True(EngineObject.IsNone(droppedClip));
        Assert.True(EngineObject.IsNone(template));
        // Each open of the file decodes its own clip, which is why destroying the second leaves
        // the first alone.
        Assert.NotSame(keptClip, droppedClip);
    }

    [Fact]
    public void UnloadingLetsGoOfTheFileEvenWhileTheBundleIsStillHeld()
    {
        var ab = AssetBundle.LoadFromFile(bundle)!;
        var clip = ab.LoadAsset<AudioClip>("Popping")!;
        var bytes = ab.WatchBytes();
        // One weak reference for each of the four packed files.
        Assert.Equal(4, bytes.Length);

        ab.Unload(false);
        // The first collection may only queue objects that have finalizers; the second frees them
        // once those have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.All(bytes, b => Assert.False(b.IsAlive));
        Assert.True(clip.IsAlive());
        // These calls also keep the bundle reachable during the collections above, so the bytes
        // must have been released by Unload and not along with the bundle.
        Assert.Empty(ab.GetAllAssetNames());
        Assert.Null(ab.LoadAsset<AudioClip>("Popping"));
        Assert.Null(ab.LoadAsset<TextAsset>("assets/pack/texts/12.json"));
        Assert.Empty(ab.LoadAllAssets(typeof(EngineObject)));
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Whoever reads request.Bundle takes over the bundle. If nobody has, Dispose closes it, or the
    /// open closes it when Dispose came first.
    /// </summary>
    [Theory]
    [InlineData("disposed while opening")]
    [InlineData("disposed once open")]
    [InlineData("read, then disposed")]
    public void AnAsynchronousOpenNobodyReadIsClosedWhenItsRequestIsDisposed(string when)
    {
        var request = new AssetBundleCreateRequest();
        if (when == "disposed while opening")
        {
            request.Dispose();
        }

        // Called directly, the worker's part runs on this thread and is finished when it returns,
        // so the order of open and dispose is fixed in each case.
        AssetBundle.OpenOnWorker(request, bundle, AssetBundle.LoadFromFile);
        var read = when == "read, then disposed" ? request.Bundle : null;
        request.Dispose();

        Assert.True(request.IsDone);
        Assert.Equal(read is null ? 0 : 1, world.World.Census().OpenBundles);
        // The pattern is false for null as well as for a destroyed bundle, so it covers both ways
        // in which an unread bundle may be gone.
        Assert.Equal(read is not null, request.Bundle is { IsDestroyed: false });
    }

    [Fact]
    public void AnAsynchronousOpenThatFailsInAnyWayFinishesWithoutABundle()
    {
        var request = new AssetBundleCreateRequest();

        // Even an exception unrelated to the file must finish the request; otherwise code that
        // waits for IsDone would wait for ever.
        AssetBundle.OpenOnWorker(request, bundle, _ => throw new OutOfMemoryException("no room"));

        Assert.True(request.IsDone);
        Assert.Null(request.Bundle);
        Assert.Contains("OutOfMemoryException", Assert.Single(world.Warnings));
    }

    [Fact]
    public void TypedLoadsUseTheOrdinaryClassTestWhileFileReferencesFindATemplatesComponent()
    {
        var path = Path.Combine(world.TempFolder, "refs");
        BundleFile.Write(path,
        [
            new("assets/refs/Target.template.json", """{"root":{"name":"Target","components":[{"type":"Recorder","fields":{"label":"t"}}]}}"""u8.ToArray()),
            new("assets/refs/User.template.json", """{"root":{"name":"User","components":[{"type":"Recorder","fields":{"label":"u","other":{"asset":"Target"}}}]}}"""u8.ToArray()),
        ]);
        var ab = AssetBundle.LoadFromFile(path)!;

        // The asset called Target is a SceneObject and not a Recorder, so a typed load finds
        // nothing, by name, by path or in the list of all assets.
        Assert.Null(ab.LoadAsset<Recorder>("Target"));
        Assert.Null(ab.LoadAsset("assets/refs/target.template.json", typeof(Recorder)));
        Assert.Empty(ab.LoadAllAssets(typeof(Recorder)));

        var target = ab.LoadAsset<SceneObject>("Target")!;
        var user = ab.LoadAsset<SceneObject>("User")!;
        // The field "other" is a Recorder, so the same name in a template file leads to that
        // component on the target.
        Assert.Same(target.GetComponent<Recorder>(), user.GetComponent<Recorder>()!.other);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void UnloadingUnusedAssetsKeepsTheOnesStillHeld()
    {
        var ab = AssetBundle.LoadFromFile(bundle)!;
        var held = ab.LoadAsset<AudioClip>("Popping")!;
        var forgotten = LoadWithoutHolding(ab);

        Resources.UnloadUnusedAssets();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // Using the clip after the collection keeps it reachable until here, and the same object
        // must come back.
        Assert.Same(held, ab.LoadAsset<AudioClip>("Popping"));
        Assert.False(forgotten.IsAlive);
        // An asset that was let go can be loaded again from the bundle that is still open.
        Assert.NotNull(ab.LoadAsset<TextAsset>("12"));
    }

    [Fact]
    public void TheManifestListsDependenciesThroughOtherBundlesAndSurvivesCycles()
    {
        var path = Path.Combine(world.TempFolder, "Linux");
        BundleFile.WriteManifest(path, new Dictionary<string, string[]>
        {
            ["ui"] = ["fonts", "audio"],
            ["fonts"] = ["textures"],
            ["textures"] = ["ui"],
            ["audio"] = [],
        });
        var manifest = AssetBundle.LoadFromFile(path)!.LoadAsset<AssetBundleManifest>(BundlePaths.ManifestAssetName)!;

        // The walk goes level by level: fonts and audio first, then textures through fonts.
        // Textures leads back to ui, which is not listed as its own dependency and must not start
        // the walk again.
        Assert.Equal(["fonts", "audio", "textures"], manifest.GetAllDependencies("ui"));
        Assert.Equal(["textures"], manifest.GetDirectDependencies("fonts"));
        Assert.Empty(manifest.GetAllDependencies("unknown"));
        Assert.Equal(["audio", "fonts", "textures", "ui"], manifest.GetAllAssetBundles());
    }

    /// <summary>
    /// Kept out of line so that the loaded asset is referenced only from this method's frame.
    /// Inlined, it could stay in a register or stack slot of the test and survive the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LoadWithoutHolding(AssetBundle ab) => new(ab.LoadAsset<TextAsset>("12"));

    /// <summary>
    /// Gives the first position, or -1 if the bytes do not occur, which is why the caller checks
    /// the result before using it.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}
