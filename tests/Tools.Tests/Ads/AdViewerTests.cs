/*
 * Drives the banner, interstitial and reward viewers against the fake ad network and checks their
 * network calls, log lines and events. The AdWorld field installs that network before a test body
 * runs, so viewers made by the Viewer helper reach it. A test asks a viewer to load or show, picks
 * up the resulting FakeAd, and raises its notifications by hand. Notifications raised on the
 * test's own thread take effect without a frame step; one raised on another thread waits for the
 * next step.
 */
namespace Knotless.Tools.Tests;

public sealed class AdViewerTests : IDisposable
{
    private readonly AdWorld ads = new();

    public void Dispose() => ads.Dispose();

    private static T Viewer<T>()
        where T : AdViewer, new() => new SceneObject("viewer").AddComponent<T>();

    /// <summary>
    /// Fails on none as well as on two, so it also proves that the viewer has made exactly one ad
    /// of the kind so far.
    /// </summary>
    private FakeAd Only(string kind) => Assert.Single(ads.Network.OfKind(kind));

    [Fact]
    public void AnEmptyAliasKeepsTheCurrentOneAndTheIdentifierIsLookedUpAgain()
    {
        var viewer = Viewer<InterstitialViewer>();
        // Before a load the identifier is the Android test unit, although the world runs as
        // LinuxPlayer, for which the settings answer the iOS unit. The change to the iOS unit
        // after the load shows that the lookup took place.
        Assert.Equal(TestAdUnits.InterstitialAndroid, viewer.InterstitialId);

        viewer.LoadInterstitial("");

        Assert.Equal("passlevel", viewer.interstitialAlias);
        Assert.Equal(TestAdUnits.InterstitialIos, viewer.InterstitialId);
        // The whole call list is compared, so an extra or misplaced network call fails the test
        // too.
        Assert.Equal([$"create interstitial {TestAdUnits.InterstitialIos}", $"load interstitial {TestAdUnits.InterstitialIos}"], ads.Network.Calls);
        var request = Assert.Single(Only("interstitial").Requests);
        Assert.Empty(request.Keywords);
        Assert.Empty(request.TestDevices);
        Assert.Empty(request.Extras);
    }

    [Fact]
    public void EachShowBannerDestroysTheBannerBeforeMakingAFullWidthOneAtTheNewPosition()
    {
        var viewer = Viewer<BannerViewer>();

        viewer.ShowBanner("banner", AdPosition.Bottom);
        // The empty alias keeps "banner", so both banners have the same unit id and differ in
        // position.
        viewer.ShowBanner("", AdPosition.Top);

        var id = TestAdUnits.BannerIos;
        Assert.Equal([$"create banner {id}", $"load banner {id}", $"destroy banner {id}", $"create banner {id}", $"load banner {id}"], ads.Network.Calls);
        // Destroyed ads stay in Created, so the replacement is at index 1.
        var second = ads.Network.Created[1];
        Assert.Equal((AdSize.FullWidth, AdPosition.Top), (second.Size.Width, second.Position));
        Assert.Same(second, viewer.BannerView);
    }

    [Fact]
    public void TheHandlersLogTheirLinesWithTheAliasAndRaiseTheEventsThatExist()
    {
        var viewer = Viewer<BannerViewer>();
        var raised = new List<string>();
        // Listeners are attached to the loaded and leaving events alone. The failed, opened and
        // closed notifications must still log their lines without a listener.
        viewer.onAdLoadedEvent = new EditorEvent();
        viewer.onAdLoadedEvent.AddListener(() => raised.Add("loaded"));
        viewer.onAdLeavingApplicationEvent = new EditorEvent();
        viewer.onAdLeavingApplicationEvent.AddListener(() => raised.Add("leaving"));
        viewer.ShowBanner("top_strip", AdPosition.Top);
        var banner = Only("banner");

        banner.RaiseLoaded();
        banner.RaiseFailedToLoad("No fill");
        banner.RaiseOpening();
        banner.RaiseClosed();
        banner.RaiseLeavingApplication();

        // Five notifications give four lines, because leaving the application raises its event but
        // logs nothing.
        Assert.Equal(
            ["BannerAd alias=top_strip loaded", "BannerAd alias=top_strip failed to load:No fill", "BannerAd alias=top_strip opened", "BannerAd alias=top_strip closed"],
            Log.Infos);
        Assert.Equal(["loaded", "leaving"], raised);
        Assert.Empty(ads.World.Errors);
    }

    [Fact]
    public void AClosedInterstitialLogsAndLoadsTheSameAdObjectAgain()
    {
        var viewer = Viewer<InterstitialViewer>();
        var closed = 0;
        viewer.onAdClosedEvent = new EditorEvent();
        viewer.onAdClosedEvent.AddListener(() => closed++);
        viewer.LoadInterstitial("");
        var ad = Only("interstitial");

        // Closing starts the next load on the same object, so its load count goes from 1 to 2 and
        // no second ad is created.
        ad.RaiseClosed();

        Assert.Equal(["InterstitialAd alias=passlevel closed"], Log.Infos);
        Assert.Equal(1, closed);
        Assert.Same(ad, viewer.Interstitial);
        Assert.Equal(2, ad.Loads);
    }

    [Fact]
    public void ShowingAnInterstitialThatIsNotLoadedStartsALoadAndShowsNothing()
    {
        var viewer = Viewer<InterstitialViewer>();
        // No ad exists yet, so this call must neither create nor load one. The counts below would
        // be higher if it did.
        viewer.ShowInterstitial();
        viewer.LoadInterstitial("");
        var ad = Only("interstitial");

        viewer.ShowInterstitial();
        // One load comes from LoadInterstitial and one from showing an ad that was not ready.
        Assert.Equal((2, 0), (ad.Loads, ad.Shows));

        // Sets readiness without raising Loaded, so the viewer can learn of it just by asking the
        // ad at the moment of showing.
        ad.Ready = true;
        viewer.ShowInterstitial();
        Assert.Equal((2, 1), (ad.Loads, ad.Shows));
    }

    [Fact]
    public void AHandedOverRewardCallbackIsUsedOnceAndTheNextRewardGoesToTheEvent()
    {
        var viewer = Viewer<RewardViewer>();
        var got = new List<string>();
        viewer.onRewardCompleteEvent = new OnRewardCompleteEvent();
        viewer.onRewardCompleteEvent.AddListener(r => got.Add("event " + r.Amount));
        viewer.LoadRewardAd("");
        var ad = Only("rewarded");
        // The callback takes the place of the event for one reward. The first reward, 10, goes to
        // the callback, and the second, 2.5, finds the slot empty and goes to the event.
        viewer.EnableRewardDelegate(r => got.Add("callback " + r.Amount));

        ad.RaiseReward(new AdReward("coins", 10));
        ad.RaiseReward(new AdReward("hint", 2.5));

        Assert.Equal(["callback 10", "event 2.5"], got);
        // The log line is written for both rewards, whichever receiver gets them.
        Assert.Equal(["HandleRewardedAdRewarded event received for 10 coins", "HandleRewardedAdRewarded event received for 2.5 hint"], Log.Infos);
        Assert.Null(viewer.ExternalRewardCompleteEvent);
    }

    [Fact]
    public void ARewardCallbackMayHandOverTheNextOne()
    {
        var viewer = Viewer<RewardViewer>();
        var got = new List<string>();
        viewer.LoadRewardAd("");
        viewer.EnableRewardDelegate(_ =>
        {
            got.Add("first");
            // Registers the next callback while the current one is running. The viewer has to
            // empty its slot before it invokes the callback; emptying it afterwards would wipe
            // this registration and lose "second".
            viewer.EnableRewardDelegate(_ => got.Add("second"));
        });

        Only("rewarded").RaiseReward(new AdReward("coins", 1));
        Only("rewarded").RaiseReward(new AdReward("coins", 1));

        Assert.Equal(["first", "second"], got);
    }

    [Fact]
    public void AClosedRewardedAdIsReplacedByANewOneAndTheOldOnesNotificationsAreDropped()
    {
        var viewer = Viewer<RewardViewer>();
        viewer.LoadRewardAd("bonus");
        var first = Only("rewarded");

        first.RaiseClosed();
        // The viewer has already moved on to a new ad, so this late notification must not log a
        // line or make the viewer report itself loaded.
        first.RaiseLoaded();

        var second = ads.Network.Created[1];
        Assert.Same(second, viewer.RewardedAd);
        // The closed ad is dropped without being destroyed.
        Assert.False(first.Destroyed);
        Assert.Equal(["RewardedAd alias=bonus closed"], Log.Infos);
        Assert.False(viewer.IsLoaded());
        second.RaiseLoaded();
        Assert.True(viewer.IsLoaded());
        viewer.Reload();
        // The replacement was loaded once when it was made, and Reload loads that same ad again.
        Assert.Equal(2, second.Loads);
    }

    [Fact]
    public void AFailedShowOfARewardedAdIsLoggedAndRaisesItsOwnEventWithoutTheReward()
    {
        var viewer = Viewer<RewardViewer>();
        var failed = 0;
        viewer.onAdFailedToShowEvent = new EditorEvent();
        viewer.onAdFailedToShowEvent.AddListener(() => failed++);
        viewer.LoadRewardAd("");
        // Fails the test if a failed show is ever passed on as a reward.
        viewer.EnableRewardDelegate(_ => Assert.Fail("no reward"));

        Only("rewarded").RaiseFailedToShow("not loaded");

        Assert.Equal(["RewardedAd alias=reward failed to show:not loaded"], Log.Infos);
        Assert.Equal(1, failed);
    }

    [Fact]
    public void ANotificationRaisedOnAWorkerThreadRunsOnTheMainThreadOnTheNextFrame()
    {
        var viewer = Viewer<InterstitialViewer>();
        var ranOn = new List<int>();
        viewer.onAdLoadedEvent = new EditorEvent();
        viewer.onAdLoadedEvent.AddListener(() => ranOn.Add(Environment.CurrentManagedThreadId));
        viewer.LoadInterstitial("");
        ads.World.Step();

        var worker = new Thread(() => Only("interstitial").RaiseLoaded());
        worker.Start();
        // Waiting for the thread to end means the notification has been raised by now. The two
        // empty checks therefore show that it is queued, not merely late.
        worker.Join();
        Assert.Empty(ranOn);
        Assert.Empty(Log.Infos);

        ads.World.Step();
        // The listener ran on the thread that steps the world, which is the thread of this test.
        Assert.Equal([Environment.CurrentManagedThreadId], ranOn);
        Assert.Equal(["InterstitialAd alias=passlevel loaded"], Log.Infos);
    }

    [Fact]
    public void ViewersRaiseTheirStartEventBeforeTheFirstFrameAndReleaseTheirAdsWhenDestroyed()
    {
        var banner = Viewer<BannerViewer>();
        var interstitial = Viewer<InterstitialViewer>();
        var started = 0;
        banner.onStartEvent = new EditorEvent();
        banner.onStartEvent.AddListener(() => started++);
        banner.ShowBanner("", AdPosition.Bottom);
        interstitial.LoadInterstitial("");
        ads.World.Step(2);

        // Destroys the scene objects and not the viewers or ads directly, so the ads must be
        // released as a consequence of their viewer going away.
        SceneObject.Destroy(banner.Owner);
        SceneObject.Destroy(interstitial.Owner);
        ads.World.Step();

        // Three frames have passed, yet the start event was raised once.
        Assert.Equal(1, started);
        Assert.All(ads.Network.Created, ad => Assert.True(ad.Destroyed));
    }
}
