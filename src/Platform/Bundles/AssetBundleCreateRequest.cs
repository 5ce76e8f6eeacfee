namespace Knotless.Platform;

/// <summary>
/// Waits for a bundle file opened on a worker thread. The bundle belongs to whoever reads <see cref="Bundle"/>; one
/// nobody read is closed when the request is disposed (before or after it finished), so a dropped open holds nothing.
/// </summary>
public sealed class AssetBundleCreateRequest : AsyncOperation, IDisposable
{
    private readonly object gate = new();
    private AssetBundle? bundle;
    private bool taken;
    private bool abandoned;

    /// <summary>The opened bundle, or none (not finished yet, or the file could not be opened); the reader owns it.</summary>
    public AssetBundle? Bundle
    {
        get
        {
            if (!IsDone)
            {
                return null;
            }

            lock (gate)
            {
                taken |= bundle is not null;
                return bundle;
            }
        }
    }

    /// <summary>Gives up on the request: the bundle, if it came or comes later and was not read, is closed.</summary>
    public void Dispose()
    {
        AssetBundle? untaken;
        lock (gate)
        {
            abandoned = true;
            untaken = taken ? null : bundle;
            bundle = taken ? bundle : null;
        }

        untaken?.Unload(false);
    }

    internal void Finish(AssetBundle? result)
    {
        lock (gate)
        {
            if (abandoned)
            {
                // The routine that waited for it is gone: closed here, or it would count as open for the rest of the run.
                result?.Unload(false);
                result = null;
            }

            bundle = result;
        }

        Complete(1f);
    }
}
