namespace TOOLS;

/// <summary>A banner: it goes on screen by itself once loaded.</summary>
public interface IBannerView : IAdNotifications
{
    /// <summary>A tap on the banner is taking the player out of the game.</summary>
    event Action? LeavingApplication;

    void Hide();

    void Show();

    void Destroy();
}
