/*
 * Builds the repository's bundles into a temporary folder once, then measures two things against
 * them. The opening benchmark makes a new manager on every run, while the lookup benchmarks share
 * one manager whose caches Setup has already filled.
 */
using BenchmarkDotNet.Attributes;
using Knotless.BundleBuilder;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.Benchmarks;

/// <summary>
/// The start-up work on the real "toolsassets" bundle (open it, load and cache every template) and the
/// lookups answered from the asset caches afterwards, which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AssetBundleBenchmark
{
    private readonly string streaming = Path.Combine(Path.GetTempPath(), "knotless-bench-" + Guid.NewGuid().ToString("N"));
    private AssetBoundleManager cached = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Engine.Start(new HeadlessBackend());
        Builder.BuildAll(RepoFolders.Assets, streaming, "Linux");
        // Must be set before the loads below, which find the bundles just built through this path.
        AppInfo.StreamingAssetsPath = streaming;
        cached = new AssetBoundleManager();
        cached.LoadAssetBoundle(AssetBoundleManager.ToolsBundleName);
        // Fills the cache that the lookup by name alone relies on, since that call names no
        // bundle.
        cached.LoadAssets<SceneObject>(AssetBoundleManager.ToolsBundleName, true);
        cached.LoadAssetBoundle("audio");
        cached.LoadAsset<AudioClip>("audio", "Popping", true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.Shutdown();
        AppInfo.Reset();
        Directory.Delete(streaming, true);
    }

    [Benchmark]
    public int OpenToolsAssetsAndCacheAllTemplates()
    {
        var manager = new AssetBoundleManager();
        AssetBundle? opened = null;
        // The bundle arrives through the callback, which must have run by the time it is unloaded
        // below.
        manager.LoadAssetBoundle(AssetBoundleManager.ToolsBundleName, ab => opened = ab);
        var count = manager.LoadAssets<SceneObject>(AssetBoundleManager.ToolsBundleName, true)!.Length;
        // Releases what this run opened, so that bundles do not pile up over the many runs.
        opened!.Unload(true);
        return count;
    }

    [Benchmark]
    public SceneObject? CachedTemplateByNameOnly() => cached.LoadAsset<SceneObject>("_uimaskpanel");

    [Benchmark]
    public AudioClip? CachedClipFromItsBundle() => cached.LoadAsset<AudioClip>("audio", "Popping", true);
}
