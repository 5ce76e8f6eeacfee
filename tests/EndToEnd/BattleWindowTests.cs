using System.Globalization;
using System.Numerics;
using Game;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.EndToEnd;

/// <summary>
/// Level 1 played in the real window with scripted clicks (--level 1 --clicks …). Where the points and
/// lines should be is worked out by the same battle scene laid out headless at the screenshot's size.
/// </summary>
public sealed class BattleWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private const int FirstClick = 30;
    private const int SwapFrames = 90;
    private static readonly Color PointFill = Color.FromBytes(0xF5, 0xF5, 0xF0);
    private static readonly Color Crossing = Color.FromBytes(0xE0, 0x3C, 0x3C);
    private static readonly Color Clean = Color.FromBytes(0x3C, 0xC8, 0x5A);
    private static readonly Color PanelFill = Color.FromBytes(0x26, 0x2C, 0x3A);

    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-battle-").FullName;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "Content");

    private Screenshot Play(string name, int frames, IReadOnlyList<Vector2>? clicksAt = null)
    {
        var path = Path.Combine(folder, name + ".png");
        List<string> args = ["--level", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", path, "--data", Path.Combine(folder, "data")];
        if (clicksAt is not null)
        {
            args.AddRange(["--clicks", Clicks(clicksAt)]);
        }

        var run = WindowRun.Start(WindowRun.GameDll, display.Require(), display.SoftwareGl, [.. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        return Screenshot.Open(path);
    }

    /// <summary>Two clicks a few frames apart per swap, then time for the points to arrive.</summary>
    private static string Clicks(IReadOnlyList<Vector2> fractions)
    {
        var items = new List<string>();
        for (var i = 0; i < fractions.Count; i++)
        {
            var frame = FirstClick + ((i / 2) * SwapFrames) + ((i % 2) * 6);
            items.Add(string.Create(CultureInfo.InvariantCulture, $"{frame}@{fractions[i].X:0.#####},{fractions[i].Y:0.#####}"));
        }

        return string.Join(';', items);
    }

    private static int FramesFor(int clicks) => FirstClick + (((clicks / 2) + 1) * SwapFrames);

    [SkippableFact]
    public void A_swap_exchanges_two_points_and_the_line_colours_follow_the_crossings()
    {
        var before = Play("before", 5);
        int a, b;
        Vector2[] clicks;

        // Laid out around the runs, not across them: other tests take their turn at the engine meanwhile.
        using (var planned = new Board(before.Width, before.Height))
        {
            planned.AssertDrawn(before);
            (a, b) = planned.SolvingSwaps()[0];
            clicks = [planned.ScreenFraction(a), planned.ScreenFraction(b)];
        }

        var after = Play("after", FramesFor(2), clicks);

        using var board = new Board(after.Width, after.Height);
        var crossingBefore = board.CrossingLines();
        board.Swap(a, b);
        Assert.NotEqual(crossingBefore, board.CrossingLines());
        board.AssertDrawn(after);
    }

    [SkippableFact]
    public void Playing_the_known_solution_wins_and_pops_the_win_form()
    {
        var start = Play("start", 2);
        var clicks = new List<Vector2>();
        List<(int A, int B)> swaps;
        using (var planned = new Board(start.Width, start.Height))
        {
            swaps = planned.SolvingSwaps();
            foreach (var (a, b) in swaps)
            {
                clicks.Add(planned.ScreenFraction(a));
                clicks.Add(planned.ScreenFraction(b));
                planned.Swap(a, b);
            }
        }

        // The last swap, the win form's delay, and a moment for it to show.
        var solved = Play("solved", FramesFor(clicks.Count) + 90, clicks);

        // The same start laid out again and played the same way, for where the window should show things.
        using var board = new Board(solved.Width, solved.Height);
        foreach (var (a, b) in swaps)
        {
            board.Swap(a, b);
        }

        Assert.Empty(board.CrossingLines());

        // Under the form's dark mask every line still reads green, none red; the form hides most
        // of the board, so the clear spots beside it are checked and every line is scanned for red.
        var panel = board.WinPanel();
        var greenSpots = 0;
        foreach (var spot in board.LineSpots().Where(s => !panel.Contains(s)))
        {
            var p = Pixel(solved, spot).Value;
            Assert.True(p.G > p.R + 20, $"{Pixel(solved, spot)} should be a clean line");
            greenSpots++;
        }

        Assert.True(greenSpots >= 1, "no line could be checked beside the win form");
        foreach (var spot in board.LineSamples().Where(s => !panel.Contains(s)))
        {
            Assert.False(Pixel(solved, spot).Near(Masked(Crossing), 20), $"{Pixel(solved, spot)}: a crossing colour on a solved board");
        }

        var inside = new Vector2(panel.X + (panel.Width * 0.06f), panel.Center.Y);
        Assert.True(Pixel(solved, inside).Near(PanelFill), $"{Pixel(solved, inside)} inside the win form at {inside}");
        Assert.True(solved.CountDifferentPixels(panel, PanelFill) > 300, "the win form's text");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static PixelAt Pixel(Screenshot shot, Vector2 screen) => new(shot, screen);

    /// <summary>A colour as seen through the win form's mask.</summary>
    private static Color Masked(Color c)
    {
        var m = UIMaskManager.ImPenetrableColor;
        return Color.Lerp(c, m with { A = 1 }, m.A);
    }

    /// <summary>
    /// The battle scene laid out headless at the window's size from the same built bundles, so its points
    /// and lines are where the window draws them; swaps are made by moving the points' nodes.
    /// </summary>
    private sealed class Board : IDisposable
    {
        private readonly TestWorld world;
        private readonly Battle battle;
        private readonly Vector3[] home;

        public Board(int width, int height)
        {
            world = Headless.Open(Content);
            world.Backend.ScreenWidth = width;
            world.Backend.ScreenHeight = height;
            AppInfo.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
            AssetBoundleManager.GetInstance().LoadAssetBoundle(Battle.LevelsBundle);
            world.LoadScene("BattleScene");
            world.Step();
            Assert.Empty(world.Errors);
            battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();

            var text = File.ReadAllText(Path.Combine(Content, "levels", "1.json"));
            home = LevelLayout.From(Level.FromJson(text)!, CultureInfo.InvariantCulture).Endpoints.Select(e => new Vector3(e, 0)).ToArray();
        }

        private Vector2 Screen(Vector3 world)
        {
            var s = Camera.Main!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        public Vector2 ScreenFraction(int point)
        {
            var c = ((UIRect)battle.points[point].Node).ScreenRect.Center;
            return new Vector2(c.X / world.Backend.ScreenWidth, c.Y / world.Backend.ScreenHeight);
        }

        /// <summary>Each point in turn brought home by swapping it with whichever point stands there.</summary>
        public List<(int A, int B)> SolvingSwaps()
        {
            var at = battle.points.Select(p => p.Node.Position).ToArray();
            var swaps = new List<(int, int)>();
            for (var i = 0; i < at.Length; i++)
            {
                if (at[i] == home[i])
                {
                    continue;
                }

                var j = Array.IndexOf(at, home[i]);
                swaps.Add((i, j));
                (at[i], at[j]) = (at[j], at[i]);
            }

            Assert.NotEmpty(swaps);
            return swaps;
        }

        public void Swap(int a, int b)
        {
            var (na, nb) = (battle.points[a].Node, battle.points[b].Node);
            (na.Position, nb.Position) = (nb.Position, na.Position);
        }

        public HashSet<int> CrossingLines()
        {
            battle.CalculateLines();
            return battle.lines.Select((l, i) => (l, i)).Where(x => battle.intersectLines.Contains(x.l)).Select(x => x.i).ToHashSet();
        }

        public Rect WinPanel()
        {
            battle.PopWin();

            // The panel grows in; measured once it has its full size.
            world.StepSeconds(0.5f);
            var form = SceneObject.FindWithTag("_UICanvas")!.Node.FindChild("WinForm(Clone)")!;
            return ((UIRect)form.FindChild("Panel")!).ScreenRect;
        }

        /// <summary>Points along every line, in screen pixels.</summary>
        public List<Vector2> LineSamples() =>
            battle.lines.SelectMany(l => Enumerable.Range(1, 19).Select(k => Vector2.Lerp(Screen(l.lstart.Position), Screen(l.lend.Position), k / 20f))).ToList();

        /// <summary>A clear spot on each line that has one, in screen pixels.</summary>
        public List<Vector2> LineSpots()
        {
            var centres = battle.points.Select(p => Screen(p.Node.Position)).ToArray();
            var segments = battle.lines.Select(l => (A: Screen(l.lstart.Position), B: Screen(l.lend.Position))).ToArray();
            return Enumerable.Range(0, segments.Length).Select(i => ClearSpot(segments, centres, i)).OfType<Vector2>().ToList();
        }

        /// <summary>Every point where the board puts it, and every line in the colour of its crossing state.</summary>
        public void AssertDrawn(Screenshot shot)
        {
            var centres = battle.points.Select(p => Screen(p.Node.Position)).ToArray();
            foreach (var c in centres)
            {
                Assert.True(Pixel(shot, c).Near(PointFill), $"{Pixel(shot, c)}: a point at {c}");
            }

            var crossing = CrossingLines();
            var segments = battle.lines.Select(l => (A: Screen(l.lstart.Position), B: Screen(l.lend.Position))).ToArray();
            var checkedLines = 0;
            for (var i = 0; i < segments.Length; i++)
            {
                if (ClearSpot(segments, centres, i) is not { } spot)
                {
                    continue;
                }

                var colour = crossing.Contains(i) ? Crossing : Clean;
                Assert.True(Pixel(shot, spot).Near(colour, 45), $"{Pixel(shot, spot)}: line {i} should be {(crossing.Contains(i) ? "crossing" : "clean")}");
                checkedLines++;
            }

            Assert.True(checkedLines >= segments.Length - 2, $"only {checkedLines} of {segments.Length} lines could be checked");
        }

        /// <summary>A spot on line i well away from every other line and every point, or null.</summary>
        private static Vector2? ClearSpot((Vector2 A, Vector2 B)[] segments, Vector2[] points, int i)
        {
            Vector2? best = null;
            var bestClearance = 14f;
            for (var t = 0.2f; t <= 0.8f; t += 0.05f)
            {
                var p = Vector2.Lerp(segments[i].A, segments[i].B, t);
                var clearance = points.Min(c => Vector2.Distance(p, c)) - 30f;
                for (var k = 0; k < segments.Length; k++)
                {
                    if (k != i)
                    {
                        clearance = MathF.Min(clearance, DistanceToSegment(p, segments[k].A, segments[k].B));
                    }
                }

                if (clearance > bestClearance)
                {
                    bestClearance = clearance;
                    best = p;
                }
            }

            return best;
        }

        private static float DistanceToSegment(Vector2 x, Vector2 p, Vector2 q)
        {
            var d = q - p;
            var t = Math.Clamp(Vector2.Dot(x - p, d) / d.LengthSquared(), 0f, 1f);
            return Vector2.Distance(x, p + (t * d));
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>A screenshot pixel at a screen position (pixels, y up).</summary>
    private readonly record struct PixelAt(Screenshot Shot, Vector2 Screen)
    {
        public BigGustave.Pixel Value => Shot.At(Screen.X / Shot.Width, Screen.Y / Shot.Height);

        public bool Near(Color c, int tolerance = 12) => Screenshot.Near(Value, c, tolerance);

        public override string ToString() => $"{Value} at {Screen}";
    }
}
