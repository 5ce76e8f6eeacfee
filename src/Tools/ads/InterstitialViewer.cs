/*
 * Keeps one interstitial for a placement alias ready to show. LoadInterstitial resolves the alias
 * through the settings and has RequestInterstitial replace the held ad, subscribe to the new one
 * and start its load; it must have run before ShowInterstitial can do anything. Notifications
 * reach the handlers on the main thread and only for the ad still held. Closing the ad starts the
 * next load on the held object.
 */
namespace TOOLS;

/// <summary>Holds one interstitial for its placement alias, loads it ahead of time and loads it again after each close.</summary>
public class InterstitialViewer : AdViewer
{
    public string interstitialAlias = "passlevel";

    private string interstitialId = TestAdUnits.InterstitialAndroid;

    public EditorEvent? onStartEvent;
    public EditorEvent? onAdLoadedEvent;
    public EditorEvent? onAdFailedToLoadEvent;
    public EditorEvent? onAdOpenedEvent;
    public EditorEvent? onAdClosedEvent;
    public EditorEvent? onAdLeavingApplicationEvent;

    private IInterstitialAd? interstitial;

    internal string InterstitialId => interstitialId;

    internal IInterstitialAd? Interstitial => interstitial;

    private protected override string LogPrefix => "InterstitialAd alias=";

    private protected override string CurrentAlias => interstitialAlias;

    private protected override object? CurrentAd => interstitial;

    public void LoadInterstitial(string alias)
    {
        if (!string.IsNullOrEmpty(alias) && alias != interstitialAlias)
        {
            interstitialAlias = alias;
        }

        if (Settings() is not { } settings)
        {
            return;
        }

        // Resolved again on each request; with test units off and no usable entry for the alias,
        // this is "unexpected_platform", not null.
        interstitialId = settings.GetInterstitialId(interstitialAlias);
        RequestInterstitial();
    }

    /// <summary>Shows the ad if it is loaded; otherwise starts a new load so the next call finds one ready.</summary>
    public void ShowInterstitial()
    {
        // Nothing is held until LoadInterstitial has got past the settings check, nor after the
        // viewer is destroyed.
        if (interstitial is null)
        {
            return;
        }

        if (interstitial.IsLoaded())
        {
            interstitial.Show();
            return;
        }

        interstitial.Load(new AdRequest());
        // Load may finish within the call, and then the ad is shown at once; otherwise nothing
        // appears now and a later call finds the ad loaded.
        if (interstitial.IsLoaded())
        {
            interstitial.Show();
        }
    }

    protected override void BeforeFirstFrame() => onStartEvent?.Invoke();

    protected override void WhenDestroyed()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        var ad = AdNetwork.Current.CreateInterstitial(interstitialId);
        // Stored before subscribing and loading, because OnMain lets through only notifications of
        // the ad in this field.
        interstitial = ad;
        ad.Loaded += OnMain(ad, HandleAdLoadedEvent);
        ad.FailedToLoad += OnMain<string>(ad, HandleAdFailedToLoadEvent);
        ad.Opening += OnMain(ad, HandleAdOpenedEvent);
        ad.Closed += OnMain(ad, HandleAdClosedEvent);
        ad.LeavingApplication += OnMain(ad, HandleAdLeavingApplicationEvent);
        ad.Load(new AdRequest());
    }

    private void HandleAdLoadedEvent() => Report(" loaded", onAdLoadedEvent);

    private void HandleAdFailedToLoadEvent(string message) => Report(" failed to load:" + message, onAdFailedToLoadEvent);

    private void HandleAdOpenedEvent() => Report(" opened", onAdOpenedEvent);

    private void HandleAdClosedEvent()
    {
        Report(" closed", onAdClosedEvent);
        // Loading the held object again, rather than creating another, keeps the handlers from
        // RequestInterstitial attached exactly once.
        interstitial?.Load(new AdRequest());
    }

    private void HandleAdLeavingApplicationEvent() => onAdLeavingApplicationEvent?.Invoke();
}
