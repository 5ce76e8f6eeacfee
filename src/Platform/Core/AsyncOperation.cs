namespace Knotless.Platform;

/// <summary>Something a stepped routine can wait for; done once <see cref="IsDone"/> turns true.</summary>
public class AsyncOperation
{
    private volatile bool isDone;
    private float progress;

    public bool IsDone => isDone;

    /// <summary>0 to 1; a finished operation that failed may stay below 1.</summary>
    public float Progress
    {
        get => Volatile.Read(ref progress);
        protected set => Volatile.Write(ref progress, value);
    }

    /// <summary>Marks the operation finished; may be called from any thread.</summary>
    protected void Complete(float finalProgress = 1f)
    {
        Progress = finalProgress;
        isDone = true;
    }

    internal void CompleteInternal(float finalProgress) => Complete(finalProgress);
}
