namespace Knotless.Platform;

/// <summary>
/// The simulated network's pending answers, due after its latency in game time. Each frame the due ones are
/// raised on the network's worker thread while the frame waits, so a run answers the same way every time and
/// headless runs need not wait in real time.
/// </summary>
internal sealed class AdAnswers : IFrameSystem
{
    private static readonly AdWorker Worker = new();

    private readonly List<(double Due, Action Answer)> pending = [];
    private readonly List<Action> due = [];

    public int Order => 40;

    public static AdAnswers? Current => Engine.World?.GetOrAddSystem<AdAnswers>();

    public int Pending => pending.Count;

    /// <summary>Answers after <paramref name="delay"/> of game time, after the answers asked for before it with the same delay.</summary>
    public void Post(TimeSpan delay, Action answer)
    {
        var at = Time.SinceStartPrecise + Math.Max(0, delay.TotalSeconds);
        var index = pending.Count;
        while (index > 0 && pending[index - 1].Due > at)
        {
            index--;
        }

        pending.Insert(index, (at, answer));
    }

    public void Step(float deltaTime)
    {
        var now = Time.SinceStartPrecise + World.TimeEpsilon;
        var count = 0;
        while (count < pending.Count && pending[count].Due <= now)
        {
            due.Add(pending[count].Answer);
            count++;
        }

        if (count == 0)
        {
            return;
        }

        pending.RemoveRange(0, count);
        try
        {
            Worker.RunAll(due);
        }
        finally
        {
            due.Clear();
        }
    }
}
