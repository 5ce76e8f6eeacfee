namespace Knotless.Platform.Desktop;

/// <summary>
/// One full, compacting collection (and a trim of the C heap) a few frames after the world starts and after each scene load. Reading
/// a scene leaves megabytes of garbage, and a game whose frames allocate nothing would keep it resident
/// for the whole run; the frames in between let the new scene's first frames finish their own setting up.
/// </summary>
internal sealed class LoadGarbage
{
    public const int FramesAfterLoad = 3;

    private readonly SceneLoadWatch loads;
    private int countdown;

    public LoadGarbage() => loads = new SceneLoadWatch(_ => countdown = FramesAfterLoad);

    /// <summary>Follows the scene loads of <paramref name="world"/>; a world not seen before counts as a load.</summary>
    public void Watch(World world)
    {
        if (loads.Follow(world))
        {
            countdown = FramesAfterLoad;
        }
    }

    /// <summary>Called once a frame is drawn; true when this frame collected.</summary>
    public bool FrameDrawn()
    {
        if (countdown == 0 || --countdown > 0)
        {
            return false;
        }

        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

        // Decoding and unpacking a load freed C heap blocks too; left alone, the run's later growth (the
        // runtime's optimizing compiles) would come on top of them.
        NativeHeap.ReturnFreePages();
        return true;
    }
}
