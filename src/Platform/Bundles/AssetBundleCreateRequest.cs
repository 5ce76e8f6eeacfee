namespace Knotless.Platform;

/// <summary>Waits for a bundle file opened on a worker thread.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private AssetBundle? bundle;

    /// <summary>The opened bundle, or none (not finished yet, or the file could not be opened).</summary>
    public AssetBundle? Bundle => IsDone ? Volatile.Read(ref bundle) : null;

    internal void Finish(AssetBundle? result)
    {
        Volatile.Write(ref bundle, result);
        Complete(1f);
    }
}
