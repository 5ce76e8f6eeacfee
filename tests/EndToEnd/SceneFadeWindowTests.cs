using System.Globalization;
using System.Numerics;

namespace Knotless.EndToEnd;

/// <summary>
/// A scene change in the real window: the old scene's last frame is laid over the new one and fades out,
/// the first scene appears at once, and the screenshot shows the fade as the window does (see <see cref="FadeProbe"/>).
/// </summary>
public sealed class SceneFadeWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-fade-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed record Line(int Frame, int Loads, float Opacity, bool Held, string Size);

    private Line[] Run(bool resize)
    {
        (string, string)[] environment = [(FadeProbe.Variable, folder), (FadeProbe.ResizeVariable, resize ? "1" : "0")];

        // The probe ends the run itself once the fade is over; the frame limit only bounds a run that goes wrong.
        var run = WindowRun.Start(WindowRun.ProbeDll, display.Require(), display.SoftwareGl, ["--scene", "Empty", "--frames", "2000"], environment);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        var lines = run.Output.Split('\n')
            .Where(l => l.StartsWith(FadeProbe.ReportPrefix, StringComparison.Ordinal))
            .Select(l => l[FadeProbe.ReportPrefix.Length..].Trim().Split(' '))
            .Select(f => new Line(Number(f[1]), Number(f[3]), float.Parse(f[5], CultureInfo.InvariantCulture), bool.Parse(f[7]), f[9]))
            .ToArray();
        Assert.True(lines.Length > FadeProbe.ChangeFrame + FadeProbe.FramesAfter, run.ToString());
        Assert.True(lines[^1] is { Loads: 1, Opacity: 0, Held: false }, $"the run ended before the fade did: {lines[^1]}");
        return lines;
    }

    private static int Number(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static Color Mix(Color old, Color now, float opacity) =>
        new((old.R * opacity) + (now.R * (1 - opacity)), (old.G * opacity) + (now.G * (1 - opacity)), (old.B * opacity) + (now.B * (1 - opacity)));

    private static Color Veiled => Mix(Color.White, FadeProbe.Before, FadeProbe.VeilColor.A);

    [SkippableFact]
    public void A_scene_change_fades_the_old_frame_out_over_the_new_scene_but_the_first_scene_just_appears()
    {
        var lines = Run(resize: false);

        // The first scene: no fade, and no texture kept for one.
        var first = lines.TakeWhile(l => l.Loads == 0).ToArray();
        Assert.Equal(FadeProbe.ChangeFrame + 1, first.Length);
        Assert.All(first, l => Assert.True(l is { Opacity: 0, Held: false }, l.ToString()));

        // On the change's frame the old picture covers the new one fully, then falls away to nothing, and the texture goes with it.
        var fade = lines.Skip(first.Length).TakeWhile(l => l.Opacity > 0).ToArray();
        Assert.True(fade.Length >= 3, string.Join('\n', lines.AsEnumerable()));
        Assert.True(fade[0] is { Opacity: 1, Held: true }, fade[0].ToString());
        Assert.All(fade.Zip(fade.Skip(1)), p => Assert.True(p.Second.Opacity < p.First.Opacity && p.Second.Held, $"{p.First} then {p.Second}"));
        Assert.All(lines.Skip(first.Length + fade.Length + 1), l => Assert.True(l is { Opacity: 0, Held: false }, l.ToString()));

        // The screenshots show the fade as the window does, the blended band included, the right way up.
        var change = Screenshot.Open(Path.Combine(folder, FadeProbe.ChangeShot));
        var middle = Screenshot.Open(Path.Combine(folder, FadeProbe.MiddleShot));
        var half = fade.First(l => l.Opacity is > 0.3f and < 0.7f).Opacity;
        var band = new Vector2(0.5f, (FadeProbe.Veil.Min.Y + FadeProbe.Veil.Max.Y) / 2);
        var below = new Vector2(0.5f, FadeProbe.Veil.Min.Y / 2);
        (Screenshot Shot, Vector2 At, Color Expected)[] checks =
        [
            (change, band, Veiled),
            (change, below, FadeProbe.Before),
            (middle, band, Mix(Veiled, FadeProbe.After, half)),
            (middle, below, Mix(FadeProbe.Before, FadeProbe.After, half)),
        ];
        foreach (var (shot, at, expected) in checks)
        {
            var p = shot.At(at.X, at.Y);
            Assert.True(Screenshot.Near(p, expected, 4) && p.A == 255, $"{p} at {at}, expected {expected} (opacity {half})");
        }
    }

    [SkippableFact]
    public void A_window_resized_during_a_fade_ends_the_fade_rather_than_stretch_the_old_frame()
    {
        var lines = Run(resize: true);
        var start = lines.First(l => l.Loads == 1);
        var resized = lines.First(l => l.Size != start.Size);

        // The frame before the new size was still fading; the first at the new size shows the new scene alone.
        Assert.True(lines[Array.IndexOf(lines, resized) - 1].Opacity > 0, string.Join('\n', lines.AsEnumerable()));
        Assert.True(resized is { Opacity: 0, Held: false }, resized.ToString());
        var shot = Screenshot.Open(Path.Combine(folder, FadeProbe.ResizedShot));
        Assert.Equal(resized.Size, $"{shot.Width}x{shot.Height}");
        foreach (var at in new[] { new Vector2(0.1f, 0.1f), new Vector2(0.5f, 0.75f), new Vector2(0.9f, 0.95f) })
        {
            Assert.True(Screenshot.Near(shot.At(at.X, at.Y), FadeProbe.After, 4), $"{shot.At(at.X, at.Y)} at {at}");
        }
    }
}
