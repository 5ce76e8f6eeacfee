using System.Diagnostics;

namespace Knotless.Platform;

/// <summary>
/// The simulated network's one background thread: it runs each answer when its delay has passed, in order of
/// due time and then of posting, so equal delays answer in the order asked.
/// </summary>
internal sealed class AdWorker
{
    private readonly object gate = new();
    private readonly PriorityQueue<Action, (long Due, long Sequence)> jobs = new();
    private long sequence;
    private int running;
    private Thread? thread;

    public void Post(TimeSpan delay, Action work)
    {
        var due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        lock (gate)
        {
            jobs.Enqueue(work, (due, sequence++));
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Simulated ad network" };
                thread.Start();
            }

            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every answer posted so far has run; false when the time ran out first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var end = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            while (jobs.Count > 0 || running > 0)
            {
                var left = end - Stopwatch.GetTimestamp();
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }

            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (gate)
            {
                while (true)
                {
                    if (jobs.TryPeek(out _, out var key))
                    {
                        var wait = key.Due - Stopwatch.GetTimestamp();
                        if (wait <= 0)
                        {
                            work = jobs.Dequeue();
                            running++;
                            break;
                        }

                        Monitor.Wait(gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                    }
                    else
                    {
                        Monitor.Wait(gate);
                    }
                }
            }

            try
            {
                work();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Simulated ad network");
            }
            finally
            {
                lock (gate)
                {
                    running--;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
