namespace Knotless.Platform;

/// <summary>
/// A stand-in ad network that runs on the machine: it starts and loads after a latency of game time and
/// answers from a worker thread, serves only its own <see cref="TestAdUnits"/>, and shows clearly labelled
/// test ads on an overlay above every scene. Its timings and <see cref="Faults"/> can be set from code.
/// </summary>
public static class SimulatedAdNetwork
{
    public const string TestUnitsAdapter = "KnotSim.TestUnitsAdapter";
    public const string HouseAdsAdapter = "KnotSim.HouseAdsAdapter";

    public static readonly TimeSpan DefaultLatency = TimeSpan.FromSeconds(0.3);

    private static readonly Random Dice = new();

    /// <summary>Game time the network takes to answer a start or a load (before any extra fault latency).</summary>
    public static TimeSpan Latency { get; set; } = DefaultLatency;

    public static AdFaults Faults { get; set; } = AdFaults.None;

    /// <summary>Seconds of game time before an interstitial offers its close button.</summary>
    public static float InterstitialCloseDelay { get; set; } = 1.5f;

    /// <summary>Seconds of game time a rewarded ad runs before the reward is earned.</summary>
    public static float RewardedLength { get; set; } = 5f;

    /// <summary>What a test rewarded ad gives.</summary>
    public static AdReward TestReward { get; set; } = new("coins", 10);

    /// <summary>Starts the service; <paramref name="completed"/> is called after the latency, on the network's worker thread.</summary>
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

    /// <summary>Answers asked for and not given yet in the running world.</summary>
    public static int PendingAnswers => Engine.World?.GetSystem<AdAnswers>()?.Pending ?? 0;

    /// <summary>Back to the defaults: no faults, the default latency and timings.</summary>
    public static void Reset()
    {
        Latency = DefaultLatency;
        Faults = AdFaults.None;
        InterstitialCloseDelay = 1.5f;
        RewardedLength = 5f;
        TestReward = new("coins", 10);
    }

    /// <summary>Queues an answer in the running world; without one the network is silent.</summary>
    internal static void Answer(Action answer) =>
        AdAnswers.Current?.Post(Latency + TimeSpan.FromSeconds(Faults.ExtraLatency), answer);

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
