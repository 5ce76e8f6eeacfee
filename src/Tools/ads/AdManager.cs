using System.Collections;

namespace TOOLS;

/// <summary>
/// The game's one entry to advertising: it starts the ad network, keeps one default viewer per ad kind under
/// its own object, preloads an interstitial and a rewarded ad, and shows ads for callers that know nothing
/// of viewers, aliases or unit identifiers (an empty alias means the default placement).
/// </summary>
public class AdManager : SingletonGroupMB<AdManager>
{
    public const string BannerViewerName = "_DefaultBannerViewer";
    public const string InterstitialViewerName = "_DefaultInterstitialViewer";
    public const string RewardViewerName = "_DefaultRewardViewer";

    public static readonly string DEFAULT_BANNER_ALIAS = "banner";
    public static readonly string DEFAULT_INTERSTITIAL_ALIAS = "passlevel";
    public static readonly string DEFAULT_REWARD_ALIAS = "reward";

    private AdUnitIdSettings? adSettings;
    private BannerViewer? bannerViewer;
    private InterstitialViewer? interstitialViewer;
    private RewardViewer? rewardViewer;
    private bool missingSettingsLogged;

    /// <summary>The network has answered the start at least once and the default viewers are in place.</summary>
    public bool IsInitialized { get; private set; }

    internal BannerViewer? BannerViewer => Live(bannerViewer);

    internal InterstitialViewer? InterstitialViewer => Live(interstitialViewer);

    internal RewardViewer? RewardViewer => Live(rewardViewer);

    /// <summary>Starts the ad network; <paramref name="initCompleted"/> runs once it has answered and the ads are requested.</summary>
    public void InitAds(Action? initCompleted)
    {
        adSettings = AdUnitIdSettings.Instance;
        if (!HasSettings())
        {
            return;
        }

        StartRoutine(Initialize(initCompleted));
    }

    /// <summary>Makes the banner viewer; no banner is requested until <see cref="ShowBanner"/>.</summary>
    public void LoadBanner()
    {
        if (HasSettings())
        {
            bannerViewer = Live(bannerViewer) ?? CreateViewer<BannerViewer>(BannerViewerName);
        }
    }

    public void ShowBanner(AdPosition bannerPosition, string alias)
    {
        if (BannerViewer is not { } viewer)
        {
            return;
        }

        viewer.ShowBanner(string.IsNullOrEmpty(alias) ? DEFAULT_BANNER_ALIAS : alias, bannerPosition);
    }

    /// <summary>Calls <paramref name="callback"/> when a banner fails to load; it replaces the callback registered before.</summary>
    public void RegisterBannerLoadFailCallback(Action callback)
    {
        if (BannerViewer is not { } viewer)
        {
            return;
        }

        viewer.onAdFailedToLoadEvent ??= new EditorEvent();
        viewer.onAdFailedToLoadEvent.RemoveAllListeners();
        viewer.onAdFailedToLoadEvent.AddListener(callback);
    }

    public void CloseBanner() => BannerViewer?.CloseBanner();

    public void LoadInterstitial(string alias)
    {
        if (!HasSettings())
        {
            return;
        }

        interstitialViewer = Live(interstitialViewer) ?? CreateViewer<InterstitialViewer>(InterstitialViewerName);
        interstitialViewer.LoadInterstitial(string.IsNullOrEmpty(alias) ? DEFAULT_INTERSTITIAL_ALIAS : alias);
    }

    /// <summary>Shows the interstitial if one has loaded; otherwise starts loading one for next time.</summary>
    public void ShowInterstitial() => InterstitialViewer?.ShowInterstitial();

    public void LoadReward(string alias)
    {
        if (!HasSettings())
        {
            return;
        }

        rewardViewer = Live(rewardViewer) ?? CreateViewer<RewardViewer>(RewardViewerName);
        rewardViewer.LoadRewardAd(string.IsNullOrEmpty(alias) ? DEFAULT_REWARD_ALIAS : alias);
    }

    /// <summary>
    /// Shows the rewarded ad. <paramref name="completeEvent"/> gets the reward once the player has earned it, and
    /// is not called if the ad fails to show or is closed early; it replaces a callback given before.
    /// </summary>
    public void ShowReward(Action<AdReward> completeEvent)
    {
        if (RewardViewer is not { } viewer)
        {
            return;
        }

        viewer.EnableRewardDelegate(completeEvent);
        viewer.ShowRewardAd();
    }

    public bool IsRewardVideoReady() => RewardViewer?.IsLoaded() ?? false;

    public void ReloadVideo() => RewardViewer?.Reload();

    private IEnumerator Initialize(Action? initCompleted)
    {
        yield return null;
        var handOver = MainThreadHandOver.Create();
        AdNetwork.Current.Start(handOver.Wrap<AdStartReport>(report => OnStarted(report, initCompleted)));
    }

    private void OnStarted(AdStartReport report, Action? initCompleted)
    {
        if (IsDestroyed || adSettings is null)
        {
            return;
        }

        foreach (var (adapter, state) in report.Adapters)
        {
            Log.Info("Adapter: " + adapter + (state == AdapterState.Ready ? " state is ready." : " state is not ready."));
        }

        if (adSettings.IsBannerEnable())
        {
            LoadBanner();
        }

        if (adSettings.IsInterstitialEnable())
        {
            LoadInterstitial("");
        }

        if (adSettings.IsRewardedEnable())
        {
            LoadReward("");
        }

        IsInitialized = true;
        initCompleted?.Invoke();
    }

    /// <summary>The settings are present; without them one error is logged for the run and ads stay off.</summary>
    private bool HasSettings()
    {
        adSettings ??= AdUnitIdSettings.Instance;
        if (adSettings is null && !missingSettingsLogged)
        {
            missingSettingsLogged = true;
            Log.Error($"AdManager: the ad unit settings \"{nameof(AdUnitIdSettings)}\" are missing from the built-in resources; no ad will be shown.");
        }

        return adSettings is not null;
    }

    private T CreateViewer<T>(string objectName)
        where T : AdViewer, new()
    {
        var obj = new SceneObject(objectName);
        var viewer = obj.AddComponent<T>();
        obj.Node.SetParent(Node);
        return viewer;
    }

    private static T? Live<T>(T? viewer)
        where T : AdViewer => viewer.IsAlive() ? viewer : null;
}
