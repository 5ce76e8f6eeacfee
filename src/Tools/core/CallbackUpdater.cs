namespace TOOLS;

/// <summary>Runs callbacks queued from any thread on the next frame, in order.</summary>
public class CallbackUpdater : Component
{
    internal readonly List<Action?> actions = [];
    private int queued;

    public void AddCallback(Action? action)
    {
        lock (actions)
        {
            actions.Add(action);
            Volatile.Write(ref queued, actions.Count);
        }
    }

    protected override void EveryFrame()
    {
        // Read without the lock so an idle queue costs nothing.
        if (Volatile.Read(ref queued) == 0)
        {
            return;
        }

        lock (actions)
        {
            // Callbacks queued by a running callback wait for the next frame.
            var count = actions.Count;
            for (var i = 0; i < count; i++)
            {
                try
                {
                    actions[i]?.Invoke();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "CallbackUpdater callback");
                }
            }

            actions.RemoveRange(0, count);
            Volatile.Write(ref queued, actions.Count);
        }
    }
}
