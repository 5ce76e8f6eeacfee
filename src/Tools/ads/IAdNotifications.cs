namespace TOOLS;

/// <summary>The notifications every ad object of the network raises.</summary>
public interface IAdNotifications
{
    event Action? Loaded;

    /// <summary>Carries the network's message.</summary>
    event Action<string>? FailedToLoad;

    event Action? Opening;

    event Action? Closed;

    /// <summary>Asks the network for an ad; it answers later through the notifications.</summary>
    void Load(AdRequest request);
}
