/*
 * Runs AdManager and the ads demo scene over the simulated ad network, from start-up to an earned
 * reward. The constructor forgets cached settings and shortens the network's waiting times, so
 * that answers fit into a fixed number of frames. Dispose resets the network because those values
 * are static and would carry over into later tests. Answers arrive from a worker thread and need
 * frames to reach the main thread, which is why the tests call Answer after a request before they
 * check its result.
 */
namespace Knotless.Tools.Tests;

/// <summary>The ad manager over the simulated network, whose answers come from its worker thread.</summary>
public sealed class SimulatedAdsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world already exists when the
    /// settings instance is forgotten.
    /// </summary>
    private readonly TestWorld world = new();

    public SimulatedAdsTests()
    {
        AdUnitIdSettings.ForgetInstance();
        SimulatedAdNetwork.Latency = TimeSpan.Zero;
        // Half a second, so the one-second steps in the tests outlast a rewarded ad.
        SimulatedAdNetwork.RewardedLength = 0.5f;
    }

    public void Dispose()
    {
        SimulatedAdNetwork.Reset();
        world.Dispose();
    }

    /// <summary>Steps the frame that answers on the worker thread, then the one whose callback queue hands the answer over.</summary>
    private void Answer() => world.Step(2);

    [Fact]
    public void TheStartAndThePreloadsReachTheViewersOnTheMainThreadAndARewardReachesItsCallback()
    {
        var manager = AdManager.GetInstance();
        manager.InitAds(null);
        world.Step();
        // Two rounds are needed because the preloads follow the start: the adapter lines come
        // first in the log, then the loaded lines.
        Answer();
        Answer();

        Assert.Equal(
            [
                "Adapter: KnotSim.TestUnitsAdapter state is ready.", "Adapter: KnotSim.HouseAdsAdapter state is ready.",
                "InterstitialAd alias=passlevel loaded", "RewardedAd alias=reward loaded",
            ],
            Log.Infos);
        Assert.True(manager.IsRewardVideoReady());

        var rewards = new List<AdReward>();
        manager.ShowReward(rewards.Add);
        // Runs past the end of the 0.5 second ad, so the reward has been granted by the next line.
        world.StepSeconds(1);
        Assert.Equal([SimulatedAdNetwork.TestReward], rewards);
        Assert.Contains("HandleRewardedAdRewarded event received for 10 coins", Log.Infos);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AnOfflineNetworkIsLoggedAndEveryLoadFailsWithItsMessage()
    {
        // Must be set before InitAds, so that the start itself already meets the offline network.
        SimulatedAdNetwork.Faults = new AdFaults { Offline = true };
        var manager = AdManager.GetInstance();
        manager.InitAds(null);
        world.Step();
        Answer();
        Answer();
        // The empty alias falls back to "banner", as the last expected log line shows.
        manager.ShowBanner(AdPosition.Bottom, "");
        Answer();

        const string Offline = "Network error: the simulated ad network is offline.";
        Assert.Equal(
            [
                "Adapter: KnotSim.TestUnitsAdapter state is not ready.", "Adapter: KnotSim.HouseAdsAdapter state is not ready.",
                "InterstitialAd alias=passlevel failed to load:" + Offline, "RewardedAd alias=reward failed to load:" + Offline,
                "BannerAd alias=banner failed to load:" + Offline,
            ],
            Log.Infos);
        // Passes both when no overlay was ever made and when the overlay holds no banner.
        Assert.Null(AdOverlay.Object?.Node.FindChild("TestBanner"));
    }

    [Fact]
    public void TheAdsDemoSceneShowsEachKindAndCountsTheRewards()
    {
        world.LoadScene("AdsDemo");
        world.Step(2);
        Answer();
        Answer();
        var canvas = SceneObject.FindWithTag("_UICanvas")!;
        // Single throws when a button is missing or its name occurs twice, so a changed scene
        // fails here and not at a later check.
        Button Find(string name) => canvas.GetComponentsInChildren<Button>().Single(b => b.Name == name);
        var status = canvas.GetComponentsInChildren<TextLabel>().Single(l => l.Name == "Status");
        // The status text shows that the rewarded preload has reached the scene.
        Assert.Equal("Rewarded ad ready", status.text);

        Find("BannerButton").Click();
        Answer();
        world.Step();
        Assert.NotNull(AdOverlay.Object!.Node.FindChild("TestBanner"));
        Find("RewardButton").Click();
        world.StepSeconds(1);
        Find("CloseBannerButton").Click();
        world.Step();

        // The counter adds up reward amounts and not ads watched: one ad worth 10 coins shows 10.
        Assert.Equal("Rewards earned: 10", canvas.GetComponentsInChildren<TextLabel>().Single(l => l.Name == "RewardCounter").text);
        Assert.Null(AdOverlay.Object!.Node.FindChild("TestBanner"));
        Assert.Empty(world.Errors);
    }
}
