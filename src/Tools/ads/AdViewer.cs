namespace TOOLS;

/// <summary>
/// What the three viewers share: the hand-over of the network's notifications to the main thread, for the ad
/// object the viewer holds now only, and the information lines they log.
/// </summary>
public abstract class AdViewer : Component
{
    private MainThreadHandOver? handOver;

    /// <summary>"BannerAd alias=", "InterstitialAd alias=" or "RewardedAd alias=".</summary>
    private protected abstract string LogPrefix { get; }

    private protected abstract string CurrentAlias { get; }

    /// <summary>The ad object the viewer holds now; notifications of an earlier one are dropped.</summary>
    private protected abstract object? CurrentAd { get; }

    /// <summary>The settings, or none with an error logged: the viewer then requests nothing.</summary>
    private protected AdUnitIdSettings? Settings()
    {
        var settings = AdUnitIdSettings.Instance;
        if (settings is null)
        {
            Log.Error($"{GetType().Name} on '{Name}': the ad unit settings \"{nameof(AdUnitIdSettings)}\" are missing from the built-in resources, so no ad is requested.");
        }

        return settings;
    }

    private protected Action OnMain(object ad, Action handler) => HandOver().Wrap(() =>
    {
        if (IsCurrent(ad))
        {
            handler();
        }
    });

    private protected Action<T> OnMain<T>(object ad, Action<T> handler) => HandOver().Wrap<T>(value =>
    {
        if (IsCurrent(ad))
        {
            handler(value);
        }
    });

    /// <summary>Logs the event's line with the current alias and raises the event if it exists.</summary>
    private protected void Report(string what, EditorEvent? e)
    {
        Log.Info(LogPrefix + CurrentAlias + what);
        e?.Invoke();
    }

    private bool IsCurrent(object ad) => !IsDestroyed && ReferenceEquals(ad, CurrentAd);

    private MainThreadHandOver HandOver()
    {
        if (handOver is null || !handOver.IsAlive)
        {
            handOver = MainThreadHandOver.Create();
        }

        return handOver;
    }
}
