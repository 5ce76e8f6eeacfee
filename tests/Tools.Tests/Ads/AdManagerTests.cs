/*
 * Drives AdManager through a simulated network and checks the calls, ad objects, child nodes and
 * callbacks that result. Each test first opens an AdWorld, then gets the manager, usually through
 * Started. A start has three steps that must come in order: InitAds, one world frame, and the
 * network's answer. Tests that stop before the answer, or lack the settings, check that the
 * manager's calls stay harmless. Ad events are raised by hand on the simulated ads, so nothing
 * loads or pays a reward unless a test says so.
 */
namespace Knotless.Tools.Tests;

public sealed class AdManagerTests
{
    /// <summary>
    /// One ready and one not ready, so both wordings of the adapter log line are covered.
    /// </summary>
    private static readonly (string, AdapterState)[] Adapters = [("Sim.One", AdapterState.Ready), ("Sim.Two", AdapterState.NotReady)];

    /// <summary>Runs the start: InitAds, the frame it waits, and the network's answer.</summary>
    private static AdManager Started(AdWorld ads, Action? completed = null)
    {
        var manager = AdManager.GetInstance();
        manager.InitAds(completed);
        // InitAds only schedules the request; without this frame there would be no start to
        // answer.
        ads.World.Step();
        ads.Network.AnswerStart(Adapters);
        return manager;
    }

    /// <summary>
    /// Names come in child order, so comparing the list also checks the order in which viewers were
    /// added.
    /// </summary>
    private static List<string> ChildNames(AdManager manager) => manager.Node.Children.Select(n => n.Owner.Name).ToList();

    [Fact]
    public void TheStartMakesTheThreeViewersPreloadsAnInterstitialAndARewardedAdButNoBanner()
    {
        using var ads = new AdWorld();
        var completed = 0;
        var manager = AdManager.GetInstance();
        manager.InitAds(() => completed++);
        Assert.False(manager.IsRewardVideoReady());
        // Nothing reaches the network in the call itself; the start shows up one frame later, and
        // the viewers only after the answer.
        Assert.Empty(ads.Network.Starts);
        ads.World.Step();
        Assert.Single(ads.Network.Starts);
        Assert.Empty(ChildNames(manager));

        ads.Network.AnswerStart(Adapters);

        Assert.Equal([AdManager.BannerViewerName, AdManager.InterstitialViewerName, AdManager.RewardViewerName], ChildNames(manager));
        // The complete call list is compared, so an additional or reordered request fails the
        // test.
        Assert.Equal(
            [$"create interstitial {TestAdUnits.InterstitialIos}", $"load interstitial {TestAdUnits.InterstitialIos}", $"create rewarded {TestAdUnits.RewardedIos}", $"load rewarded {TestAdUnits.RewardedIos}"],
            ads.Network.Calls);
        Assert.Equal(["Adapter: Sim.One state is ready.", "Adapter: Sim.Two state is not ready."], Log.Infos);
        Assert.Equal(1, completed);
        Assert.True(manager.IsInitialized);
        Assert.Same(ManagerGroup.Group, manager.Owner);
    }

    [Fact]
    public void ASecondStartKeepsTheViewersAndRequestsANewInterstitialAndRewardedAd()
    {
        using var ads = new AdWorld();
        var manager = Started(ads);
        // ToList takes a snapshot, so the later comparison is against the viewers of the first
        // start.
        var viewers = manager.Node.Children.ToList();

        manager.InitAds(null);
        ads.World.Step();
        ads.Network.AnswerStart(Adapters);

        Assert.Equal(viewers, manager.Node.Children);
        // Two ad objects of each kind exist now: a second start creates new ads, where ReloadVideo
        // loads the existing one again.
        Assert.Equal(2, ads.Network.OfKind("interstitial").Count());
        Assert.Equal(2, ads.Network.OfKind("rewarded").Count());
    }

    [Fact]
    public void ShowBannerPassesTheDefaultAliasAndThePositionAndASecondCallReplacesTheBanner()
    {
        using var ads = new AdWorld();
        var manager = Started(ads);

        // The empty alias selects the default, which shows below as the alias "banner" and its
        // unit ID.
        manager.ShowBanner(AdPosition.Bottom, "");
        manager.ShowBanner(AdPosition.Top, "");

        var banners = ads.Network.OfKind("banner").ToList();
        Assert.Equal(2, banners.Count);
        Assert.True(banners[0].Destroyed);
        Assert.Equal((TestAdUnits.BannerIos, AdPosition.Top), (banners[1].UnitId, banners[1].Position));
        Assert.Equal("banner", manager.BannerViewer!.bannerAlias);

        manager.CloseBanner();
        // Closing destroys the ad but keeps the viewer, so a later ShowBanner has something to
        // work with.
        Assert.True(banners[1].Destroyed);
        Assert.NotNull(manager.BannerViewer);
    }

    [Fact]
    public void WithBannersDisabledThereIsNoBannerViewerAndShowBannerDoesNothing()
    {
        using var ads = new AdWorld("\"bannerEnable\": false");
        var manager = Started(ads);

        manager.ShowBanner(AdPosition.Bottom, "");
        // Registering must be accepted without a viewer, and the callback fails the test if it is
        // ever run.
        manager.RegisterBannerLoadFailCallback(() => Assert.Fail("no banner viewer"));
        manager.CloseBanner();

        Assert.Equal([AdManager.InterstitialViewerName, AdManager.RewardViewerName], ChildNames(manager));
        Assert.Empty(ads.Network.OfKind("banner"));
    }

    [Fact]
    public void OnlyTheLastRegisteredBannerFailureCallbackIsCalledAndEditorBindingsStay()
    {
        using var ads = new AdWorld();
        var manager = Started(ads);
        var called = new List<string>();
        manager.RegisterBannerLoadFailCallback(() => called.Add("first"));
        manager.RegisterBannerLoadFailCallback(() => called.Add("second"));
        var binding = new EventBinding { target = manager, method = "CloseBanner" };
        // Added between two registrations, so the third has to replace the second callback while
        // leaving this binding in the list.
        manager.BannerViewer!.onAdFailedToLoadEvent!.bindings.Add(binding);
        manager.RegisterBannerLoadFailCallback(() => called.Add("third"));

        manager.ShowBanner(AdPosition.Bottom, "");
        ads.Network.OfKind("banner").Single().RaiseFailedToLoad("offline");

        Assert.Equal(["third"], called);
        Assert.Equal([binding], manager.BannerViewer.onAdFailedToLoadEvent.bindings);
    }

    [Fact]
    public void OnlyTheLastRewardCallbackIsCalledOnceAtTheNextReward()
    {
        using var ads = new AdWorld();
        var manager = Started(ads);
        var called = new List<string>();

        // Both calls show the same ad, hence two shows, but the second callback takes the place of
        // the first.
        manager.ShowReward(_ => called.Add("A"));
        manager.ShowReward(r => called.Add("B " + r.Type));
        var ad = ads.Network.OfKind("rewarded").Single();
        ad.RaiseReward(new AdReward("coins", 10));
        // The first reward used up the callback, so this one finds none and the list keeps a
        // single entry.
        ad.RaiseReward(new AdReward("coins", 10));

        Assert.Equal(["B coins"], called);
        Assert.Equal(2, ad.Shows);
    }

    [Fact]
    public void TheManagerAnswersTheReadinessOfTheRewardedAdAndReloadsIt()
    {
        using var ads = new AdWorld();
        var manager = Started(ads);
        var ad = ads.Network.OfKind("rewarded").Single();
        Assert.False(manager.IsRewardVideoReady());

        ad.RaiseLoaded();
        // The second load comes on top of the one made at the start, and the ad still counts as
        // ready afterwards.
        manager.ReloadVideo();
        // This interstitial never reported that it had loaded, so asking to show it leads to
        // another load, which the last assertion counts.
        manager.ShowInterstitial();

        Assert.True(manager.IsRewardVideoReady());
        Assert.Equal(2, ad.Loads);
        Assert.Equal(2, ads.Network.OfKind("interstitial").Single().Loads);
    }

    [Fact]
    public void BeforeTheNetworkAnswersEveryCallDoesNothing()
    {
        using var ads = new AdWorld();
        var manager = AdManager.GetInstance();
        // No frame is stepped and no answer given, so the manager has no viewers during the calls
        // below.
        manager.InitAds(null);

        manager.ShowBanner(AdPosition.Bottom, "");
        manager.ShowInterstitial();
        manager.ShowReward(_ => Assert.Fail("no ad"));
        manager.CloseBanner();
        manager.ReloadVideo();

        Assert.False(manager.IsRewardVideoReady());
        Assert.Empty(ads.Network.Created);
    }

    [Fact]
    public void AMissingSettingsAssetLogsOneErrorAtInitAdsAndLeavesEveryCallANoOp()
    {
        using var ads = new AdWorld("");
        var manager = AdManager.GetInstance();

        manager.InitAds(() => Assert.Fail("no start"));
        // Frames pass so that a start wrongly scheduled by InitAds would appear in Starts.
        ads.World.Step(2);
        manager.LoadBanner();
        manager.LoadInterstitial("");
        manager.LoadReward("");
        manager.ShowBanner(AdPosition.Bottom, "");
        manager.RegisterBannerLoadFailCallback(() => { });
        manager.ShowInterstitial();
        manager.ShowReward(_ => { });
        manager.CloseBanner();
        manager.ReloadVideo();
        // A repeated InitAds must not log again: the single error below covers both attempts and
        // the calls between them.
        manager.InitAds(null);

        var error = Assert.Single(ads.World.Errors);
        Assert.Contains("AdUnitIdSettings", error, StringComparison.Ordinal);
        Assert.False(manager.IsRewardVideoReady());
        Assert.Empty(ads.Network.Starts);
        Assert.Empty(manager.Node.Children);
    }

    [Fact]
    public void TheViewersSurviveASceneChange()
    {
        using var ads = new AdWorld();
        var manager = Started(ads);
        // Puts a scene in place first, so that the next load is a real change from one scene to
        // another.
        ads.World.LoadSceneText("""{"objects":[{"name":"First"}]}""");

        ads.World.World.LoadSceneNow("FormsDemo");
        ads.World.Step();

        // The count shows that no viewer left the manager, and the check on each owner shows that
        // none is a destroyed object still listed.
        Assert.Equal(3, manager.Node.ChildCount);
        Assert.All(manager.Node.Children, c => Assert.True(c.Owner.IsAlive()));
    }
}
