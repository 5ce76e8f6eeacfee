namespace Knotless.Platform;

/// <summary>The simulated network's published unit identifiers for test ads, one per ad kind and platform.</summary>
public static class TestAdUnits
{
    public const string BannerAndroid = "knotsim-test/android/banner";
    public const string BannerIos = "knotsim-test/ios/banner";
    public const string InterstitialAndroid = "knotsim-test/android/interstitial";
    public const string InterstitialIos = "knotsim-test/ios/interstitial";
    public const string RewardedAndroid = "knotsim-test/android/rewarded";
    public const string RewardedIos = "knotsim-test/ios/rewarded";

    /// <summary>The ad kind a test unit serves, or null for any other identifier.</summary>
    internal static AdKind? KindOf(string? unitId) => unitId switch
    {
        BannerAndroid or BannerIos => AdKind.Banner,
        InterstitialAndroid or InterstitialIos => AdKind.Interstitial,
        RewardedAndroid or RewardedIos => AdKind.Rewarded,
        _ => null,
    };
}
