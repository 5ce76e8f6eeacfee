namespace TOOLS;

/// <summary>A full-screen ad shown between screens; it can be loaded again after it has been shown.</summary>
public interface IInterstitialAd : IAdNotifications
{
    /// <summary>A tap on the ad is taking the player out of the game.</summary>
    event Action? LeavingApplication;

    bool IsLoaded();

    void Show();

    void Destroy();
}
