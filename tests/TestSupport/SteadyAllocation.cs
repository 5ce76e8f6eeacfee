namespace Knotless.Platform.Testing;

/// <summary>
/// Bytes that steady work allocates on the calling thread. The runtime's count for a thread can jump once, by up
/// to an allocation block, while another thread of the process is allocating, even though this one allocated
/// nothing. So the work is measured in several windows and the least is taken: work that allocates each time it
/// runs shows in every window.
/// </summary>
public static class SteadyAllocation
{
    public static long Least(int windows, int runsPerWindow, Action work)
    {
        var least = long.MaxValue;
        for (var w = 0; w < windows; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < runsPerWindow; i++)
            {
                work();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
