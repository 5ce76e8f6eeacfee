namespace Knotless.Platform;

/// <summary>A test interstitial: it covers the window and offers its close button after a short delay.</summary>
public sealed class SimulatedInterstitialAd : SimulatedFullScreenAd
{
    internal SimulatedInterstitialAd(string unitId)
        : base(unitId, AdKind.Interstitial)
    {
    }

    /// <summary>Shows a loaded ad; one that is not loaded, or already on screen, shows nothing.</summary>
    public void Show()
    {
        if (!IsDestroyed && !IsShowing && IsLoaded)
        {
            Open("Interstitial", withProgress: false);
        }
    }

    private protected override void Update(FullScreenAdView shown)
    {
        var left = SimulatedAdNetwork.InterstitialCloseDelay - ShownFor;
        shown.Close.SetActive(left <= 0);
        shown.Status.text = left > 0 ? $"You can close this ad in {Math.Ceiling(left):0} s" : "You can close this ad now";
    }
}
