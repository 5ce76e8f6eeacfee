using System.Globalization;

namespace Knotless.Platform;

/// <summary>
/// A test rewarded ad: a countdown runs while it is on screen and the reward is earned when it ends; closing it
/// before then gives nothing.
/// </summary>
public sealed class SimulatedRewardedAd : SimulatedFullScreenAd
{
    private bool earned;

    internal SimulatedRewardedAd(string unitId)
        : base(unitId, AdKind.Rewarded)
    {
    }

    /// <summary>Carries the network's message; raised on the main thread.</summary>
    public event Action<string>? FailedToShow;

    /// <summary>Raised on the main thread when the countdown ends.</summary>
    public event Action<AdReward>? UserEarnedReward;

    public void Show()
    {
        if (IsDestroyed)
        {
            return;
        }

        var problem = IsShowing ? "The rewarded ad is already on screen."
            : IsLoading ? "The rewarded ad is still loading."
            : !IsLoaded ? "The rewarded ad is not loaded."
            : null;
        if (problem is not null)
        {
            FailedToShow?.Invoke(problem);
            return;
        }

        earned = false;
        Open("Rewarded video", withProgress: true);
    }

    private protected override void Update(FullScreenAdView shown)
    {
        var length = SimulatedAdNetwork.RewardedLength;
        var reward = SimulatedAdNetwork.TestReward;
        var justEarned = !earned && ShownFor >= length;
        earned |= justEarned;
        shown.SetProgress(length > 0 ? ShownFor / length : 1);
        shown.Status.text = earned
            ? string.Create(CultureInfo.InvariantCulture, $"Reward earned: {reward.Amount} {reward.Type}")
            : $"Reward in {Math.Ceiling(length - ShownFor):0} s";
        shown.CloseLabel.text = earned ? "Close ×" : "Skip · no reward";
        if (justEarned)
        {
            UserEarnedReward?.Invoke(reward);
        }
    }
}
