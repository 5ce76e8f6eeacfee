namespace TOOLS;

/// <summary>
/// The little the game asks of an ad network: start the service, and make banner views, interstitials and
/// rewarded ads for unit identifiers. Notifications may arrive on any thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the service; <paramref name="completed"/> receives each adapter's state.</summary>
    void Start(Action<AdStartReport> completed);

    /// <summary>The height a banner of this width gets when anchored to an edge; <see cref="AdSize.FullWidth"/> spans the screen.</summary>
    AdSize AnchoredAdaptiveSize(float width);

    IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedAd CreateRewarded(string unitId);
}
