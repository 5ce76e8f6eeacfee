using System.Globalization;
using System.Numerics;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.EndToEnd;

/// <summary>
/// The ads demo in the real window, driven by scripted clicks: the simulated network's banner strip at the
/// bottom, an interstitial over the scene that swallows a click meant for a button beneath it, and a rewarded
/// ad whose reward reaches the scene's callback once its countdown has run.
/// </summary>
public sealed class AdsWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private const string SceneName = "AdsDemo";

    // Late enough for the network's start and preloads (0.3 s each) to have been answered.
    private const int ClickFrame = 60;

    private static readonly Color Background = Color.FromBytes(0x1E, 0x24, 0x30);
    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 0.94f);

    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-ads-").FullName;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "Content");

    private static Color OverBackground(Color c) => Color.Lerp(Background, c with { A = 1 }, c.A);

    /// <summary>The centres of the scene's buttons on a screen of this size (pixels, y up), laid out headless.</summary>
    private static Dictionary<string, Vector2> Buttons(int width, int height)
    {
        using var w = Headless.Open(Content);
        w.Backend.ScreenWidth = width;
        w.Backend.ScreenHeight = height;
        w.LoadScene(SceneName);
        w.Step();
        var canvas = SceneObject.FindWithTag(UIManager.CanvasTag)!;
        return canvas.GetComponentsInChildren<Button>().ToDictionary(b => b.Name, b => b.Owner.Rect!.ScreenRect.Center);
    }

    private (Screenshot Shot, WindowRun Run) Run(int frames, params (int Frame, string Button)[] clicks) => Run(frames, [], clicks);

    private (Screenshot Shot, WindowRun Run) Run(int frames, string[] options, params (int Frame, string Button)[] clicks)
    {
        const int Width = 540, Height = 960;
        var at = Buttons(Width, Height);
        var list = string.Join(';', clicks.Select(c =>
            string.Create(CultureInfo.InvariantCulture, $"{c.Frame}@{at[c.Button].X / Width:0.####},{at[c.Button].Y / Height:0.####}")));
        var path = Path.Combine(folder, $"ads-{frames}.png");
        var run = WindowRun.Start(WindowRun.GameDll, display.Require(), display.SoftwareGl,
            ["--scene", SceneName, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--clicks", list,
            "--screenshot", path, "--data", Path.Combine(folder, "data"), .. options]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        return (Screenshot.Open(path), run);
    }

    [SkippableFact]
    public void The_banner_is_a_strip_across_the_bottom_of_the_window_above_the_scene()
    {
        var (shot, run) = Run(ClickFrame + 60, (ClickFrame, "BannerButton"));

        Assert.Contains("BannerAd alias=banner loaded", run.Output);

        // The strip's ink is close to the scene's own background, so it shows by its badge on the left and its
        // accent line along its top edge from one side of the window to the other; above it the scene is plain.
        Assert.True(shot.CountDifferent(0, 0, 0.3f, 0.08f, Background) > 500, "no badge at the bottom left");
        Assert.True(shot.CountDifferent(0, 0.07f, 0.02f, 0.095f, Background) > 5, "no accent line at the left edge");
        Assert.True(shot.CountDifferent(0.98f, 0.07f, 1, 0.095f, Background) > 5, "no accent line at the right edge");
        Assert.True(shot.CountDifferent(0, 0.1f, 1, 0.2f, Background) == 0, "something above the banner");
    }

    [SkippableFact]
    public void An_interstitial_covers_the_scene_and_a_click_meant_for_a_button_beneath_does_nothing()
    {
        var (shot, run) = Run(ClickFrame + 50, (ClickFrame, "InterstitialButton"), (ClickFrame + 25, "BannerButton"));

        Assert.Contains("InterstitialAd alias=passlevel opened", run.Output);
        Assert.DoesNotContain("BannerAd", run.Output);
        Assert.True(Screenshot.Near(shot.At(0.03f, 0.5f), OverBackground(Backdrop)), $"{shot.At(0.03f, 0.5f)} beside the card");
        Assert.False(Screenshot.Near(shot.At(0.5f, 0.5f), OverBackground(Backdrop)), "no card in the middle");
    }

    [SkippableFact]
    public void A_rewarded_ad_counts_down_and_its_reward_reaches_the_scene()
    {
        // A short countdown, so the run need not last for the default five seconds whatever the frame rate.
        var (shot, run) = Run(ClickFrame + 60, ["--ad-countdown", "0.4"], (ClickFrame, "RewardButton"));

        var output = run.Output;
        Assert.Contains("RewardedAd alias=reward opened", output);
        Assert.Contains("HandleRewardedAdRewarded event received for 10 coins", output);
        Assert.Contains("AdsDemo: Rewards earned: 10", output);
        Assert.True(Screenshot.Near(shot.At(0.03f, 0.5f), OverBackground(Backdrop)), $"{shot.At(0.03f, 0.5f)} beside the card");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
