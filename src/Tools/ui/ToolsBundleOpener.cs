namespace TOOLS;

/// <summary>
/// For scenes started on their own (test and demo scenes): opens the tools bundle and caches its form
/// and mask templates when created, as start-up does before the first form can be shown. Does nothing
/// more when the bundle is already open.
/// </summary>
public class ToolsBundleOpener : Component
{
    protected override void WhenCreated()
    {
        var bundles = AssetBoundleManager.GetInstance();
        bundles.LoadAssetBoundle(AssetBoundleManager.ToolsBundleName, ab =>
        {
            if (ab.IsAlive())
            {
                bundles.LoadAssets<SceneObject>(ab.Name, true);
            }
        });
    }
}
