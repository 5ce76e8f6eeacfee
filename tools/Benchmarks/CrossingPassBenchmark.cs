using System.Text;
using BenchmarkDotNet.Attributes;
using Game;
using Knotless.BundleBuilder;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.Benchmarks;

/// <summary>
/// One crossing pass and redraw of the real battle scene (the per-frame work while points move), on a
/// grid drawing of the given number of lines. Solved: no line crosses, so every pair is tested.
/// Shuffled: the seeded start, where pairs of known crossing lines are skipped. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CrossingPassBenchmark
{
    private TestWorld? world;
    private Battle? battle;

    [Params(50, 300, 1000)]
    public int Lines { get; set; }

    [Params(true, false)]
    public bool Shuffled { get; set; }

    [GlobalSetup]
    public void Setup()
    {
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

        if (!Shuffled)
        {
            // Put every point back on its own endpoint: the solved drawing.
            var layout = LevelLayout.From(Level.FromJson(text)!, System.Globalization.CultureInfo.CurrentCulture);
            for (var i = 0; i < battle.points.Count; i++)
            {
                battle.points[i].Node.Position = new System.Numerics.Vector3(layout.Endpoints[i], 0);
            }
        }

        Pass();
    }

    [GlobalCleanup]
    public void Cleanup() => world?.Dispose();

    [Benchmark]
    public void Pass()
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
