using System.Globalization;

namespace TOOLS;

/// <summary>
/// The ads demo scene's buttons: a banner at the bottom, an interstitial and a rewarded ad from the ad manager,
/// with the rewards earned so far and what the network is doing.
/// </summary>
public class AdsDemoControl : Component
{
    public TextLabel? rewardCounter;
    public TextLabel? statusLabel;

    private double rewards;

    public void ShowBanner() => AdManager.GetInstance().ShowBanner(AdPosition.Bottom, "");

    public void CloseBanner() => AdManager.GetInstance().CloseBanner();

    public void ShowInterstitial() => AdManager.GetInstance().ShowInterstitial();

    public void ShowReward() => AdManager.GetInstance().ShowReward(reward =>
    {
        // The reward may arrive after the player has left the scene.
        if (IsDestroyed)
        {
            return;
        }

        rewards += reward.Amount;
        ShowRewards();
        Log.Info("AdsDemo: " + rewardCounter?.text);
    });

    protected override void BeforeFirstFrame()
    {
        var manager = AdManager.GetInstance();
        if (!manager.IsInitialized)
        {
            manager.InitAds(null);
        }

        ShowRewards();
    }

    protected override void EveryFrame()
    {
        if (statusLabel is null)
        {
            return;
        }

        var manager = AdManager.GetInstance();
        statusLabel.text = !manager.IsInitialized ? "Starting the ad network…"
            : manager.IsRewardVideoReady() ? "Rewarded ad ready"
            : "Rewarded ad loading…";
    }

    private void ShowRewards()
    {
        if (rewardCounter is not null)
        {
            rewardCounter.text = "Rewards earned: " + rewards.ToString(CultureInfo.InvariantCulture);
        }
    }
}
