namespace TOOLS;

/// <summary>A full-screen ad that rewards the player for watching it to the end. It has no destroy; it is dropped.</summary>
public interface IRewardedAd : IAdNotifications
{
    /// <summary>Carries the network's message.</summary>
    event Action<string>? FailedToShow;

    event Action<AdReward>? UserEarnedReward;

    bool IsLoaded();

    void Show();
}
