/*
 * Selects which list of ad units AdUnitIdSettings searches for an alias.
 */
namespace TOOLS;

public enum AdUnitIdType
{
    banner = 0,
    interstitial = 1,
    reward = 2,
}
