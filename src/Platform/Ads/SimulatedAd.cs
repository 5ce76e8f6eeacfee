namespace Knotless.Platform;

/// <summary>
/// One ad object of the simulated network. A load is answered later on the network's worker thread, which is
/// also where <see cref="Loaded"/> and <see cref="FailedToLoad"/> are raised; what the player does with a shown
/// ad (opening, closing, a tap on it) is raised on the main thread.
/// </summary>
public abstract class SimulatedAd
{
    private const int Idle = 0;
    private const int Loading = 1;
    private const int Ready = 2;
    private const int Failed = 3;

    private readonly AdKind kind;
    private readonly object gate = new();
    private volatile int state;
    private volatile bool destroyed;
    private int generation;

    private protected SimulatedAd(string unitId, AdKind kind)
    {
        UnitId = unitId ?? "";
        this.kind = kind;
    }

    public event Action? Loaded;

    /// <summary>Carries the network's message.</summary>
    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    /// <summary>A tap on the ad's body: a real ad would open the advertiser's page; the simulation opens nothing.</summary>
    public event Action? LeavingApplication;

    public string UnitId { get; }

    /// <summary>Loaded and not yet shown.</summary>
    public bool IsLoaded => state == Ready;

    public bool IsLoading => state == Loading;

    public bool IsDestroyed => destroyed;

    /// <summary>Asks the network for an ad; a load still under way is superseded.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed)
        {
            return;
        }

        int ticket;
        lock (gate)
        {
            ticket = ++generation;
            state = Loading;
        }

        SimulatedAdNetwork.Answer(() => Answer(ticket));
    }

    public virtual void Destroy()
    {
        lock (gate)
        {
            destroyed = true;
            state = Idle;
        }
    }

    /// <summary>Called by the overlay every frame while the ad has something on screen or pending.</summary>
    internal virtual void Step(float deltaTime)
    {
    }

    /// <summary>A shown ad is used up: the next show needs a new load.</summary>
    private protected void MarkShown()
    {
        lock (gate)
        {
            state = Idle;
        }
    }

    /// <summary>Runs on the worker, after a successful answer and before <see cref="Loaded"/> is raised.</summary>
    private protected virtual void WhenLoadedOnWorker()
    {
    }

    private protected void RaiseOpening() => Opening?.Invoke();

    private protected void RaiseClosed() => Closed?.Invoke();

    private protected void RaiseLeavingApplication() => LeavingApplication?.Invoke();

    private void Answer(int ticket)
    {
        var error = SimulatedAdNetwork.LoadError(UnitId, kind);
        lock (gate)
        {
            // A newer load or a destroy since this one was asked for makes its answer moot.
            if (destroyed || ticket != generation)
            {
                return;
            }

            state = error is null ? Ready : Failed;
        }

        if (error is null)
        {
            WhenLoadedOnWorker();
            Loaded?.Invoke();
        }
        else
        {
            FailedToLoad?.Invoke(error);
        }
    }
}
