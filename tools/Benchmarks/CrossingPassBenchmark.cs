using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Game;
using Knotless.BundleBuilder;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.Benchmarks;

/// <summary>
/// The crossing pass of the real battle scene on a grid drawing of the given number of lines, solved (no line
/// crosses, so the all-pairs pass tests every pair) or from the seeded start (tangled).
/// <list type="bullet">
/// <item><see cref="AllPairs"/>: the all-pairs pass over flat arrays, the yardstick (a tight loop of the same test).</item>
/// <item><see cref="Sweep"/>: the sweep that replaces it, on the same arrays.</item>
/// <item><see cref="BoardBefore"/>: the board's frame work as it was (read positions, all pairs, refill the set, redraw).</item>
/// <item><see cref="BoardPass"/>: the board's frame work now, with every point moved (a whole pass).</item>
/// <item><see cref="SwapFrame"/>: one frame of a swap now: two points move, <c>CalculateLines</c> and <c>UpdateLines</c>.</item>
/// <item><see cref="RestingFrame"/>: a frame in which nothing moves: the marks are kept and the set is only checked.</item>
/// </list>
/// Every one should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CrossingPassBenchmark
{
    private TestWorld? world;
    private Battle? battle;
    private Vector2[] starts = [];
    private Vector2[] ends = [];
    private bool[] marks = [];
    private readonly CrossingSweep sweep = new();
    private Point? a;
    private Point? b;
    private Vector3 aHome;
    private Vector3 bHome;
    private int frame;

    [Params(50, 300, 1000, 3000)]
    public int Lines { get; set; }

    [Params(false, true)]
    public bool Tangled { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        world = new TestWorld();
        var text = Grid(Lines);
        BundleFile.Write(Path.Combine(AppInfo.StreamingAssetsPath, Battle.LevelsBundle), [new BundleEntry("assets/levels/1.json", Encoding.UTF8.GetBytes(text))]);
        AssetBoundleManager.GetInstance().LoadAssetBoundle(Battle.LevelsBundle);
        world.LoadScene("BattleScene");
        battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        world.Step();
        if (battle.lines.Count != Lines || battle.BuildError is not null)
        {
            throw new InvalidOperationException($"Board not built: {battle.BuildError}");
        }

        if (!Tangled)
        {
            // Put every point back on its own endpoint: the solved drawing.
            var layout = LevelLayout.From(Level.FromJson(text)!, System.Globalization.CultureInfo.CurrentCulture);
            for (var i = 0; i < battle.points.Count; i++)
            {
                battle.points[i].Node.Position = new Vector3(layout.Endpoints[i], 0);
            }
        }

        starts = new Vector2[Lines];
        ends = new Vector2[Lines];
        marks = new bool[Lines];
        for (var i = 0; i < Lines; i++)
        {
            var line = battle.lines[i];
            starts[i] = new Vector2(line.lstart.Position.X, line.lstart.Position.Y);
            ends[i] = new Vector2(line.lend.Position.X, line.lend.Position.Y);
        }

        (a, b) = (battle.points[battle.points.Count / 3], battle.points[(2 * battle.points.Count) / 3]);
        (aHome, bHome) = (a.Node.Position, b.Node.Position);
        battle.CalculateLines();
        battle.UpdateLines();
    }

    [GlobalCleanup]
    public void Cleanup() => world?.Dispose();

    [Benchmark(Baseline = true)]
    public void AllPairs() => BoardGeometry.MarkCrossings(starts, ends, marks);

    [Benchmark]
    public void Sweep() => sweep.Mark(starts, ends, marks);

    [Benchmark]
    public void BoardBefore()
    {
        var b = battle!;
        b.intersectLines.Clear();
        for (var i = 0; i < b.lines.Count; i++)
        {
            var s = b.lines[i].lstart.Position;
            var e = b.lines[i].lend.Position;
            starts[i] = new Vector2(s.X, s.Y);
            ends[i] = new Vector2(e.X, e.Y);
        }

        BoardGeometry.MarkCrossings(starts, ends, marks);
        for (var i = 0; i < b.lines.Count; i++)
        {
            if (marks[i])
            {
                b.intersectLines.Add(b.lines[i]);
            }
        }

        foreach (var line in b.lines)
        {
            if (!b.lrDic.TryGetValue(line, out var lr) || !lr.IsAlive())
            {
                continue;
            }

            lr.PositionCount = 2;
            lr.SetPosition(0, line.lstart.Position);
            lr.SetPosition(1, line.lend.Position);
            var mat = b.intersectLines.Contains(line) ? b.intersectLineMat : b.normalLineMat;
            if (lr.material != mat)
            {
                lr.material = mat;
            }
        }
    }

    [Benchmark]
    public void BoardPass()
    {
        // The board's own node moves a hair, so every world position changes and nothing can be kept.
        battle!.Node.Position = new Vector3((frame++ & 1) * 1e-3f, 0, 0);
        battle.CalculateLines();
        battle.UpdateLines();
    }

    [Benchmark]
    public void SwapFrame()
    {
        // Two points step towards each other's places and back, as a swap's tween moves them.
        var t = ((frame++ % 20) + 1) / 21f;
        a!.Node.Position = Vector3.Lerp(aHome, bHome, t);
        b!.Node.Position = Vector3.Lerp(bHome, aHome, t);
        battle!.CalculateLines();
        battle.UpdateLines();
    }

    [Benchmark]
    public void RestingFrame()
    {
        battle!.CalculateLines();
        battle.UpdateLines();
    }

    /// <summary>Horizontal and vertical neighbours of a square grid, first <paramref name="lines"/> of them.</summary>
    private static string Grid(int lines)
    {
        var k = 2;
        while (2 * k * (k - 1) < lines)
        {
            k++;
        }

        var step = 4.6f / (k - 1);
        var segments = new List<List<PointVector>>();
        for (var r = 0; r < k && segments.Count < lines; r++)
        {
            for (var c = 0; c < k && segments.Count < lines; c++)
            {
                if (c + 1 < k)
                {
                    segments.Add([At(r, c), At(r, c + 1)]);
                }

                if (r + 1 < k && segments.Count < lines)
                {
                    segments.Add([At(r, c), At(r + 1, c)]);
                }
            }
        }

        return new Level { points = segments }.ToJson();

        PointVector At(int r, int c) => new(-2.3f + (c * step), -2.3f + (r * step));
    }
}
