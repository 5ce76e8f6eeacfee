/*
 * Exercises BundleWebRequest against real bundle files and a loopback HTTP server. xUnit builds
 * the class anew for each case, so each one gets its own world and a freshly built bundle on disk.
 * A test usually passes a request through Finish, then checks three results together:
 * DownloadProgress, GetBundle and Error. Progress of exactly 1 means that the fetch ran to its
 * end, even when what arrived was no bundle, while anything below 1 means that it was refused, cut
 * off or abandoned. Other tests cover who owns an arrived bundle, the size limits and how a
 * location string is read.
 */
using System.Collections;
using Knotless.BundleBuilder;

namespace Knotless.Platform.Tests;

public sealed class BundleWebRequestTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly string bundle;

    public BundleWebRequestTests()
    {
        // The last folder name becomes part of the asset names: levels/12.json under this folder
        // is listed in the bundle as assets/levels/12.json.
        var assets = Path.Combine(world.TempFolder, "assets");
        BundleFixtures.WriteFiles(assets, [("levels/12.json", "{\"points\":[]}")]);
        bundle = BundleFixtures.Build(assets, "levels", Path.Combine(world.TempFolder, "levels"));
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("plain")]
    [InlineData("file-url")]
    [InlineData("file-folder")]
    public void FetchesALocalBundleByPathOrFileUrl(string form)
    {
        var location = form switch
        {
            "plain" => bundle,
            "file-url" => new Uri(bundle).AbsoluteUri,
            _ => "file://" + bundle,
        };

        var request = Finish(new BundleWebRequest(location));

        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(["assets/levels/12.json"], request.GetBundle()!.GetAllAssetNames());
    }

    [Fact]
    public void DownloadsABundleOverHttpWithFullProgress()
    {
        using var server = new LoopbackServer();
        // The server path starts with a slash, while the request appends the same path without
        // one, because Prefix already ends in a slash.
        server.Answer("/bundles/levels", File.ReadAllBytes(bundle));

        var request = Finish(new BundleWebRequest(server.Prefix + "bundles/levels"));

        Assert.Equal(1f, request.DownloadProgress);
        var ab = request.GetBundle()!;
        Assert.Equal("levels", ab.Name);
        // The asset is found by its bare name, without the folder or the .json ending that
        // GetAllAssetNames reports.
        Assert.NotNull(ab.LoadAsset<TextAsset>("12"));
    }

    /// <summary>
    /// One case fails by its status, the other has a good status but bytes that cannot be opened as
    /// a bundle. Both are complete answers, so progress reaches 1 and only the null bundle and the
    /// error show the failure.
    /// </summary>
    [Theory]
    [InlineData(404, "not found")]
    [InlineData(200, "not a bundle")]
    public void AnAnswerThatIsNoBundleCompletesWithoutOne(int status, string body)
    {
        using var server = new LoopbackServer();
        server.Answer("/x", System.Text.Encoding.UTF8.GetBytes(body), status);

        var request = Finish(new BundleWebRequest(server.Prefix + "x"));

        Assert.Equal(1f, request.DownloadProgress);
        Assert.Null(request.GetBundle());
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void AMissingFileCompletesWithoutABundle()
    {
        var request = Finish(new BundleWebRequest(Path.Combine(world.TempFolder, "nothing")));

        // A missing local file counts as a finished fetch, like a 404, and not as a broken one, so
        // progress still reaches 1.
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Null(request.GetBundle());
    }

    [Fact]
    public void ARefusedConnectionEndsBelowFullProgress()
    {
        // Nothing is started on this port, so the connection itself fails and no answer arrives.
        // That is what separates this case from a 404, whose progress is 1.
        var request = Finish(new BundleWebRequest($"http://127.0.0.1:{LoopbackServer.FreePort()}/levels"));

        Assert.True(request.DownloadProgress < 1f);
        Assert.Null(request.GetBundle());
        Assert.NotNull(request.Error);

        // A fetch that did not complete is the caller's to report, if at all.
        Assert.Empty(world.Warnings);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AStalledDownloadTimesOutBelowFullProgress()
    {
        using var server = new LoopbackServer();
        server.Stall("/slow");

        // The 300 ms limit is far below the 20 seconds Finish waits, so a timeout that never fires
        // fails the test there and cannot be mistaken for a slow success.
        var request = Finish(new BundleWebRequest(server.Prefix + "slow") { Timeout = TimeSpan.FromMilliseconds(300) });

        Assert.True(request.DownloadProgress < 1f);
        Assert.Null(request.GetBundle());
        Assert.Contains("no answer within", request.Error);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void AnAbandonedDownloadEndsQuietlyAndIsNoTimeOut()
    {
        using var server = new LoopbackServer();
        server.Stall("/slow");
        // Finish is not used here because it would wait for the end. The request has to be
        // disposed while the stalled server still holds it open.
        var request = new BundleWebRequest(server.Prefix + "slow").Send();

        request.Dispose();

        // Dispose need not have finished the request by the time it returns, so the test waits for
        // IsDone before it reads the results.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 20_000), "the request never finished");
        Assert.True(request.DownloadProgress < 1f);
        Assert.Null(request.GetBundle());
        // The exact text matters: a cancelled request must not report the "no answer within"
        // message that a timeout gives.
        Assert.Equal("abandoned", request.Error);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void ARequestAbandonedBeforeItIsSentEndsAtOnce()
    {
        var request = new BundleWebRequest(bundle);

        request.Dispose();
        // Sending after Dispose must not throw. IsDone is checked straight afterwards with no
        // wait, so the request has to end inside Send, although the bundle does exist on disk.
        request.Send();

        Assert.True(request.IsDone);
        Assert.True(request.DownloadProgress < 1f);
        Assert.Null(request.GetBundle());
    }

    /// <summary>
    /// GetBundle hands the bundle over to its caller. Until someone calls it the request owns the
    /// bundle, and Dispose closes it; afterwards Dispose must leave it open.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisposingAFinishedFetchClosesTheBundleOnlyWhenNobodyTookIt(bool taken)
    {
        var request = Finish(new BundleWebRequest(bundle));
        var ab = taken ? request.GetBundle() : null;
        // The bundle is already open once the fetch is done, whether or not anyone has asked for
        // it, which is why an untaken one has to be closed by Dispose.
        Assert.Equal(1, world.World.Census().OpenBundles);

        request.Dispose();

        Assert.Equal(taken ? 1 : 0, world.World.Census().OpenBundles);
        // When nobody took the bundle, ab is null, the pattern gives false, and that equals taken.
        Assert.Equal(taken, ab is { IsDestroyed: false });
        // A taken bundle can still be read from the disposed request, while an untaken one is gone
        // for good.
        Assert.Equal(taken, request.GetBundle() is not null);
    }

    [Fact]
    public void ARoutineStoppedBetweenTheArrivalAndItsNextStepLeavesNoBundleOpen()
    {
        var host = new SceneObject("fetcher").AddComponent<Recorder>();
        BundleWebRequest? pending = null;
        AssetBundle? got = null;

        IEnumerator Fetch()
        {
            using var request = new BundleWebRequest(bundle);
            pending = request;
            yield return request.Send();
            got = request.GetBundle();
        }

        // StartRoutine runs the body up to its first yield at once, so pending is set before the
        // next line reads it. No frame is stepped during the wait, so the routine stays at its
        // yield even though the request is done.
        host.StartRoutine(Fetch());
        Assert.True(SpinWait.SpinUntil(() => pending!.IsDone, 20_000), "the request never finished");

        // As when its object goes with a scene change: the routine ends at its wait, and its using disposes the request.
        host.Owner.SetActive(false);
        world.Step(2);

        // A null here proves that the line after the yield never ran, so nobody took the bundle
        // and only the disposal of the request can have closed it.
        Assert.Null(got);
        Assert.Equal(0, world.World.Census().OpenBundles);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADownloadLargerThanTheLimitIsRefused(bool promisesItsLength)
    {
        using var server = new LoopbackServer();
        var body = File.ReadAllBytes(bundle);
        // Chunked answers carry no length, so the limit can only be noticed while the bytes
        // arrive. With a promised length the request can refuse beforehand, hence the two error
        // texts checked below.
        server.Answer("/big", body, chunked: !promisesItsLength);

        // The limit is inclusive: a body of exactly MaxBytes is accepted, and one byte more is
        // refused.
        var refused = Finish(new BundleWebRequest(server.Prefix + "big") { MaxBytes = body.Length - 1 });
        var accepted = Finish(new BundleWebRequest(server.Prefix + "big") { MaxBytes = body.Length });

        Assert.True(refused.DownloadProgress < 1f);
        Assert.Null(refused.GetBundle());
        Assert.Contains(promisesItsLength ? "the server offers" : "larger than a bundle may be", refused.Error);
        Assert.NotNull(accepted.GetBundle());
    }

    [Fact]
    public void TheDownloadBufferStartsSmallAndNeverGrowsPastItsLimit()
    {
        const int limit = 150 * 1024;
        var buffer = new DownloadBuffer(limit);
        Assert.True(buffer.Capacity <= DownloadBuffer.InitialCapacity);

        Assert.True(buffer.TryAppend(new byte[100 * 1024]));
        // 100 KiB are held and the limit is 150 KiB, so 50 KiB plus one byte is one too many. The
        // append is refused as a whole: Length stays at 100 KiB and no part of the block is kept.
        Assert.False(buffer.TryAppend(new byte[(50 * 1024) + 1]));
        Assert.Equal(100 * 1024, buffer.Length);
        Assert.True(buffer.Capacity <= limit);

        Assert.True(buffer.TryAppend(new byte[50 * 1024]));
        Assert.Equal(limit, buffer.Length);
        // Doubling a 100 KiB buffer would give 200 KiB, so growth has to be capped for the
        // capacity to end exactly at the limit.
        Assert.Equal(limit, buffer.Capacity);
        Assert.False(buffer.TryAppend([1]));
        Assert.Equal(limit, buffer.ToArray().Length);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/levels")]
    [InlineData("jar:file:///data/levels")]
    public void AnUnsupportedSchemeEndsBelowFullProgress(string location)
    {
        var request = Finish(new BundleWebRequest(location));

        Assert.True(request.DownloadProgress < 1f);
        Assert.Null(request.GetBundle());
    }

    // "as-is": the location itself is the path; "uri-path" and "url": what System.Uri makes of it, the local path
    // of a file URL or the absolute form of a web one; "refused": neither a path nor an http(s) location.
    // A "{tmp}" file URL that exists as written is taken as written, escapes and all.
    [Theory]
    [InlineData("/no/such/levels", "as-is")]
    [InlineData("levels/linux", "as-is")]
    [InlineData("../up/levels", "as-is")]
    [InlineData("/no/such/a b/levels", "as-is")]
    [InlineData("/no/such/a%20b/levels", "as-is")]
    [InlineData("/no/such/a#b?c=d", "as-is")]
    [InlineData("/no/such/ünï/レベル", "as-is")]
    [InlineData("  /no/such/lead", "as-is")]
    [InlineData(@"C:\Games\levels", "as-is")]
    [InlineData("C:/Games/levels", "as-is")]
    [InlineData(@"\\server\share\levels", "as-is")]
    [InlineData("mailto:someone@example.org", "as-is")]
    [InlineData("file:/no/such/levels", "as-is")]
    [InlineData("http:/one-slash", "as-is")]
    [InlineData("file:///no/such/levels", "uri-path")]
    [InlineData("FILE:///no/such/levels", "uri-path")]
    [InlineData("file:///no/such/a%20b/levels", "uri-path")]
    [InlineData("file:///no/such/a b/levels", "uri-path")]
    [InlineData("file:///no/such/x#frag", "uri-path")]
    [InlineData("file:///no/such/x?q=1", "uri-path")]
    [InlineData("file:///no/such/%C3%BC", "uri-path")]
    [InlineData("file://localhost/no/such/a%20b", "uri-path")]
    [InlineData("file://host/share/levels", "uri-path")]
    [InlineData("file:///C:/Games/levels", "uri-path")]
    [InlineData("file://", "uri-path")]
    [InlineData("file://{tmp}/a%20b", "{tmp}/a%20b")]
    [InlineData("file://{tmp}/sp ace", "{tmp}/sp ace")]
    [InlineData("file://{tmp}/sp%20ace", "uri-path")]
    [InlineData("http://127.0.0.1:8080/levels", "url")]
    [InlineData("https://example.org/a%20b/levels?x=1#f", "url")]
    [InlineData("HTTP://EXAMPLE.ORG/Levels", "url")]
    [InlineData("https://例え.jp/レベル", "url")]
    [InlineData("http://", "refused")]
    [InlineData("ftp://127.0.0.1/levels", "refused")]
    [InlineData("jar:file:///data/levels", "refused")]
    [InlineData("://nothing", "refused")]
    [InlineData("", "refused")]
    public void ALocationIsReadAsAPathOrAWebAddressJustAsSystemUriReadsIt(string pattern, string expected)
    {
        var tmp = world.TempFolder;
        // These two folders decide the "{tmp}" cases. "a%20b" exists under that literal name, so
        // its URL is taken as written. "sp%20ace" does not exist as written, so System.Uri
        // unescapes it to "sp ace".
        Directory.CreateDirectory(Path.Combine(tmp, "a%20b"));
        Directory.CreateDirectory(Path.Combine(tmp, "sp ace"));
        var location = pattern.Replace("{tmp}", tmp, StringComparison.Ordinal);

        // The local reading is tried first, and the web reading only when that fails. The leading
        // word keeps a path and a URL with similar text from comparing equal.
        var outcome = BundleWebRequest.TryLocalPath(location, out var path) ? "path " + path
            : BundleWebRequest.RemoteLocation(location) is { } uri ? "url " + uri.AbsoluteUri
            : "refused";

        // The expected value is worked out with System.Uri at run time and not spelled out, so it
        // follows whatever Uri does on the platform running the test.
        Assert.Equal(
            expected switch
            {
                "as-is" => "path " + location,
                "uri-path" => "path " + new Uri(location).LocalPath,
                "url" => "url " + new Uri(location).AbsoluteUri,
                "refused" => "refused",
                _ => "path " + expected.Replace("{tmp}", tmp, StringComparison.Ordinal),
            },
            outcome);
    }

    /// <summary>
    /// Sends the request and polls from the test thread without stepping the world, so a fetch has
    /// to complete without any frame running. After 20 seconds the test fails instead of hanging.
    /// </summary>
    private static BundleWebRequest Finish(BundleWebRequest request)
    {
        request.Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 20_000), "the request never finished");
        return request;
    }
}
