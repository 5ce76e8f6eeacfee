/*
 * Checks that CallbackUpdater carries work queued on other threads, or by its own callbacks, over
 * to a frame on the main thread. Callbacks write to a shared list, whose contents before and after
 * a step show when they ran and in which order.
 */
namespace Knotless.Tools.Tests;

public sealed class CallbackUpdaterTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void CallbacksQueuedFromAWorkerRunOnceInOrderOnTheNextFrameOnTheMainThread()
    {
        var updater = new SceneObject("updater").AddComponent<CallbackUpdater>();
        world.Step();
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(string, int)>();
        var worker = new Thread(() =>
        {
            updater.AddCallback(() => ran.Add(("a", Environment.CurrentManagedThreadId)));
            // A null callback is accepted and leaves no trace: its neighbours still run in order.
            updater.AddCallback(null);
            updater.AddCallback(() => ran.Add(("b", Environment.CurrentManagedThreadId)));
        });
        worker.Start();
        // Joining the worker first means all the queuing is over, so the empty list proves that
        // nothing ran on the worker thread.
        worker.Join();
        Assert.Empty(ran);

        world.Step();
        Assert.Equal([("a", mainThread), ("b", mainThread)], ran);
        Assert.Empty(updater.actions);
        world.Step();
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void ACallbackQueuedByARunningCallbackWaitsForTheNextFrameAndAFailureIsLogged()
    {
        var updater = new SceneObject("updater").AddComponent<CallbackUpdater>();
        var ran = new List<string>();
        updater.AddCallback(() =>
        {
            ran.Add("outer");
            updater.AddCallback(() => ran.Add("inner"));
        });
        updater.AddCallback(() => throw new InvalidOperationException("bad callback"));
        updater.AddCallback(() => ran.Add("after"));
        world.Step();
        // The failing callback does not stop the one behind it, and "inner", queued while this
        // batch was running, is held back until the next step.
        Assert.Equal(["outer", "after"], ran);
        Assert.Contains(world.Errors, e => e.Contains("bad callback", StringComparison.Ordinal));
        world.Step();
        Assert.Equal(["outer", "after", "inner"], ran);
    }
}
