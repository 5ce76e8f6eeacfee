/*
 * Lets LoadError refuse a unit that serves another format than the ad object asking.
 */
namespace Knotless.Platform;

internal enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
