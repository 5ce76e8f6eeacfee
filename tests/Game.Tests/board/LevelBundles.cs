using System.Text;
using Knotless.BundleBuilder;

namespace Knotless.Game.Tests.board;

/// <summary>
/// Packs the tools bundle and level texts into the test world's streaming folder and opens them as
/// start-up does: the tools bundle with its templates cached (forms and the mask), then "levels".
/// </summary>
internal static class LevelBundles
{
    /// <summary>The shipped levels of assets/levels.</summary>
    public static void OpenShipped() => Open(Builder.Collect(RepoFolders.Assets, "levels", "*.json"));

    /// <summary>
    /// Level texts by number, packed as they are: the builder refuses broken JSON, but a bundle made
    /// elsewhere may still hold it.
    /// </summary>
    public static void Open(params (int Number, string Text)[] levels) =>
        Open(levels.Select(l => new BundleEntry($"assets/levels/{l.Number}.json", Encoding.UTF8.GetBytes(l.Text))));

    private static void Open(IEnumerable<BundleEntry> levels)
    {
        var streaming = AppInfo.StreamingAssetsPath;
        BundleFile.Write(Path.Combine(streaming, AssetBoundleManager.ToolsBundleName), Builder.Collect(RepoFolders.Assets, "bundles/toolsassets"));
        BundleFile.Write(Path.Combine(streaming, Battle.LevelsBundle), levels);
        var bundles = AssetBoundleManager.GetInstance();
        bundles.LoadAssetBoundle(AssetBoundleManager.ToolsBundleName);
        bundles.LoadAssets<SceneObject>(AssetBoundleManager.ToolsBundleName, true);
        bundles.LoadAssetBoundle(Battle.LevelsBundle);
    }
}
