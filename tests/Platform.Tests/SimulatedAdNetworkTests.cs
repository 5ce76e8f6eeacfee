/*
 * Exercises the simulated ad network from its start and loads to banners, full-screen ads, rewards
 * and the overlay that holds them. Loads are requested on the test's thread and answered during a
 * world step on the worker thread, after which the tests inspect the ad's state, the events it
 * raised and its scene objects. Most of the flow goes through Loaded, which requests an ad and
 * steps until it is ready, and Answered, which steps once and checks that no answer is left over.
 * The network's settings are static, so the constructor sets them before each test and Dispose
 * resets them.
 */
using System.Numerics;

namespace Knotless.Platform.Tests;

/// <summary>The simulated network with no latency: a frame raises its answers on the worker thread.</summary>
public sealed class SimulatedAdNetworkTests : IDisposable
{
    private readonly TestWorld world = new();
    /// <summary>
    /// Taken while xUnit constructs the test, on the thread that then runs the synchronous test
    /// body, so callbacks can be compared with it.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public SimulatedAdNetworkTests()
    {
        // Zero latency lets a single step deliver an answer. The two durations below are the
        // numbers the full-screen tests step by: half a second until an interstitial's close
        // button, one second until a reward.
        SimulatedAdNetwork.Latency = TimeSpan.Zero;
        SimulatedAdNetwork.InterstitialCloseDelay = 0.5f;
        SimulatedAdNetwork.RewardedLength = 1f;
    }

    public void Dispose()
    {
        // Static settings outlive this instance; without the reset, faults switched on by one test
        // would carry over to the next.
        SimulatedAdNetwork.Reset();
        world.Dispose();
    }

    /// <summary>
    /// Runs one frame and requires that it delivered every outstanding answer. It suits loads
    /// without extra latency; a delayed answer would still be pending and fail the check.
    /// </summary>
    private void Answered()
    {
        world.Step();
        Assert.Equal(0, SimulatedAdNetwork.PendingAnswers);
    }

    /// <summary>Loads the ad and steps past the answer and a banner's slide into place.</summary>
    private T Loaded<T>(T ad)
        where T : SimulatedAd
    {
        ad.Load(new AdRequest());
        Answered();
        world.StepSeconds(0.25f);
        // Banners are let through whatever IsLoaded says, so a banner test has to prove the load
        // itself, for instance through Strip or IsVisible.
        Assert.True(ad.IsLoaded || ad is SimulatedBannerView, "the test unit did not load");
        return ad;
    }

    private static Vector2 Centre(SceneObject part) => part.Rect!.ScreenRect.Center;

    /// <summary>
    /// Throws with the missing name, so a renamed part fails with a readable message instead of a
    /// null reference later on.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name) => root.Node.FindChild(name)?.Owner ?? throw new InvalidOperationException(name + " not found");

    [Theory]
    [InlineData(false, AdapterState.Ready)]
    [InlineData(true, AdapterState.NotReady)]
    public void TheStartAnswersOnTheWorkerThreadWithEveryAdapterInOrder(bool offline, AdapterState expected)
    {
        SimulatedAdNetwork.Faults = new AdFaults { Offline = offline };
        AdStartReport? report = null;
        var thread = 0;

        // Records the answering thread together with the report. Both are read right after
        // Answered without waiting, so the step must not return before the callback has run.
        SimulatedAdNetwork.Start(r => (report, thread) = (r, Environment.CurrentManagedThreadId));
        Answered();

        Assert.NotEqual(mainThread, thread);
        Assert.Equal([SimulatedAdNetwork.TestUnitsAdapter, SimulatedAdNetwork.HouseAdsAdapter], report!.Adapters.Select(a => a.Key));
        // Being offline changes the state of each adapter but not the outcome of the start: it
        // still answers, with the same two keys in the same order.
        Assert.All(report.Adapters, a => Assert.Equal(expected, a.Value));
    }

    /// <summary>
    /// Two ways to be refused: an id the network doesn't know, and a known test unit of another
    /// kind, whose message names both the kind it serves and the kind asked for.
    /// </summary>
    [Theory]
    [InlineData("unexpected_platform", "No ad unit 'unexpected_platform' on the simulated ad network; only its test units load.")]
    [InlineData("ca-app-pub-0000000000000000/0000000000", "No ad unit 'ca-app-pub-0000000000000000/0000000000' on the simulated ad network; only its test units load.")]
    [InlineData(TestAdUnits.BannerIos, "Ad unit 'knotsim-test/ios/banner' serves banner ads, not interstitial ads.")]
    public void OnlyTheTestUnitsOfTheKindLoad(string unitId, string message)
    {
        var ad = SimulatedAdNetwork.CreateInterstitial(unitId);
        string? failure = null;
        ad.FailedToLoad += m => failure = m;

        ad.Load(new AdRequest());
        Answered();

        Assert.Equal(message, failure);
        Assert.False(ad.IsLoaded);
    }

    [Fact]
    public void ATestUnitLoadsLaterOnTheWorkerThread()
    {
        var ad = SimulatedAdNetwork.CreateRewarded(TestAdUnits.RewardedAndroid);
        var loadedOn = 0;
        ad.Loaded += () => loadedOn = Environment.CurrentManagedThreadId;

        ad.Load(new AdRequest());
        // The answer waits for a frame, so the ad is still loading straight after the call, even
        // with zero latency.
        Assert.True(ad.IsLoading);
        Answered();

        Assert.True(ad.IsLoaded);
        // Zero is the starting value and also differs from the main thread's id, so this check is
        // what proves that Loaded was raised at all.
        Assert.NotEqual(0, loadedOn);
        Assert.NotEqual(mainThread, loadedOn);
    }

    /// <summary>
    /// Each row turns on one fault alone. A failure rate of 1.0 makes the load certain to fail,
    /// which keeps the test free of chance.
    /// </summary>
    [Theory]
    [InlineData(1.0, false, "No fill: the simulated ad network had no ad to serve.")]
    [InlineData(0.0, true, "Network error: the simulated ad network is offline.")]
    public void TheFaultSwitchesMakeLoadsFail(double failureRate, bool offline, string message)
    {
        SimulatedAdNetwork.Faults = new AdFaults { FailureRate = failureRate, Offline = offline };
        var ad = SimulatedAdNetwork.CreateInterstitial(TestAdUnits.InterstitialIos);
        var failures = new List<string>();
        ad.FailedToLoad += failures.Add;

        ad.Load(new AdRequest());
        Answered();

        // Comparing the whole list also proves that one load gives one failure, not several.
        Assert.Equal([message], failures);
    }

    [Fact]
    public void ExtraLatencyDelaysTheAnswer()
    {
        SimulatedAdNetwork.Faults = new AdFaults { ExtraLatency = 0.2 };
        var ad = SimulatedAdNetwork.CreateInterstitial(TestAdUnits.InterstitialIos);

        ad.Load(new AdRequest());

        // Latency is zero, so the extra 0.2 s is the whole wait: at 0.15 s the ad is still
        // loading, and at 0.15 + 0.1 = 0.25 s it has loaded. Answered can't be used here, since an
        // answer is still pending after the first frame.
        world.StepSeconds(0.15f);
        Assert.True(ad.IsLoading);
        world.StepSeconds(0.1f);
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void ADestroyedAdOrASupersededLoadRaisesNothing()
    {
        var ad = SimulatedAdNetwork.CreateInterstitial(TestAdUnits.InterstitialIos);
        var loads = 0;
        ad.Loaded += () => loads++;

        ad.Load(new AdRequest());
        // The second request replaces the first, so the two together raise Loaded once.
        ad.Load(new AdRequest());
        Answered();
        ad.Destroy();
        // A load on a destroyed ad must stay silent, which keeps the count at 1, and must leave no
        // pending answer behind either.
        ad.Load(new AdRequest());
        Answered();

        Assert.Equal(1, loads);
    }

    [Theory]
    [InlineData(AdPosition.Bottom, 0f)]
    [InlineData(AdPosition.Top, 1f)]
    public void ALoadedBannerIsAStripAcrossTheWholeWindowAtItsPositionOnTheOverlay(AdPosition position, float edge)
    {
        var banner = Loaded(SimulatedAdNetwork.CreateBanner(TestAdUnits.BannerIos, AdSize.AnchoredAdaptive(AdSize.FullWidth), position));

        var strip = banner.Strip!;
        var rect = strip.Rect!.ScreenRect;
        Assert.True(banner.IsVisible);
        Assert.Same(AdOverlay.Object, strip.Parent);
        Assert.Equal((0f, 720f), (rect.X, rect.Width));
        // Y grows upwards in a window 720 wide and 1280 high: a bottom banner has its lower edge
        // at 0, a top banner its upper edge at 1 × 1280.
        Assert.Equal(edge * 1280, edge > 0 ? rect.YMax : rect.Y, 1);
        Assert.InRange(rect.Height, 80, 160);
        Assert.Contains(strip.GetComponentsInChildren<TextLabel>(), l => l.text == "TEST AD");

        banner.Hide();
        Assert.False(banner.IsVisible);
        banner.Show();
        Assert.True(banner.IsVisible);
        banner.Destroy();
        // The strip is looked for only after a further frame, so the test doesn't demand that
        // Destroy empties the overlay at once.
        world.Step();
        Assert.Empty(AdOverlay.Object!.Node.Children);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_banners_small_print_stays_legible_and_clear_of_its_badge_at_any_window_size(int width, int height)
    {
        // The size is set before the banner loads, so that the strip is laid out for this window.
        world.Backend.ScreenWidth = width;
        world.Backend.ScreenHeight = height;
        var banner = Loaded(SimulatedAdNetwork.CreateBanner(TestAdUnits.BannerIos, AdSize.AnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom));
        var list = new DrawList();
        FrameDrawer.Build(world.World, list);
        // Single throws unless exactly one text command carries the string, so text that is
        // missing or drawn twice fails too.
        DrawCommand Text(string text) => list.Commands.Single(c => c.Kind == DrawKind.Text && c.Text == text);

        var note = Text("Simulated ad network · a tap opens nothing");
        var badge = Find(banner.Strip!, "Badge").Rect!.ScreenRect;
        Assert.True(note.FontSize >= 13, $"the note is {note.FontSize} px high");
        Assert.True(Text(TestAdLook.BadgeText).FontSize >= 12, $"the badge reads {Text(TestAdLook.BadgeText).FontSize} px high");
        // The note has to begin to the right of the badge and end within the window, so neither an
        // overlap nor a cut-off end passes.
        Assert.True(note.Min.X > badge.XMax && note.Max.X <= width, $"the note spans {note.Min.X}..{note.Max.X}, the badge ends at {badge.XMax}");
    }

    [Fact]
    public void AClickOnABannerRaisesLeavingTheApplicationAndOpensNothing()
    {
        var banner = Loaded(SimulatedAdNetwork.CreateBanner(TestAdUnits.BannerIos, AdSize.AnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom));
        var events = new List<string>();
        banner.LeavingApplication += () => events.Add("leaving");
        banner.Opening += () => events.Add("opening");
        // Counted before the click, so that any root object the click created would show up in the
        // comparison below.
        var roots = SceneObject.RootObjects.Count;

        var at = Centre(banner.Strip!);
        world.ClickAt(at.X, at.Y);

        Assert.Equal(["leaving"], events);
        Assert.Equal(roots, SceneObject.RootObjects.Count);
        Assert.Single(AdOverlay.Object!.Node.Children);
    }

    [Fact]
    public void AnInterstitialCoversTheWindowSwallowsClicksAndOffersItsCloseButtonAfterTheDelay()
    {
        // The button is anchored to all four corners, so it fills the canvas and would take a
        // click anywhere that nothing lies above it.
        world.LoadSceneText("""
            {"objects":[{"name":"Canvas","ui":true,"components":[{"type":"Canvas"}],"children":[
              {"name":"Under","ui":true,"node":{"anchorMin":[0,0],"anchorMax":[1,1],"size":[0,0]},"components":[{"type":"Image"},{"type":"Button"}]}]}]}
            """);
        var under = SceneObject.RootObjects[0].GetComponentInChildren<Button>()!;
        var clicksBeneath = 0;
        under.onClick.AddListener(() => clicksBeneath++);
        var ad = Loaded(SimulatedAdNetwork.CreateInterstitial(TestAdUnits.InterstitialIos));
        var events = new List<string>();
        ad.Opening += () => events.Add("opening");
        ad.Closed += () => events.Add("closed");
        ad.LeavingApplication += () => events.Add("leaving");

        ad.Show();
        world.Step();
        var view = ad.View!;
        // Showing uses up the loaded ad, so another load is needed before it can be shown again.
        Assert.False(ad.IsLoaded);
        Assert.False(view.Close.ActiveSelf);
        Assert.Equal(new Rect(0, 0, 720, 1280), view.Root.Rect!.ScreenRect);
        // The point lies away from the card, over the button beneath, so this proves that the ad
        // stops clicks across its whole area.
        world.ClickAt(30, 30);
        Assert.Equal(0, clicksBeneath);

        var card = Centre(Find(view.Root, "Card"));
        world.ClickAt(card.X, card.Y);
        world.StepSeconds(0.5f);
        Assert.True(view.Close.ActiveSelf);
        var close = Centre(view.Close);
        world.ClickAt(close.X, close.Y);

        Assert.Equal(["opening", "leaving", "closed"], events);
        Assert.False(ad.IsShowing);
        Assert.Empty(AdOverlay.Object!.Node.Children);
        // The same point now reaches the button. Without this the zero above could just mean that
        // the button never worked.
        world.ClickAt(30, 30);
        Assert.Equal(1, clicksBeneath);
    }

    [Fact]
    public void EscapeClosesTheTopmostFullScreenAdOnceItOffersItsCloseButton()
    {
        var below = Loaded(SimulatedAdNetwork.CreateRewarded(TestAdUnits.RewardedIos));
        var top = Loaded(SimulatedAdNetwork.CreateInterstitial(TestAdUnits.InterstitialIos));
        // The order of these calls decides which ad is on top: the one shown last.
        below.Show();
        top.Show();
        world.Step();

        PressEscape();
        Assert.True(top.IsShowing);
        world.StepSeconds(0.5f);
        // One press closes one ad. The rewarded ad stays open although its own close button is
        // already on offer, and needs a press of its own.
        PressEscape();
        Assert.False(top.IsShowing);
        Assert.True(below.IsShowing);
        PressEscape();
        Assert.False(below.IsShowing);

        void PressEscape()
        {
            world.Backend.Script(input => input.KeysDown.Add(Key.Escape));
            world.Step();
        }
    }

    [Fact]
    public void AnOpenFullScreenAdTakesTheKeyboardFromTheSceneBeneathUntilItCloses()
    {
        var probe = new SceneObject("Probe").AddComponent<KeyProbe>();
        var ad = Loaded(SimulatedAdNetwork.CreateInterstitial(TestAdUnits.InterstitialIos));
        ad.Show();
        world.Step();

        Press(Key.Z, Key.Space, Key.Escape);
        Assert.True(ad.IsShowing, "Escape closes nothing before the close button is offered");
        world.StepSeconds(0.5f);
        Press(Key.Escape);
        Assert.False(ad.IsShowing);
        // This covers the frame in which Escape closed the ad as well: the scene must not see the
        // key that was spent on closing.
        Assert.Empty(probe.Seen);

        Press(Key.Z);
        Assert.Equal(["down Z", "held Z", "typed q"], probe.Seen);

        void Press(params Key[] keys)
        {
            world.Backend.Script(input =>
            {
                input.KeysDown.UnionWith(keys);
                // Forgets keys held by an earlier press, so that Escape can't turn up as held in
                // the final expectation.
                input.KeysHeld.Clear();
                input.KeysHeld.UnionWith(keys);
                input.TypedText.Add('q');
            });
            world.Step();
        }
    }

    /// <summary>
    /// Polls the keyboard each frame and logs what scene code could see. For each key it writes
    /// down before held, and typed characters come last, which fixes the order in the expected
    /// list.
    /// </summary>
    private sealed class KeyProbe : Component
    {
        public List<string> Seen { get; } = [];

        protected override void EveryFrame()
        {
            foreach (var key in new[] { Key.Z, Key.Space, Key.Escape })
            {
                if (Input.KeyWentDown(key))
                {
                    Seen.Add("down " + key);
                }

                if (Input.KeyHeld(key))
                {
                    Seen.Add("held " + key);
                }
            }

            Seen.AddRange(Input.TypedText.Select(c => "typed " + c));
        }
    }

    [Fact]
    public void AnInterstitialThatIsNotLoadedShowsNothing()
    {
        var ad = SimulatedAdNetwork.CreateInterstitial(TestAdUnits.InterstitialIos);
        var opened = false;
        ad.Opening += () => opened = true;

        ad.Show();

        Assert.False(opened || ad.IsShowing);
    }

    [Fact]
    public void ARewardedAdEarnsItsRewardWhenTheCountdownEndsAndThenCloses()
    {
        var ad = Loaded(SimulatedAdNetwork.CreateRewarded(TestAdUnits.RewardedIos));
        var events = new List<string>();
        ad.UserEarnedReward += r => events.Add($"reward {r.Amount} {r.Type}");
        ad.Closed += () => events.Add("closed");

        ad.Show();
        world.Step();
        // The countdown starts at RewardedLength, which the constructor set to one second.
        Assert.Equal("Reward in 1 s", ad.View!.Status.text);
        world.StepSeconds(1);
        Assert.Equal(["reward 10 coins"], events);
        Assert.Equal("Reward earned: 10 coins", ad.View!.Status.text);
        // Another second passes with the ad left open: the reward must not be given twice, and the
        // ad must wait for the user to close it.
        world.StepSeconds(1);
        var close = Centre(ad.View!.Close);
        world.ClickAt(close.X, close.Y);

        Assert.Equal(["reward 10 coins", "closed"], events);
    }

    [Fact]
    public void ClosingARewardedAdEarlyGivesNoReward()
    {
        var ad = Loaded(SimulatedAdNetwork.CreateRewarded(TestAdUnits.RewardedIos));
        var events = new List<string>();
        ad.UserEarnedReward += _ => events.Add("reward");
        ad.Closed += () => events.Add("closed");
        ad.Show();
        world.Step();

        var skip = Centre(ad.View!.Close);
        world.ClickAt(skip.X, skip.Y);
        // Two seconds are twice the length of the ad, so a countdown that went on after closing
        // would have paid out by now.
        world.StepSeconds(2);

        Assert.Equal(["closed"], events);
    }

    [Fact]
    public void ARewardedAdThatCannotBeShownSaysWhy()
    {
        var ad = SimulatedAdNetwork.CreateRewarded(TestAdUnits.RewardedIos);
        var failures = new List<string>();
        ad.FailedToShow += failures.Add;

        // Four calls to Show give three failures: before any load, during the load, and once on
        // screen. The third call succeeds and reports nothing.
        ad.Show();
        ad.Load(new AdRequest());
        ad.Show();
        Answered();
        ad.Show();
        ad.Show();

        Assert.Equal(["The rewarded ad is not loaded.", "The rewarded ad is still loading.", "The rewarded ad is already on screen."], failures);
    }

    [Fact]
    public void TheOverlayIsKeptAcrossSceneLoadsAboveEverySceneWithoutGrowing()
    {
        var banner = Loaded(SimulatedAdNetwork.CreateBanner(TestAdUnits.BannerIos, AdSize.AnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom));
        var overlay = AdOverlay.Object!;
        world.LoadScene("Placeholder");
        world.Step();
        // The baseline is taken after one scene load, so that it holds the same scene as the count
        // after the loop and any difference is a leak.
        var roots = SceneObject.RootObjects.Count;

        for (var i = 0; i < 50; i++)
        {
            world.LoadScene("Placeholder");
            world.Step();
        }

        Assert.Same(overlay, AdOverlay.Object);
        Assert.True(banner.IsVisible);
        Assert.Single(overlay.Node.Children);
        Assert.Equal(roots, SceneObject.RootObjects.Count);
        // The comparison is strict, as a canvas with an equal sorting order wouldn't be certain to
        // stay beneath the ads.
        Assert.True(SceneObject.RootObjects.Where(r => r != overlay).SelectMany(r => r.GetComponentsInChildren<Canvas>()).All(c => c.sortingOrder < AdOverlay.SortingOrder));
    }
}
