using System.Globalization;
using Game;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.EndToEnd;

/// <summary>
/// Level 1 in the real window: played with the keyboard alone (--keys), the status line, and the
/// colour-blind lines. The key script is worked out on the same scene run headless.
/// </summary>
public sealed class PlayWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private const int FirstKey = 30;
    private const int KeyGap = 4;
    private const int SwapFrames = 75;

    private static readonly Color Crossing = Color.FromBytes(0xE0, 0x3C, 0x3C);
    private static readonly Color ColourBlindCrossing = Color.FromBytes(0xFF, 0xB3, 0x47);
    private static readonly Color ColourBlindClean = Color.FromBytes(0x2F, 0x6F, 0xD6);

    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-play-").FullName;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "Content");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Screenshot Play(string name, int frames, string? keys = null)
    {
        var path = Path.Combine(folder, name + ".png");
        List<string> args = ["--level", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", path, "--data", Path.Combine(folder, "data")];
        if (keys is not null)
        {
            args.AddRange(["--keys", keys]);
        }

        var run = WindowRun.Start(WindowRun.GameDll, display.Require(), display.SoftwareGl, [.. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        return Screenshot.Open(path);
    }

    private static int Count(Screenshot shot, Color c, int tolerance = 30) => Count(shot, p => Screenshot.Near(p, c, tolerance));

    /// <summary>Samples of the board's area that pass <paramref name="test"/>.</summary>
    private static int Count(Screenshot shot, Func<BigGustave.Pixel, bool> test)
    {
        var count = 0;
        for (var y = 0.15f; y < 0.85f; y += 0.002f)
        {
            for (var x = 0.02f; x < 0.98f; x += 0.004f)
            {
                count += test(shot.At(x, y)) ? 1 : 0;
            }
        }

        return count;
    }

    [SkippableFact]
    public void A_level_is_solved_with_the_keyboard_alone_and_the_status_line_is_drawn()
    {
        var (script, lastFrame) = KeyScript();
        var start = Play("start", 5);
        Assert.True(Count(start, Crossing) > 50, "the start has crossing lines");
        Assert.True(start.CountDifferent(0.1f, 0.855f, 0.9f, 0.895f, Color.FromBytes(0x1E, 0x24, 0x30)) > 200, "the status line's text");

        // The win form may already be up, its dark mask dimming the lines: judged by hue, not exact colour
        // (red, dimmed or not, has its green and blue alike; the orange hint ring and the yellow point do not).
        var solved = Play("solved", lastFrame + SwapFrames, script);
        Assert.Equal(0, Count(solved, p => p.R > p.G + 25 && p.R > p.B + 25 && Math.Abs(p.G - p.B) < 20));
        Assert.True(Count(solved, p => p.G > p.R + 20 && p.G > p.B + 15) > 50, "clean lines");
    }

    [SkippableFact]
    public void Colour_blind_lines_differ_from_clean_ones_in_brightness_and_hue()
    {
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", PlayerRecords.FileName), """{"ColourBlind":true,"Levels":{}}""");
        var shot = Play("colourblind", 5);

        Assert.Equal(0, Count(shot, Crossing));
        Assert.True(Count(shot, ColourBlindCrossing) > 30, "dashed orange crossing lines");
        Assert.True(Count(shot, ColourBlindClean) > 30, "blue clean lines");
        Assert.True(Luma(ColourBlindCrossing) > Luma(ColourBlindClean) + 0.25f);

        static float Luma(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
    }

    /// <summary>
    /// Space shows the focus; for each hint, arrows walk the focus to each of its two points and Enter taps
    /// it. The headless run checks that the script solves the level.
    /// </summary>
    private static (string Script, int LastFrame) KeyScript()
    {
        using var world = Headless.Open(Content);
        AppInfo.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        AssetBoundleManager.GetInstance().LoadAssetBoundle(Battle.LevelsBundle);
        world.LoadScene("BattleScene");
        world.Step();
        var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        var play = battle.GetComponent<BoardPlay>()!;
        var keys = battle.GetComponent<BoardKeys>()!;
        var items = new List<string>();
        var frame = FirstKey;

        void Press(Key key, int wait = KeyGap)
        {
            world.PressKey(key);
            items.Add(string.Create(CultureInfo.InvariantCulture, $"{frame}@{key}"));
            frame += wait;
        }

        Press(Key.Space);
        while (!battle.gameEnd && items.Count < 400)
        {
            var (a, b) = play.arrangement!.Hint()!.Value;
            foreach (var target in new[] { a, b })
            {
                for (var steps = 0; keys.focused != target && steps < 20; steps++)
                {
                    var to = battle.points[target].Node.Position - battle.points[keys.focused].Node.Position;
                    Press(MathF.Abs(to.X) > MathF.Abs(to.Y) ? (to.X > 0 ? Key.Right : Key.Left) : (to.Y > 0 ? Key.Up : Key.Down));
                }

                Assert.Equal(target, keys.focused);
                Press(Key.Enter, target == b ? SwapFrames : KeyGap);
            }

            world.StepSeconds(battle.movePointsTime + 0.1f);
        }

        Assert.True(battle.gameEnd);
        return (string.Join(';', items), frame - SwapFrames);
    }
}
