/*
 * Checks what the bundle builder refuses and what it writes. The tests reach it at several levels:
 * BundleFile.Write for single entries, BundleLayout.Parse for the layout's JSON, Builder.Collect
 * for one asset folder, Builder.BuildAll for a whole output folder and Cli.Run for the command
 * line. Input files are written below the world's temporary folder, and finished bundles are
 * opened again with AssetBundle to see what the game would find in them.
 */
using Knotless.BundleBuilder;

namespace Knotless.Platform.Tests;

public sealed class BundleBuilderTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private string Assets => Path.Combine(world.TempFolder, "assets");

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.json")]
    [InlineData("assets/levels/../../../x.json")]
    [InlineData(@"C:\levels\1.json")]
    [InlineData("assets//1.json")]
    [InlineData("")]
    public void RefusesAbsoluteClimbingOrEmptyAssetPaths(string path)
    {
        var target = Path.Combine(world.TempFolder, "out");
        var ex = Assert.Throws<BuildException>(() => BundleFile.Write(target, [new(path, [1])]));
        // A refused path must leave no file at the target, not even a partly written one.
        Assert.False(File.Exists(target));
        Assert.NotEmpty(ex.Message);
    }

    [Theory]
    [InlineData("../elsewhere")]
    [InlineData("/tmp")]
    public void RefusesALayoutFolderOutsideTheAssets(string folder)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON.
        var json = $$"""{"bundles":[{"name":"levels","folder":"{{folder}}"}]}""";
        Assert.Throws<BuildException>(() => BundleLayout.Parse(json, "bundles.json"));
    }

    [Theory]
    [InlineData("""[]""")]
    [InlineData("\"bundles\"")]
    [InlineData("""{"bundles":[1]}""")]
    [InlineData("""{"bundles":[{"name":"levels","folder":"levels","dependencies":[1]}]}""")]
    [InlineData("""{"bundles":[{"name":"levels","folder":"levels","dependencies":[null]}]}""")]
    public void RefusesALayoutOfTheWrongShape(string json)
    {
        var ex = Assert.Throws<BuildException>(() => BundleLayout.Parse(json, "bundles.json"));
        // The second argument of Parse names the source of the text, and every message about a
        // wrong shape must start with it so that the reader knows which file to mend.
        Assert.StartsWith("bundles.json: ", ex.Message);
    }

    /// <summary>
    /// A build for Linux writes a manifest file called Linux and a bundles.list beside the bundles.
    /// A bundle of either name would collide with them, and the differing letter case shows that
    /// the comparison ignores case. A name ending in .tmp is refused as well.
    /// </summary>
    [Theory]
    [InlineData("linux")]
    [InlineData("LINUX")]
    [InlineData("bundles.list")]
    [InlineData("Bundles.List")]
    [InlineData("levels.tmp")]
    public void RefusesABundleNamedLikeTheBuildersOwnFiles(string name)
    {
        BundleFixtures.WriteFiles(Assets, [("levels/1.json", "{}")]);
        var layout = BundleLayout.Parse($$"""{"bundles":[{"name":"{{name}}","folder":"levels"}]}""", "bundles.json");
        var output = Path.Combine(world.TempFolder, "out");

        Assert.Throws<BuildException>(() => Builder.BuildAll(Assets, output, "Linux", layout));
        // The output folder may exist after the refusal, but it must hold no file.
        Assert.False(Directory.Exists(output) && Directory.EnumerateFiles(output).Any());
    }

    /// <summary>
    /// The first layout is refused by the builder itself. The second is valid, so the run gets as
    /// far as the output path, where the NUL character raises an ArgumentException; such an
    /// unforeseen error is reported with its type name in front.
    /// </summary>
    [Theory]
    [InlineData("[]", "BundleBuilder: error: ")]
    [InlineData("""{"bundles":[{"name":"levels","folder":"levels"}]}""", "BundleBuilder: error: ArgumentException: ")]
    public void TheCommandLineReportsEveryFailureInOneLineWithoutAStackTrace(string layout, string start)
    {
        BundleFixtures.WriteFiles(Assets, [("bundles.json", layout), ("levels/1.json", "{}")]);
        var output = new StringWriter();
        var errors = new StringWriter();

        // A file name with a NUL character is refused by the runtime itself, an error the builder does not foresee.
        var code = Cli.Run(["--assets", Assets, "--out", Path.Combine(world.TempFolder, "out\0put"), "--platform", "Linux"], output, errors);

        Assert.Equal(1, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(start, line);
        Assert.DoesNotContain("   at ", errors.ToString());
    }

    [Fact]
    public void RefusesALinkThatLeadsOutOfTheAssetsFolder()
    {
        var secret = Path.Combine(world.TempFolder, "secret.json");
        File.WriteAllText(secret, "{}");
        Directory.CreateDirectory(Path.Combine(Assets, "levels"));
        // The link itself lies inside the levels folder; its target lies beside the assets folder,
        // so the path has to be resolved before it is judged.
        File.CreateSymbolicLink(Path.Combine(Assets, "levels", "1.json"), secret);

        var ex = Assert.Throws<BuildException>(() => Builder.Collect(Assets, "levels"));
        Assert.Contains("outside the assets folder", ex.Message);
    }

    [Fact]
    public void RefusesAKnownKindThatTheGameCouldNotRead()
    {
        // One file has a RIFF start with no valid content, the other is JSON cut off after a
        // colon. Both must fail while packing, with the file's name in the message, and not later
        // in the game.
        BundleFixtures.WriteFiles(Assets, [("audio/Broken.wav", "RIFFnope"), ("levels/1.json", "{\"points\":")]);

        Assert.Contains("Broken.wav", Assert.Throws<BuildException>(() => Builder.Collect(Assets, "audio")).Message);
        Assert.Contains("1.json", Assert.Throws<BuildException>(() => Builder.Collect(Assets, "levels")).Message);
    }

    [Fact]
    public void BuildsEveryBundleAndTheManifestNamedAfterThePlatformTheSameBytesEachTime()
    {
        BundleFixtures.WriteFiles(Assets,
        [
            ("bundles.json", """{"bundles":[{"name":"toolsassets","folder":"bundles/toolsassets"},{"name":"levels","folder":"levels","pattern":"*.json","dependencies":["toolsassets"]},{"name":"audio","folder":"audio"}]}"""),
            ("bundles/toolsassets/_uimaskpanel.template.json", """{"root":{"name":"Mask"}}"""),
            ("levels/1.json", """{"points":[]}"""),
            ("levels/notes.txt", "not packed"),
            ("levels/.hidden.json", "{}"),
            ("audio/Popping.wav", BundleFixtures.Wav(0.05f)),
        ]);
        var first = Path.Combine(world.TempFolder, "first");
        var second = Path.Combine(world.TempFolder, "second");

        // No layout is passed, so it has to come from the bundles.json written above. The bundles
        // are reported in layout order with the manifest last.
        var written = Builder.BuildAll(Assets, first, "Linux");
        Builder.BuildAll(Assets, second, "Linux");

        Assert.Equal(["toolsassets", "levels", "audio", "Linux"], written.Select(Path.GetFileName));
        foreach (var name in new[] { "toolsassets", "levels", "audio", "Linux" })
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(first, name)), File.ReadAllBytes(Path.Combine(second, name)));
        }

        // Both other files of the folder stay out: notes.txt does not match the pattern, and
        // .hidden.json matches it but starts with a dot.
        Assert.Equal(["assets/levels/1.json"], AssetBundle.LoadFromFile(Path.Combine(first, "levels"))!.GetAllAssetNames());
        var manifest = AssetBundle.LoadFromFile(Path.Combine(first, "Linux"))!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(["toolsassets"], manifest.GetAllDependencies("levels"));
    }

    [Fact]
    public void ABundleDroppedFromTheLayoutIsRemovedFromTheOutput()
    {
        BundleFixtures.WriteFiles(Assets, [("levels/1.json", "{}"), ("audio/a.json", "{}")]);
        var output = Path.Combine(world.TempFolder, "out");
        Builder.BuildAll(Assets, output, "Linux", BundleLayout.Parse("""{"bundles":[{"name":"levels","folder":"levels"},{"name":"old","folder":"audio"}]}""", "a"));

        // The second build goes into the same output folder with a layout that no longer names
        // "old", so that bundle's file must be deleted while "levels" stays.
        Builder.BuildAll(Assets, output, "Linux", BundleLayout.Parse("""{"bundles":[{"name":"levels","folder":"levels"}]}""", "b"));

        Assert.False(File.Exists(Path.Combine(output, "old")));
        Assert.True(File.Exists(Path.Combine(output, "levels")));
    }
}
