namespace Knotless.Platform;

/// <summary>
/// What the running world holds at one moment: enough to see that loading scenes over and over leaves
/// nothing behind (objects, components, frame work, cached content). Objects and components count those kept
/// across scene changes as well; the kept ones are also counted apart. Open bundles are those opened while the
/// world ran and not unloaded since: counted as they open and close, so the figure never waits on the collector.
/// </summary>
public readonly record struct WorldCensus(
    int Objects,
    int Components,
    int KeptObjects,
    int KeptComponents,
    int FrameSteppers,
    int Routines,
    int ScheduledCalls,
    int Tweens,
    int CachedContent,
    int OpenBundles);
