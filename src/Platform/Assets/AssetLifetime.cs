/*
 * Destroys an asset by what it is: a scene object that is no template goes to the running world,
 * and other assets are flagged as destroyed.
 */
namespace Knotless.Platform;

/// <summary>Ends the life of assets that live outside any scene (templates, clips, texts).</summary>
internal static class AssetLifetime
{
    public static void Destroy(EngineObject asset)
    {
        switch (asset)
        {
            case SceneObject so when !so.IsTemplate && Engine.World is { } world:
                world.DestroyNow(so);
                break;
            // Templates come here, and so do ordinary objects when no world is running.
            case SceneObject so:
                MarkTree(so);
                break;
            case AudioClip clip:
                clip.Release();
                asset.IsDestroyed = true;
                break;
            default:
                asset.IsDestroyed = true;
                break;
        }
    }

    private static void MarkTree(SceneObject so)
    {
        // Components and children carry flags of their own, so the whole tree is walked.
        foreach (var c in so.Components)
        {
            c.IsDestroyed = true;
        }

        so.IsDestroyed = true;
        foreach (var child in so.Node.Children)
        {
            MarkTree(child.Owner);
        }
    }
}
