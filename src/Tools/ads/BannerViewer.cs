/*
 * Keeps at most one banner for a placement alias. ShowBanner turns the alias into a unit
 * identifier through the settings, and RequestBanner then destroys the held view, creates its
 * successor, subscribes to it and loads it. Notifications come back through OnMain, which moves
 * them to the main thread and drops those of a view that is no longer held, before a handler
 * raises the matching editor event.
 */
namespace TOOLS;

/// <summary>Shows one banner for its placement alias; every request replaces the banner with a new one.</summary>
public class BannerViewer : AdViewer
{
    public string bannerAlias = "banner";

    private string bannerId = TestAdUnits.BannerAndroid;

    public AdPosition bannerPosition = AdPosition.Bottom;

    public EditorEvent? onStartEvent;
    public EditorEvent? onAdLoadedEvent;
    public EditorEvent? onAdFailedToLoadEvent;
    public EditorEvent? onAdOpenedEvent;
    public EditorEvent? onAdClosedEvent;
    public EditorEvent? onAdLeavingApplicationEvent;

    private IBannerView? bannerView;

    internal IBannerView? BannerView => bannerView;

    private protected override string LogPrefix => "BannerAd alias=";

    private protected override string CurrentAlias => bannerAlias;

    private protected override object? CurrentAd => bannerView;

    /// <summary>Requests a new banner at <paramref name="newbannerPosition"/>; it shows itself once loaded.</summary>
    public void ShowBanner(string alias, AdPosition newbannerPosition)
    {
        // A null or empty alias keeps the current one, so ShowBanner("", AdPosition.Bottom) on a
        // fresh viewer requests "banner".
        if (!string.IsNullOrEmpty(alias) && alias != bannerAlias)
        {
            bannerAlias = alias;
        }

        // The alias is already stored here: without settings it has changed, while the banner on
        // screen and its position stay as they were.
        if (Settings() is not { } settings)
        {
            return;
        }

        bannerId = settings.GetBannerId(bannerAlias);
        bannerPosition = newbannerPosition;
        RequestBanner();
    }

    /// <summary>Takes the banner away for good; the next <see cref="ShowBanner"/> makes a new one.</summary>
    public void CloseBanner()
    {
        bannerView?.Destroy();
        // With no view held, late notifications of the destroyed one fail the identity check in
        // OnMain.
        bannerView = null;
    }

    public void Hide() => bannerView?.Hide();

    public void Show() => bannerView?.Show();

    protected override void BeforeFirstFrame() => onStartEvent?.Invoke();

    protected override void WhenDestroyed() => CloseBanner();

    private void RequestBanner()
    {
        bannerView?.Destroy();
        var network = AdNetwork.Current;
        var view = network.CreateBannerView(bannerId, network.AnchoredAdaptiveSize(AdSize.FullWidth), bannerPosition);
        // Must be set before Load: a notification raised during that call is compared with this
        // field and would otherwise be dropped.
        bannerView = view;
        view.Loaded += OnMain(view, HandleAdLoadedEvent);
        view.FailedToLoad += OnMain<string>(view, HandleAdFailedToLoadEvent);
        view.Opening += OnMain(view, HandleAdOpenedEvent);
        view.Closed += OnMain(view, HandleAdClosedEvent);
        view.LeavingApplication += OnMain(view, HandleAdLeavingApplicationEvent);
        view.Load(new AdRequest());
    }

    private void HandleAdLoadedEvent() => Report(" loaded", onAdLoadedEvent);

    private void HandleAdFailedToLoadEvent(string message) => Report(" failed to load:" + message, onAdFailedToLoadEvent);

    private void HandleAdOpenedEvent() => Report(" opened", onAdOpenedEvent);

    private void HandleAdClosedEvent() => Report(" closed", onAdClosedEvent);

    private void HandleAdLeavingApplicationEvent() => onAdLeavingApplicationEvent?.Invoke();
}
