using System.Text;
using Knotless.BundleBuilder;

namespace Knotless.Game.Tests.board;

/// <summary>Packs level texts into the test world's "levels" bundle and opens it, as start-up does.</summary>
internal static class LevelBundles
{
    /// <summary>The shipped levels of assets/levels.</summary>
    public static void OpenShipped() => Open(Builder.Collect(TestWorld.RepoAssets, "levels", "*.json"));

    /// <summary>
    /// Level texts by number, packed as they are: the builder refuses broken JSON, but a bundle made
    /// elsewhere may still hold it.
    /// </summary>
    public static void Open(params (int Number, string Text)[] levels) =>
        Open(levels.Select(l => new BundleEntry($"assets/levels/{l.Number}.json", Encoding.UTF8.GetBytes(l.Text))));

    private static void Open(IEnumerable<BundleEntry> entries)
    {
        BundleFile.Write(Path.Combine(AppInfo.StreamingAssetsPath, Battle.LevelsBundle), entries);
        AssetBoundleManager.GetInstance().LoadAssetBoundle(Battle.LevelsBundle);
    }
}
