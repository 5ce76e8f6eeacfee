using System.Globalization;

namespace TOOLS;

/// <summary>
/// Holds one rewarded ad for its placement alias and makes a new one after each close. The reward goes to the
/// callback handed over for the show, once, or else to <see cref="onRewardCompleteEvent"/>.
/// </summary>
public class RewardViewer : AdViewer
{
    public string rewardAlias = "reward";

    private string rewardId = TestAdUnits.RewardedAndroid;

    public EditorEvent? onStartEvent;
    public EditorEvent? onAdLoadedEvent;
    public EditorEvent? onAdFailedToLoadEvent;
    public EditorEvent? onAdFailedToShowEvent;
    public EditorEvent? onAdOpenedEvent;
    public EditorEvent? onAdClosedEvent;

    /// <summary>Never raised: rewarded ads have no leaving-the-application notification.</summary>
    public EditorEvent? onAdLeavingApplicationEvent;

    public OnRewardCompleteEvent? onRewardCompleteEvent;

    private IRewardedAd? rewardedAd;
    private Action<AdReward>? externalRewardCompleteEvent;

    internal IRewardedAd? RewardedAd => rewardedAd;

    internal Action<AdReward>? ExternalRewardCompleteEvent => externalRewardCompleteEvent;

    private protected override string LogPrefix => "RewardedAd alias=";

    private protected override string CurrentAlias => rewardAlias;

    private protected override object? CurrentAd => rewardedAd;

    public void LoadRewardAd(string alias)
    {
        if (!string.IsNullOrEmpty(alias) && alias != rewardAlias)
        {
            rewardAlias = alias;
        }

        if (Settings() is not { } settings)
        {
            return;
        }

        rewardId = settings.GetRewardId(rewardAlias);
        RequestRewardAd();
    }

    /// <summary>Shows the ad without asking whether it is loaded; the network reports a failed show.</summary>
    public void ShowRewardAd() => rewardedAd?.Show();

    public bool IsLoaded() => rewardedAd is not null && rewardedAd.IsLoaded();

    public void Reload() => rewardedAd?.Load(new AdRequest());

    /// <summary>The callback for the next reward only; it replaces one given earlier.</summary>
    public void EnableRewardDelegate(Action<AdReward> action) => externalRewardCompleteEvent = action;

    protected override void BeforeFirstFrame() => onStartEvent?.Invoke();

    private void RequestRewardAd()
    {
        // The network's rewarded ads have no destroy: the old one is simply dropped.
        var ad = AdNetwork.Current.CreateRewarded(rewardId);
        rewardedAd = ad;
        ad.Loaded += OnMain(ad, HandleAdLoadedEvent);
        ad.FailedToLoad += OnMain<string>(ad, HandleAdFailedToLoadEvent);
        ad.Opening += OnMain(ad, HandleAdOpenedEvent);
        ad.Closed += OnMain(ad, HandleAdClosedEvent);
        ad.UserEarnedReward += OnMain<AdReward>(ad, HandleAdUserEarnedRewardEvent);
        ad.FailedToShow += OnMain<string>(ad, HandleAdFailedToShowEvent);
        ad.Load(new AdRequest());
    }

    private void HandleAdLoadedEvent() => Report(" loaded", onAdLoadedEvent);

    private void HandleAdFailedToLoadEvent(string message) => Report(" failed to load:" + message, onAdFailedToLoadEvent);

    private void HandleAdFailedToShowEvent(string message) => Report(" failed to show:" + message, onAdFailedToShowEvent);

    private void HandleAdOpenedEvent() => Report(" opened", onAdOpenedEvent);

    private void HandleAdClosedEvent()
    {
        Report(" closed", onAdClosedEvent);
        RequestRewardAd();
    }

    private void HandleAdUserEarnedRewardEvent(AdReward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);

        // Cleared before the call, so a callback that hands over the next one keeps it.
        var callback = externalRewardCompleteEvent;
        externalRewardCompleteEvent = null;
        if (callback is not null)
        {
            callback(reward);
        }
        else
        {
            onRewardCompleteEvent?.Invoke(reward);
        }
    }
}
