/*
 * Checks how AdUnitIdSettings turns a platform, an ad kind and an alias into an ad unit id. A test
 * first builds an AdWorld, which writes a settings asset if it is given one, sets AppInfo.Platform
 * and forgets the cached settings. AdUnitIdSettings.Instance must be read after that, or it could
 * come from earlier content. The two theories go through Lookup, which picks the getter for the
 * kind, while the facts call the settings directly.
 */
namespace Knotless.Tools.Tests;

public sealed class AdUnitIdSettingsTests
{
    /// <summary>
    /// Holds the inside of a "fields" object without its braces, because AdWorld adds them. Two
    /// entries share the alias "banner" to show which one wins, "passlevel" has an empty iosId, and
    /// the reward list is empty.
    /// </summary>
    private const string Production = """
        "isTesting": false,
        "bannerIds": [
          { "alias": "banner", "androidId": "first-android", "iosId": "first-ios" },
          { "alias": "banner", "androidId": "second-android", "iosId": "second-ios" }
        ],
        "interstitialIds": [{ "alias": "passlevel", "androidId": "pass-android", "iosId": "" }],
        "rewardIds": []
        """;

    /// <summary>
    /// The alias has no influence here: "nobody", "no such alias" and "" still get a test unit. The
    /// Android rows expect Android units, and the iPhone, Windows editor, Linux and OSX rows expect
    /// the iOS ones.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, AdUnitIdType.banner, "banner", TestAdUnits.BannerAndroid)]
    [InlineData(RuntimePlatform.Android, AdUnitIdType.interstitial, "nobody", TestAdUnits.InterstitialAndroid)]
    [InlineData(RuntimePlatform.Android, AdUnitIdType.reward, "reward", TestAdUnits.RewardedAndroid)]
    [InlineData(RuntimePlatform.IPhonePlayer, AdUnitIdType.banner, "no such alias", TestAdUnits.BannerIos)]
    [InlineData(RuntimePlatform.WindowsEditor, AdUnitIdType.banner, "banner", TestAdUnits.BannerIos)]
    [InlineData(RuntimePlatform.LinuxPlayer, AdUnitIdType.interstitial, "passlevel", TestAdUnits.InterstitialIos)]
    [InlineData(RuntimePlatform.OSXPlayer, AdUnitIdType.reward, "", TestAdUnits.RewardedIos)]
    public void TheShippedSettingsAnswerEveryAliasWithTheTestUnitOfTheKindAndPlatform(RuntimePlatform platform, AdUnitIdType kind, string alias, string expected)
    {
        using var ads = new AdWorld(platform: platform);
        var settings = AdUnitIdSettings.Instance!;

        Assert.Equal(expected, Lookup(settings, kind, alias));
        Assert.True(settings.IsBannerEnable() && settings.IsInterstitialEnable() && settings.IsRewardedEnable());
    }

    /// <summary>
    /// Four different causes end in the same text "unexpected_platform": a Linux platform, an empty
    /// iosId, an alias in other letter case ("Banner") and a kind with no entries.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, AdUnitIdType.interstitial, "passlevel", "pass-android")]
    [InlineData(RuntimePlatform.IPhonePlayer, AdUnitIdType.interstitial, "passlevel", "unexpected_platform")]
    [InlineData(RuntimePlatform.LinuxPlayer, AdUnitIdType.banner, "banner", "unexpected_platform")]
    [InlineData(RuntimePlatform.Android, AdUnitIdType.banner, "banner", "first-android")]
    [InlineData(RuntimePlatform.IPhonePlayer, AdUnitIdType.banner, "banner", "first-ios")]
    [InlineData(RuntimePlatform.Android, AdUnitIdType.banner, "Banner", "unexpected_platform")]
    [InlineData(RuntimePlatform.Android, AdUnitIdType.reward, "reward", "unexpected_platform")]
    public void WithTestingOffTheFirstEntryOfTheExactAliasAnswersForAndroidAndIPhoneOnly(RuntimePlatform platform, AdUnitIdType kind, string alias, string expected)
    {
        using var ads = new AdWorld(Production, platform);

        Assert.Equal(expected, Lookup(AdUnitIdSettings.Instance!, kind, alias));
    }

    [Fact]
    public void ListsTheAliasesOfAKindInOrderAndNoneForAKindOutsideTheEnumeration()
    {
        using var ads = new AdWorld(Production);
        var settings = AdUnitIdSettings.Instance!;

        // A repeated alias is listed once per entry, not merged, so two "banner" entries give two
        // items.
        Assert.Equal(["banner", "banner"], settings.GetIds(AdUnitIdType.banner)!);
        Assert.Empty(settings.GetIds(AdUnitIdType.reward)!);
        // A kind outside the enumeration gives null, whereas a known kind with no entries gives an
        // empty list.
        Assert.Null(settings.GetIds((AdUnitIdType)7));
        // Rewarded ads count as enabled although rewardIds is empty.
        Assert.True(settings.IsRewardedEnable());
    }

    [Fact]
    public void FreshSettingsCarryOneDefaultEntryPerKind()
    {
        // The asset sets nothing but isTesting, so the id lists keep the values a fresh settings
        // object starts with.
        using var ads = new AdWorld("\"isTesting\": false");
        var settings = AdUnitIdSettings.Instance!;
        // The platform changes after the settings were fetched, so the getters must read it at
        // call time. The same object answers with an Android unit here and an iOS unit further
        // down.
        AppInfo.Platform = RuntimePlatform.Android;

        Assert.Equal(["reward"], settings.GetIds(AdUnitIdType.reward)!);
        Assert.Equal(TestAdUnits.InterstitialAndroid, settings.GetInterstitialId("passlevel"));
        AppInfo.Platform = RuntimePlatform.IPhonePlayer;
        Assert.Equal(TestAdUnits.BannerIos, settings.GetBannerId("banner"));
    }

    [Fact]
    public void AMissingAssetIsNoneSilentlyAndIsLookedForAgainOnEveryAccess()
    {
        using var ads = new AdWorld("");

        Assert.Null(AdUnitIdSettings.Instance);
        // The file appears while the world is already running, so the content library has to
        // reload before the next access can find it.
        File.WriteAllText(Path.Combine(AppInfo.ContentPath, "resources", "AdUnitIdSettings.asset.json"), """{"type":"AdUnitIdSettings","fields":{}}""");
        ContentLibrary.Reload();

        Assert.NotNull(AdUnitIdSettings.Instance);
        Assert.Empty(ads.World.Errors);
    }

    /// <summary>
    /// The last arm takes rewards and would also take a value outside the enumeration.
    /// </summary>
    private static string Lookup(AdUnitIdSettings settings, AdUnitIdType kind, string alias) => kind switch
    {
        AdUnitIdType.banner => settings.GetBannerId(alias),
        AdUnitIdType.interstitial => settings.GetInterstitialId(alias),
        _ => settings.GetRewardId(alias),
    };
}
