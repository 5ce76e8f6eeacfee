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
    public static Task<T> Run<T>(string name, Func<T> work) => Run(name, work, static thread => thread.Start());

    /// <param name="start">Starts the thread (tests stand in a failing start).</param>
    internal static Task<T> Run<T>(string name, Func<T> work, Action<Thread> start)
    {
        ArgumentNullException.ThrowIfNull(work);

        // Continuations run on this thread when it completes the task, so awaiting it never wakes the pool.
        var done = new TaskCompletionSource<T>();
        void Body()
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        }

        try
        {
            start(new Thread(Body) { IsBackground = true, Name = name });
        }
        catch (Exception ex) when (ex is OutOfMemoryException or ThreadStartException)
        {
            // The system gave no thread (a process limit, or no memory for its stack): the work still has to
            // happen, so it runs here, late rather than never.
            Body();
        }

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
