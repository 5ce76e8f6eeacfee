/*
 * Values number from zero in this order, so the default is Chinese, not Unknown.
 */
namespace Knotless.Platform;

public enum SystemLanguage
{
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    English,
    French,
    German,
    Japanese,
    Korean,
    Russian,
    Spanish,
    Unknown,
}
