using Knotless.BundleBuilder;

namespace Knotless.Tools.Tests;

/// <summary>
/// A test world whose streaming assets folder holds real bundles built from small fixtures:
/// "toolsassets" (the mask template and a text), "levels" (levels 1 and 12), "audio" (Popping, Tune and a
/// broken clip), "extra" (another Popping) and the manifest "Linux".
/// </summary>
public sealed class BundleWorld : IDisposable
{
    public const string Layout = """
        {"bundles":[
          {"name":"toolsassets","folder":"bundles/toolsassets"},
          {"name":"levels","folder":"levels","pattern":"*.json","dependencies":["toolsassets"]},
          {"name":"audio","folder":"audio"},
          {"name":"extra","folder":"extra","dependencies":["levels"]}
        ]}
        """;

    public BundleWorld(string? contentPath = null)
    {
        World = new TestWorld(contentPath);
        AppInfo.Platform = RuntimePlatform.LinuxPlayer;
        Assets = Path.Combine(World.TempFolder, "assets");
        BundleFixtures.WriteFiles(Assets,
        [
            ("bundles.json", Layout),
            ("bundles/toolsassets/_uimaskpanel.template.json", """{"root":{"name":"_UIMaskPanel","ui":true}}"""),
            ("bundles/toolsassets/readme.txt", "a text, not a template"),
            ("levels/1.json", """{"points":[[{"x":0,"y":0},{"x":1,"y":1}]]}"""),
            ("levels/12.json", """{"points":[[{"x":-1.5,"y":2.0},{"x":0.75,"y":-3.25}]]}"""),
            ("audio/Popping.wav", BundleFixtures.Wav(0.15f)),
            ("audio/Tune.wav", BundleFixtures.Wav(2f)),
            ("extra/Popping.wav", BundleFixtures.Wav(0.3f)),
        ]);
        Builder.BuildAll(Assets, AppInfo.StreamingAssetsPath, "Linux");
        Log.Clear();
    }

    public TestWorld World { get; }

    public string Assets { get; }

    public static string Streaming => AppInfo.StreamingAssetsPath;

    public IReadOnlyList<string> Errors => World.Errors;

    /// <summary>Writes a bundle file straight into the streaming folder, bypassing the builder's checks.</summary>
    public static void WriteRaw(string bundleName, params BundleEntry[] entries) => BundleFile.Write(Path.Combine(Streaming, bundleName), entries);

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Steps frames until <paramref name="done"/> holds (work finishing on another thread), at most a few seconds.</summary>
    public void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "gave up waiting");
            Thread.Sleep(1);
            World.Step();
        }
    }

    public void Dispose() => World.Dispose();
}
