namespace Knotless.Platform;

/// <summary>The simulated network's one background thread: answers are raised there, as a real network raises them off the main thread.</summary>
internal sealed class AdWorker
{
    private readonly object gate = new();
    private readonly Queue<Action> jobs = new();
    private int unfinished;
    private Thread? thread;

    /// <summary>Runs the answers on the worker thread, in order, and returns once all of them have run.</summary>
    public void RunAll(IReadOnlyList<Action> answers)
    {
        lock (gate)
        {
            foreach (var answer in answers)
            {
                jobs.Enqueue(answer);
            }

            unfinished += answers.Count;
            if (thread is null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "Simulated ad network" };
                thread.Start();
            }

            Monitor.PulseAll(gate);
            while (unfinished > 0)
            {
                Monitor.Wait(gate);
            }
        }
    }

    private void Loop()
    {
        while (true)
        {
            Action answer;
            lock (gate)
            {
                while (jobs.Count == 0)
                {
                    Monitor.Wait(gate);
                }

                answer = jobs.Dequeue();
            }

            try
            {
                answer();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Simulated ad network");
            }
            finally
            {
                lock (gate)
                {
                    unfinished--;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
