/*
 * Feeds 10,000 repeatably damaged asset bundles to the bundle loader, which must either return
 * null or give a bundle that can be asked for its assets without an exception. Each round takes
 * the next real bundle in turn, damages either the finished zip or one asset inside it, and opens
 * the result from memory. All rounds share one test world, so an opened bundle is unloaded before
 * the next round, and no root object may be left at the end.
 */
using System.IO.Compression;
using System.Text;
using Knotless.BundleBuilder;

namespace Knotless.Game.Tests.Reliability;

public sealed class BundleFuzzTests : IDisposable
{
    private const int Seed = 1503;
    private const int Count = 10_000;

    /// <summary>
    /// Each asset is requested as each of these types whatever it really holds, so mismatched
    /// requests are tried as well.
    /// </summary>
    private static readonly Type[] Kinds =
        [typeof(EngineObject), typeof(TextAsset), typeof(SceneObject), typeof(AudioClip), typeof(AnimationClip), typeof(AssetBundleManifest)];

    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>The game's bundles as the build packs them (the long tune left out to keep the suite quick).</summary>
    private static (string Name, BundleEntry[] Entries)[] RealBundles() =>
    [
        (AssetBoundleManager.ToolsBundleName, [.. Builder.Collect(RepoFolders.Assets, "bundles/toolsassets")]),
        (Battle.LevelsBundle, [.. Builder.Collect(RepoFolders.Assets, "levels", "*.json")]),
        ("audio", [.. Builder.Collect(RepoFolders.Assets, "audio", "Popping.wav")]),
        (Builder.HostPlatformName(), [new BundleEntry("AssetBundleManifest.manifest", Encoding.UTF8.GetBytes("""{"bundles":{"levels":[],"audio":[],"toolsassets":["audio"]}}"""))]),
    ];

    [Fact]
    public void TenThousandMutatedBundlesWithSeed1503OpenOrAreRefusedAndNoAssetLoadThrows()
    {
        var bundles = RealBundles();
        var mutator = new Mutator(Seed);
        var opened = 0;
        for (var i = 0; i < Count; i++)
        {
            // The four bundles take turns: round 5 uses index 1, the levels.
            var (name, entries) = bundles[i % bundles.Length];
            byte[] file;
            (string Path, string Text)? changedText = null;
            if (mutator.Next(2) == 0)
            {
                // Damage to the file itself: the archive's own checks must catch it.
                file = mutator.MutateBytes(Zip(entries));
            }
            else
            {
                // A well-formed archive whose asset is damaged: the asset's reader must cope.
                var copy = (BundleEntry[])entries.Clone();
                var k = mutator.Next(copy.Length);
                var bytes = copy[k].Bytes;
                if (copy[k].AssetPath.EndsWith(".json", StringComparison.Ordinal) || copy[k].AssetPath.EndsWith(".manifest", StringComparison.Ordinal))
                {
                    var text = mutator.MutateJson(Encoding.UTF8.GetString(bytes));
                    bytes = Encoding.UTF8.GetBytes(text);
                    // Zip lowercases entry names, so the path is kept in lower case for the lookup
                    // after opening.
                    changedText = (copy[k].AssetPath.ToLowerInvariant(), text);
                }
                else
                {
                    bytes = mutator.MutateBytes(bytes);
                }

                // The clone is shallow, but "with" makes a new entry for the copied array, so the
                // entry shared with later rounds is not replaced.
                copy[k] = copy[k] with { Bytes = bytes };
                file = Zip(copy);
            }

            var bundle = AssetBundle.LoadFromMemory(file, name);
            if (bundle is null)
            {
                continue;
            }

            opened++;
            foreach (var path in bundle.GetAllAssetNames())
            {
                foreach (var kind in Kinds)
                {
                    // The result is ignored on purpose: only an exception fails the test here.
                    bundle.LoadAsset(path, kind);
                }
            }

            bundle.LoadAllAssets(typeof(SceneObject));
            // Only a damaged .json asset in a valid archive is compared; manifests and texts
            // starting with a byte order mark are left out of the exact comparison.
            if (changedText is { } t && AssetKinds.Split(t.Path).Suffix == "json" && !t.Text.StartsWith('\uFEFF'))
            {
                // What was packed comes out unchanged.
                Assert.Equal(t.Text, bundle.LoadAsset<TextAsset>(t.Path)?.Text);
            }

            bundle.Unload(true);
        }

        // Between 1,000 and 9,000 of the 10,000 must open, so the test fails if nearly all mutants
        // end the same way.
        Assert.InRange(opened, Count / 10, Count - (Count / 10));
        Assert.Empty(SceneObject.RootObjects);
    }

    private static byte[] Zip(IEnumerable<BundleEntry> entries)
    {
        // The zip's directory is written when the archive is disposed, so the bytes are taken only
        // after the using block; leaveOpen keeps the stream open past that point.
        var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var e in entries)
            {
                // Each entry is closed before the next is created, because an archive in Create
                // mode allows one open entry at a time.
                using var s = zip.CreateEntry(e.AssetPath.ToLowerInvariant(), CompressionLevel.Fastest).Open();
                s.Write(e.Bytes);
            }
        }

        return stream.ToArray();
    }
}
