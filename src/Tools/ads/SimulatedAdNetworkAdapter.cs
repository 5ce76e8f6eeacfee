/*
 * Adapts the simulated network's static calls and ad classes to the interfaces the viewers use.
 * Each create method wraps a new simulated ad in a private class, whose methods and events forward
 * straight to it. The adapter has no state of its own, so replacing one instance with another
 * loses nothing.
 */
namespace TOOLS;

/// <summary>The game's ad network on the desktop: the platform's <see cref="SimulatedAdNetwork"/> behind <see cref="IAdNetwork"/>.</summary>
public sealed class SimulatedAdNetworkAdapter : IAdNetwork
{
    public void Start(Action<AdStartReport> completed) => SimulatedAdNetwork.Start(completed);

    public AdSize AnchoredAdaptiveSize(float width) => AdSize.AnchoredAdaptive(width);

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position) =>
        new Banner(SimulatedAdNetwork.CreateBanner(unitId, size, position));

    public IInterstitialAd CreateInterstitial(string unitId) => new Interstitial(SimulatedAdNetwork.CreateInterstitial(unitId));

    public IRewardedAd CreateRewarded(string unitId) => new Rewarded(SimulatedAdNetwork.CreateRewarded(unitId));

    /// <summary>
    /// Carries what the three ad kinds have in common; the derived classes add only the members
    /// their own interface asks for.
    /// </summary>
    private abstract class Wrapped<T>(T ad) : IAdNotifications
        where T : SimulatedAd
    {
        public T Ad { get; } = ad;

        /// <summary>
        /// Handlers are stored on the simulated ad, not here, so they receive its notifications
        /// directly, without the wrapper as sender.
        /// </summary>
        public event Action? Loaded { add => Ad.Loaded += value; remove => Ad.Loaded -= value; }

        public event Action<string>? FailedToLoad { add => Ad.FailedToLoad += value; remove => Ad.FailedToLoad -= value; }

        public event Action? Opening { add => Ad.Opening += value; remove => Ad.Opening -= value; }

        public event Action? Closed { add => Ad.Closed += value; remove => Ad.Closed -= value; }

        /// <summary>
        /// Not part of IAdNotifications: Banner and Interstitial inherit it to satisfy their own
        /// interfaces, while IRewardedAd does not expose it.
        /// </summary>
        public event Action? LeavingApplication { add => Ad.LeavingApplication += value; remove => Ad.LeavingApplication -= value; }

        public void Load(AdRequest request) => Ad.Load(request);

        public override string ToString() => Ad.UnitId;
    }

    private sealed class Banner(SimulatedBannerView ad) : Wrapped<SimulatedBannerView>(ad), IBannerView
    {
        public void Hide() => Ad.Hide();

        public void Show() => Ad.Show();

        public void Destroy() => Ad.Destroy();
    }

    private sealed class Interstitial(SimulatedInterstitialAd ad) : Wrapped<SimulatedInterstitialAd>(ad), IInterstitialAd
    {
        public bool IsLoaded() => Ad.IsLoaded;

        public void Show() => Ad.Show();

        public void Destroy() => Ad.Destroy();
    }

    /// <summary>
    /// Has no Destroy, as IRewardedAd declares none; a viewer lets go of the ad by dropping its
    /// reference.
    /// </summary>
    private sealed class Rewarded(SimulatedRewardedAd ad) : Wrapped<SimulatedRewardedAd>(ad), IRewardedAd
    {
        public event Action<string>? FailedToShow { add => Ad.FailedToShow += value; remove => Ad.FailedToShow -= value; }

        public event Action<AdReward>? UserEarnedReward { add => Ad.UserEarnedReward += value; remove => Ad.UserEarnedReward -= value; }

        public bool IsLoaded() => Ad.IsLoaded;

        public void Show() => Ad.Show();
    }
}
