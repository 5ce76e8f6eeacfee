namespace TOOLS;

/// <summary>
/// The ad unit identifiers by kind and alias, shipped among the built-in resources as "AdUnitIdSettings".
/// Code names an alias; the settings answer for the running platform, or with the network's test units
/// while <see cref="isTesting"/> is on.
/// </summary>
public class AdUnitIdSettings : SettingsAsset
{
    public const string UNEXPECTED_PLATFORM = "unexpected_platform";

    private static AdUnitIdSettings? instance;

    [EditorField]
    private bool isTesting = true;

    [EditorField]
    private bool bannerEnable = true;

    [EditorField]
    private List<AdUnitId> bannerIds = [new("banner", TestAdUnits.BannerAndroid, TestAdUnits.BannerIos)];

    [EditorField]
    private bool interstitialEnable = true;

    [EditorField]
    private List<AdUnitId> interstitialIds = [new("passlevel", TestAdUnits.InterstitialAndroid, TestAdUnits.InterstitialIos)];

    [EditorField]
    private bool rewardedEnable = true;

    [EditorField]
    private List<AdUnitId> rewardIds = [new("reward", TestAdUnits.RewardedAndroid, TestAdUnits.RewardedIos)];

    /// <summary>The shipped settings, or none while they are missing (each access tries again).</summary>
    public static AdUnitIdSettings? Instance
    {
        get
        {
            if (IsNone(instance))
            {
                instance = CustomAssetUtility.CreateScriptableAsset<AdUnitIdSettings>();
            }

            return instance;
        }
    }

    public bool IsBannerEnable() => bannerEnable;

    public bool IsInterstitialEnable() => interstitialEnable;

    public bool IsRewardedEnable() => rewardedEnable;

    public string GetBannerId(string alias) => GetUnitId(AdUnitIdType.banner, alias);

    public string GetInterstitialId(string alias) => GetUnitId(AdUnitIdType.interstitial, alias);

    public string GetRewardId(string alias) => GetUnitId(AdUnitIdType.reward, alias);

    /// <summary>The aliases of the kind's list in order, or none for a kind outside the enumeration.</summary>
    public string[]? GetIds(AdUnitIdType tp)
    {
        var list = ListOf(tp);
        return list?.Select(static u => u.alias).ToArray();
    }

    /// <summary>Forgets the loaded asset, so the next access reads the resources again (tests that swap content).</summary>
    internal static void ForgetInstance() => instance = null;

    private string GetUnitId(AdUnitIdType tp, string alias)
    {
        var android = AppInfo.Platform == RuntimePlatform.Android;
        if (isTesting)
        {
            return tp switch
            {
                AdUnitIdType.banner => android ? TestAdUnits.BannerAndroid : TestAdUnits.BannerIos,
                AdUnitIdType.interstitial => android ? TestAdUnits.InterstitialAndroid : TestAdUnits.InterstitialIos,
                AdUnitIdType.reward => android ? TestAdUnits.RewardedAndroid : TestAdUnits.RewardedIos,
                _ => UNEXPECTED_PLATFORM,
            };
        }

        var list = ListOf(tp);
        return list is null ? UNEXPECTED_PLATFORM : QueryUnitId(ref list, alias);
    }

    private static string QueryUnitId(ref List<AdUnitId> adUnitIds, string alias)
    {
        var entry = adUnitIds.Find(u => u is not null && string.Equals(u.alias, alias, StringComparison.Ordinal));
        if (entry is not null)
        {
            if (AppInfo.Platform == RuntimePlatform.Android && !string.IsNullOrEmpty(entry.androidId))
            {
                return entry.androidId;
            }

            if (AppInfo.Platform == RuntimePlatform.IPhonePlayer && !string.IsNullOrEmpty(entry.iosId))
            {
                return entry.iosId;
            }
        }

        return UNEXPECTED_PLATFORM;
    }

    // A list the asset leaves out or writes as null counts as empty.
    private List<AdUnitId>? ListOf(AdUnitIdType tp) => tp switch
    {
        AdUnitIdType.banner => bannerIds ??= [],
        AdUnitIdType.interstitial => interstitialIds ??= [],
        AdUnitIdType.reward => rewardIds ??= [],
        _ => null,
    };
}
