namespace Knotless.Platform;

/// <summary>What test interstitials and rewarded ads share: a full-window view, its timer and its close button.</summary>
public abstract class SimulatedFullScreenAd : SimulatedAd
{
    private FullScreenAdView? view;

    private protected SimulatedFullScreenAd(string unitId, AdKind kind)
        : base(unitId, kind)
    {
    }

    public bool IsShowing => view is not null;

    /// <summary>Seconds of game time the ad has been on screen.</summary>
    public float ShownFor { get; private set; }

    internal FullScreenAdView? View => view;

    /// <summary>Takes the ad off the screen without a notification.</summary>
    public override void Destroy()
    {
        base.Destroy();
        TakeDown();
    }

    internal override void Step(float deltaTime)
    {
        if (view is null)
        {
            return;
        }

        ShownFor += deltaTime;
        view.Animate(deltaTime);
        Update(view);
    }

    /// <summary>Closes the ad as its close button would, if that button is offered now.</summary>
    internal void CloseByKey()
    {
        if (view is not null && view.Close.ActiveInHierarchy)
        {
            Close();
        }
    }

    /// <summary>Puts the loaded ad on screen and raises the opening; false when there is no overlay to draw on.</summary>
    private protected bool Open(string title, bool withProgress)
    {
        if (AdOverlay.Current is not { } overlay)
        {
            return false;
        }

        MarkShown();
        ShownFor = 0;
        view = FullScreenAdView.Build(overlay.Canvas, title, withProgress, RaiseLeavingApplication, Close);
        overlay.Track(this);
        RaiseOpening();
        Update(view);
        return true;
    }

    /// <summary>Brings the status line and the close button up to date with <see cref="ShownFor"/>.</summary>
    private protected abstract void Update(FullScreenAdView shown);

    private void Close()
    {
        if (view is null)
        {
            return;
        }

        TakeDown();
        RaiseClosed();
    }

    private void TakeDown()
    {
        view?.Remove();
        view = null;
        AdOverlay.Current?.Untrack(this);
    }
}
