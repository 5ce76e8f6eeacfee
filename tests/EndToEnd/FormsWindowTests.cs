using System.Globalization;
using System.Numerics;
using Knotless.App;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.EndToEnd;

/// <summary>
/// The forms demo in the real window, driven by scripted clicks: its button pops the translucent pop-up
/// form over a faint grey mask, the mask swallows a click on the button beneath it, and the form's close
/// button closes it after its out-animation, taking the mask with it.
/// </summary>
public sealed class FormsWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private const string SceneName = "FormsDemo";
    private const int OpenFrame = 10;

    // The looks authored in the scene and the pop-up form's template: the game's background, its primary
    // button (the sprite's fill under the button's resting tint) and its panel.
    private static readonly Color Background = Color.FromBytes(0x1E, 0x24, 0x30);
    private static readonly Color OpenFill = Color.FromBytes(0x4A, 0x90, 0xE2) * new Color(0.9f, 0.9f, 0.9f);
    private static readonly Color PanelFill = Color.FromBytes(0x26, 0x2C, 0x3A);
    private static readonly Color CloseFill = OpenFill;

    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-forms-").FullName;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "Content");

    private static Color Masked(Color c)
    {
        var m = UIMaskManager.TransLucencyColor;
        return Color.Lerp(c, m with { A = 1 }, m.A);
    }

    /// <summary>Where the scene's parts are on a screen of this size (pixels, y up), laid out headless from the same content.</summary>
    private static Layout Measure(int width, int height)
    {
        using var w = Headless.Open(Content);
        AppInfo.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        w.Backend.ScreenWidth = width;
        w.Backend.ScreenHeight = height;
        w.LoadScene(SceneName);
        w.Step();
        var canvas = SceneObject.FindWithTag(UIManager.CanvasTag)!;
        var open = Rect(canvas, "OpenButton");
        var form = UIManager.GetInstance().PopForm("popupform")!;
        w.StepSeconds(1);
        Assert.Empty(w.Errors);
        var outLength = form.Owner.GetComponentsInChildren<InOutAnimation>().Max(a => a.outAni?.Length ?? 0);
        return new Layout(width, height, open, Rect(form.Owner, "Panel"), Rect(form.Owner, "CloseButton"), outLength);
    }

    private static Rect Rect(SceneObject root, string name) => NodeHelper.FindTheChildNode(root, name)!.Owner.Rect!.ScreenRect;

    /// <summary>Runs the scene with clicks at the centres of the named parts, and shoots the last frame.</summary>
    private (Screenshot Shot, Layout Layout) Run(int frames, params (int Frame, string Part)[] clicks)
    {
        var planned = Measure(540, 960);
        var list = string.Join(';', clicks.Select(c =>
        {
            var p = planned.Centre(c.Part);
            return string.Create(CultureInfo.InvariantCulture, $"{c.Frame}@{p.X / planned.Width:0.####},{p.Y / planned.Height:0.####}");
        }));
        var path = Path.Combine(folder, $"forms-{frames}.png");
        var run = WindowRun.Start(WindowRun.GameDll, display.Require(), display.SoftwareGl,
            "--scene", SceneName, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--clicks", list,
            "--screenshot", path, "--data", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        var shot = Screenshot.Open(path);
        return (shot, Measure(shot.Width, shot.Height));
    }

    [SkippableFact]
    public void The_button_pops_the_form_on_top_of_a_faint_grey_mask_over_the_scene()
    {
        var (shot, at) = Run(70, (OpenFrame, "open"));

        Assert.True(shot.Near(at.SceneOnly, Masked(Background)), shot.Describe(at.SceneOnly));
        Assert.False(shot.Near(at.SceneOnly, Background), "the scene is not dimmed by the mask");
        Assert.True(shot.Near(at.Inside(at.Open), Masked(OpenFill)), shot.Describe(at.Inside(at.Open)));
        Assert.True(shot.Near(at.Inside(at.Panel), PanelFill), shot.Describe(at.Inside(at.Panel)));
        Assert.True(shot.Near(at.Inside(at.Close), CloseFill), shot.Describe(at.Inside(at.Close)));
    }

    [SkippableFact]
    public void A_click_beneath_the_mask_does_nothing_and_the_close_button_takes_the_form_and_the_mask_away()
    {
        // Had the second click reached the button, a second form and the mask would still be up at the end.
        var (shot, at) = Run(140, (OpenFrame, "open"), (70, "open"), (90, "close"));

        Assert.True(shot.Near(at.SceneOnly, Background), shot.Describe(at.SceneOnly));
        Assert.True(shot.Near(at.Inside(at.Open), OpenFill), shot.Describe(at.Inside(at.Open)));
        Assert.True(shot.Near(at.Inside(at.Panel), Background), shot.Describe(at.Inside(at.Panel)));
    }

    [SkippableFact]
    public void The_form_and_its_mask_stay_while_the_out_animation_runs()
    {
        // The shot is of the frame whose release closes the form. The animation steps in that frame too, by at
        // most the longest frame the window lets pass, so however slow the machine, no more than half of the
        // 0.2 s out-animation has run: the form is still at least half opaque and at least 0.8 of its size.
        // A shot one frame later could show it fully faded after two slow frames.
        var (shot, at) = Run(71, (OpenFrame, "open"), (70, "close"));
        Assert.True(GameRunner.MaxFrameTime <= at.OutLength / 2, $"out-animation of {at.OutLength} s");

        // The close button is read rather than the panel: the panel's dark fill, half faded over the mask, is
        // only a few units from the masked background, a margin another GL's blending can eat. The spot is a
        // tenth of the way from the button's centre to the panel's, so inside the button at any scale from 0.8 to 1.
        Assert.True(shot.Near(at.SceneOnly, Masked(Background)), shot.Describe(at.SceneOnly));
        var button = Vector2.Lerp(at.Close.Center, at.Panel.Center, 0.1f);
        Assert.True(Far(shot, button, Masked(Background)), "the form is already gone: " + shot.Describe(button));
    }

    /// <summary>Clearly unlike <paramref name="c"/>: the blue button at half opacity stands some 60 units off the masked background in blue.</summary>
    private static bool Far(Screenshot shot, Vector2 screen, Color c)
    {
        var p = shot.At(screen.X / shot.Width, screen.Y / shot.Height);
        return Math.Abs(p.R - (c.R * 255)) + Math.Abs(p.G - (c.G * 255)) + Math.Abs(p.B - (c.B * 255)) > 40;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed record Layout(int Width, int Height, Rect Open, Rect Panel, Rect Close, float OutLength)
    {
        /// <summary>A point of the scene's background that no button, text or form covers.</summary>
        public Vector2 SceneOnly => new(Width * 0.06f, Height * 0.5f);

        public Vector2 Centre(string part) => part == "open" ? Open.Center : Close.Center;

        /// <summary>Inside the rect near its left edge, clear of its centred label.</summary>
        public Vector2 Inside(Rect r) => new(r.X + (r.Width * 0.08f), r.Center.Y);
    }
}

internal static class ScreenshotPixels
{
    public static bool Near(this Screenshot shot, Vector2 screen, Color c) => Screenshot.Near(shot.At(screen.X / shot.Width, screen.Y / shot.Height), c);

    public static string Describe(this Screenshot shot, Vector2 screen) => $"{shot.At(screen.X / shot.Width, screen.Y / shot.Height)} at {screen}";
}
