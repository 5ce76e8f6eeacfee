namespace TOOLS;

/// <summary>
/// Runs the ad network's notifications on the main thread: at once when they arrive there, otherwise on the next
/// frame through the callback queue on the manager group.
/// </summary>
internal sealed class MainThreadHandOver
{
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly CallbackUpdater queue;

    private MainThreadHandOver(CallbackUpdater queue) => this.queue = queue;

    /// <summary>False once the queue's world has gone (the engine was restarted).</summary>
    public bool IsAlive => queue.IsAlive();

    /// <summary>To be made on the main thread, which it remembers.</summary>
    public static MainThreadHandOver Create()
    {
        ManagerGroup.CreateManagerGroup();
        var group = ManagerGroup.Group!;
        var queue = group.GetComponent<CallbackUpdater>() ?? group.AddComponent<CallbackUpdater>();
        return new MainThreadHandOver(queue);
    }

    public Action Wrap(Action handler) => () => Run(handler);

    public Action<T> Wrap<T>(Action<T> handler) => value => Run(() => handler(value));

    private void Run(Action handler)
    {
        if (Environment.CurrentManagedThreadId == mainThread)
        {
            handler();
        }
        else
        {
            queue.AddCallback(handler);
        }
    }
}
