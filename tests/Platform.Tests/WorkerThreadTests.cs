/*
 * Checks where WorkerThread.Run executes a job, where awaiting code resumes, and how failures come
 * back. Jobs report the thread they ran on, and the tests compare that with the expected name or
 * with the caller. Waits on tasks that run elsewhere are capped at 20 seconds, so a hang becomes a
 * failed test.
 */
namespace Knotless.Platform.Tests;

public sealed class WorkerThreadTests
{
    [Fact]
    public async Task Runs_on_a_named_background_thread_of_its_own_that_ends_with_the_work()
    {
        Thread? ran = null;
        var value = await WorkerThread.Run("Worker test", () =>
        {
            ran = Thread.CurrentThread;
            return (ran.Name, ran.IsBackground, ran.IsThreadPoolThread);
        }).WaitAsync(TimeSpan.FromSeconds(20));

        // A background thread: a job still running at exit must not keep the process alive.
        Assert.Equal(("Worker test", true, false), value);
        // The task can complete slightly before its thread exits, so Join waits for the real end.
        Assert.True(ran!.Join(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public async Task An_await_resumes_on_the_worker_rather_than_the_thread_pool()
    {
        var gate = new ManualResetEventSlim();
        var work = WorkerThread.Run("Worker test", () => gate.Wait());
        // Resume runs up to its await while the gate still holds the job. Setting the gate first
        // could let the job finish early, and the await would then continue on the test's thread.
        var resumed = Resume(work);
        gate.Set();
        Assert.Equal(("Worker test", false), await resumed.WaitAsync(TimeSpan.FromSeconds(20)));

        static async Task<(string? Name, bool Pool)> Resume(Task work)
        {
            await work.ConfigureAwait(false);
            return (Thread.CurrentThread.Name, Thread.CurrentThread.IsThreadPoolThread);
        }
    }

    [Fact]
    public async Task Runs_the_work_on_the_calling_thread_when_the_system_gives_no_thread()
    {
        var caller = Thread.CurrentThread;
        var work = WorkerThread.Run("Worker test", () => Thread.CurrentThread, static _ => throw new OutOfMemoryException());

        // Checked before the await, which shows that the job had finished inside Run itself.
        Assert.True(work.IsCompletedSuccessfully);
        Assert.Same(caller, await work);
    }

    public static TheoryData<Func<Exception, Task>> Jobs => new()
    {
        ex => WorkerThread.Run("Worker test", () => throw ex),
        ex => WorkerThread.Run<int>("Worker test", () => throw ex),
    };

    [Theory]
    [MemberData(nameof(Jobs))]
    public async Task A_failure_ends_the_task_with_it_and_not_the_process(Func<Exception, Task> job)
    {
        var thrown = new InvalidDataException("broken");
        var caught = await Assert.ThrowsAsync<InvalidDataException>(() => job(thrown).WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Same(thrown, caught);
    }
}
