using Knotless.BundleBuilder;

namespace Knotless.Platform.Tests;

public sealed class BundleWebRequestTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly string bundle;

    public BundleWebRequestTests()
    {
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
        server.Answer("/bundles/levels", File.ReadAllBytes(bundle));

        var request = Finish(new BundleWebRequest(server.Prefix + "bundles/levels"));

        Assert.Equal(1f, request.DownloadProgress);
        var ab = request.GetBundle()!;
        Assert.Equal("levels", ab.Name);
        Assert.NotNull(ab.LoadAsset<TextAsset>("12"));
    }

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

        Assert.Equal(1f, request.DownloadProgress);
        Assert.Null(request.GetBundle());
    }

    [Fact]
    public void ARefusedConnectionEndsBelowFullProgress()
    {
        var request = Finish(new BundleWebRequest($"http://127.0.0.1:{LoopbackServer.FreePort()}/levels"));

        Assert.True(request.DownloadProgress < 1f);
        Assert.Null(request.GetBundle());
        Assert.Single(world.Warnings);
    }

    [Fact]
    public void AStalledDownloadTimesOutBelowFullProgress()
    {
        using var server = new LoopbackServer();
        server.Stall("/slow");

        var request = Finish(new BundleWebRequest(server.Prefix + "slow") { Timeout = TimeSpan.FromMilliseconds(300) });

        Assert.True(request.DownloadProgress < 1f);
        Assert.Null(request.GetBundle());
        Assert.Contains("no answer within", request.Error);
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

    private static BundleWebRequest Finish(BundleWebRequest request)
    {
        request.Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 20_000), "the request never finished");
        return request;
    }
}
