/*
 * Stands in for an ad network so that a test decides when and how a request is answered. The
 * create methods pass a new FakeAd through Add, which records it, and the ad later writes its own
 * loads, shows and destroys to the same Calls list, so the order across ads is kept. Nothing
 * answers by itself: a test calls a Raise method to fire an ad's event, or AnswerStart to complete
 * a start.
 */
namespace Knotless.Tools.Tests;

/// <summary>An ad network that records what the viewers ask of it and answers only when a test says so.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>
    /// In order of creation. Ads stay here after Destroy, so an index keeps its meaning during a
    /// test.
    /// </summary>
    public List<FakeAd> Created { get; } = [];

    /// <summary>
    /// Callbacks wait here until AnswerStart runs the last one. It does not remove it, and it
    /// throws when no start has been made.
    /// </summary>
    public List<Action<AdStartReport>> Starts { get; } = [];

    /// <summary>Every ad event in order: "create UNIT", "load UNIT", "destroy UNIT", "show UNIT".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Evaluated when enumerated, so a kept result also sees ads created later.
    /// </summary>
    public IEnumerable<FakeAd> OfKind(string kind) => Created.Where(a => a.Kind == kind);

    public void Start(Action<AdStartReport> completed) => Starts.Add(completed);

    /// <summary>Answers the last start with these adapters.</summary>
    public void AnswerStart(params (string Name, AdapterState State)[] adapters) =>
        Starts[^1](new AdStartReport(adapters.Select(a => KeyValuePair.Create(a.Name, a.State)).ToList()));

    /// <summary>
    /// The second value is 100 whatever the width.
    /// </summary>
    public AdSize AnchoredAdaptiveSize(float width) => new(width, 100);

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position) => Add(new FakeAd(this, "banner", unitId) { Size = size, Position = position });

    public IInterstitialAd CreateInterstitial(string unitId) => Add(new FakeAd(this, "interstitial", unitId));

    public IRewardedAd CreateRewarded(string unitId) => Add(new FakeAd(this, "rewarded", unitId));

    /// <summary>
    /// Records the creation before the viewer receives the ad, so "create" precedes that ad's
    /// "load" in Calls.
    /// </summary>
    private FakeAd Add(FakeAd ad)
    {
        Created.Add(ad);
        Calls.Add($"create {ad.Kind} {ad.UnitId}");
        return ad;
    }
}

/// <summary>
/// One class plays all three ad kinds, told apart by the Kind string. That lets a single list and a
/// single set of Raise methods serve every viewer.
/// </summary>
public sealed class FakeAd(FakeAdNetwork network, string kind, string unitId) : IBannerView, IInterstitialAd, IRewardedAd
{
    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    public event Action? LeavingApplication;

    public event Action<string>? FailedToShow;

    public event Action<AdReward>? UserEarnedReward;

    public string Kind { get; } = kind;

    public string UnitId { get; } = unitId;

    public AdSize Size { get; init; }

    public AdPosition Position { get; init; }

    public int Loads { get; private set; }

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public bool Hidden { get; private set; }

    /// <summary>What <see cref="IsLoaded"/> answers.</summary>
    public bool Ready { get; set; }

    public List<AdRequest> Requests { get; } = [];

    /// <summary>
    /// Records the request and leaves Ready alone, so the ad stays unloaded until a test raises
    /// Loaded or sets Ready.
    /// </summary>
    public void Load(AdRequest request)
    {
        Loads++;
        Requests.Add(request);
        network.Calls.Add($"load {Kind} {UnitId}");
    }

    public bool IsLoaded() => Ready;

    /// <summary>
    /// Serves interstitial and rewarded ads. It neither checks nor clears Ready, so a show is
    /// counted even on an ad that is not loaded.
    /// </summary>
    public void Show()
    {
        Shows++;
        network.Calls.Add($"show {Kind} {UnitId}");
    }

    public void Hide() => Hidden = true;

    /// <summary>
    /// Reached through IBannerView. It clears the flag without touching Shows or Calls, so showing
    /// a banner leaves no trace in the call list.
    /// </summary>
    void IBannerView.Show() => Hidden = false;

    public void Destroy()
    {
        Destroyed = true;
        network.Calls.Add($"destroy {Kind} {UnitId}");
    }

    public void RaiseLoaded()
    {
        // Set before the event is raised, so a handler that asks IsLoaded already gets true.
        Ready = true;
        Loaded?.Invoke();
    }

    public void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(message);

    public void RaiseOpening() => Opening?.Invoke();

    public void RaiseClosed() => Closed?.Invoke();

    public void RaiseLeavingApplication() => LeavingApplication?.Invoke();

    public void RaiseFailedToShow(string message) => FailedToShow?.Invoke(message);

    public void RaiseReward(AdReward reward) => UserEarnedReward?.Invoke(reward);
}
