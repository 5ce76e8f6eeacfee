namespace Knotless.Platform;

/// <summary>
/// Work that runs on a thread of its own, which ends when the work does: for jobs that come now and then
/// (start-up, opening a bundle) rather than all the time. A thread-pool thread, once started, stays for the
/// rest of the run with its stack and its C heap arena; a thread that has ended gives its stack back and
/// its arena to the next thread that starts. A failure ends the task, as with <see cref="Task.Run(Action)"/>.
/// </summary>
public static class WorkerThread
{
    /// <param name="name">The thread's name, seen by debuggers and in the process's thread list.</param>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);

        // Continuations run on this thread when it completes the task, so awaiting it never wakes the pool.
        var done = new TaskCompletionSource<T>();
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
        return done.Task;
    }

    /// <inheritdoc cref="Run{T}(string, Func{T})"/>
    public static Task Run(string name, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Run<object?>(name, () =>
        {
            work();
            return null;
        });
    }
}
