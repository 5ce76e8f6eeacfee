namespace Knotless.Platform;

/// <summary>
/// A stand-in ad network that runs on the machine: it starts, loads and answers later from a worker thread,
/// serves only its own <see cref="TestAdUnits"/>, and shows clearly labelled test ads on an overlay above
/// every scene. Its timings and <see cref="Faults"/> can be set from code.
/// </summary>
public static class SimulatedAdNetwork
{
    public const string TestUnitsAdapter = "KnotSim.TestUnitsAdapter";
    public const string HouseAdsAdapter = "KnotSim.HouseAdsAdapter";

    public static readonly TimeSpan DefaultLatency = TimeSpan.FromSeconds(0.3);

    private static readonly AdWorker Worker = new();
    private static readonly Random Dice = new();

    /// <summary>How long the network takes to answer a start or a load (before any extra fault latency).</summary>
    public static TimeSpan Latency { get; set; } = DefaultLatency;

    public static AdFaults Faults { get; set; } = AdFaults.None;

    /// <summary>Seconds of game time before an interstitial offers its close button.</summary>
    public static float InterstitialCloseDelay { get; set; } = 1.5f;

    /// <summary>Seconds of game time a rewarded ad runs before the reward is earned.</summary>
    public static float RewardedLength { get; set; } = 5f;

    /// <summary>What a test rewarded ad gives.</summary>
    public static AdReward TestReward { get; set; } = new("coins", 10);

    /// <summary>Starts the service; <paramref name="completed"/> is called later, on the network's worker thread.</summary>
    public static void Start(Action<AdStartReport> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Answer(() =>
        {
            var state = Faults.Offline ? AdapterState.NotReady : AdapterState.Ready;
            completed(new AdStartReport([new(TestUnitsAdapter, state), new(HouseAdsAdapter, state)]));
        });
    }

    public static SimulatedBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new(unitId, size, position);

    public static SimulatedInterstitialAd CreateInterstitial(string unitId) => new(unitId);

    public static SimulatedRewardedAd CreateRewarded(string unitId) => new(unitId);

    /// <summary>Waits until every answer asked for so far has been given; false when the time ran out first.</summary>
    public static bool WaitUntilIdle(TimeSpan timeout) => Worker.WaitUntilIdle(timeout);

    /// <summary>Back to the defaults: no faults, the default latency and timings.</summary>
    public static void Reset()
    {
        Latency = DefaultLatency;
        Faults = AdFaults.None;
        InterstitialCloseDelay = 1.5f;
        RewardedLength = 5f;
        TestReward = new("coins", 10);
    }

    internal static void Answer(Action answer)
    {
        var faults = Faults;
        Worker.Post(Latency + TimeSpan.FromSeconds(faults.ExtraLatency), answer);
    }

    /// <summary>Why a load of this unit fails now, or null when it loads.</summary>
    internal static string? LoadError(string unitId, AdKind kind)
    {
        var faults = Faults;
        if (faults.Offline)
        {
            return "Network error: the simulated ad network is offline.";
        }

        var served = TestAdUnits.KindOf(unitId);
        if (served is null)
        {
            return $"No ad unit '{unitId}' on the simulated ad network; only its test units load.";
        }

        if (served != kind)
        {
            return $"Ad unit '{unitId}' serves {served.Value.ToString().ToLowerInvariant()} ads, not {kind.ToString().ToLowerInvariant()} ads.";
        }

        bool fails;
        lock (Dice)
        {
            fails = faults.FailureRate > 0 && Dice.NextDouble() < faults.FailureRate;
        }

        return fails ? "No fill: the simulated ad network had no ad to serve." : null;
    }
}
