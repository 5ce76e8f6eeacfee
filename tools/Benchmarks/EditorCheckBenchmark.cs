using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game;
using Knotless.Platform.Testing;

namespace Knotless.Benchmarks;

/// <summary>
/// The editor's crossing check (what every save attempt runs first) in the real editor scene on a grid
/// drawing of 300 joined lines, none crossing, so every ordered pair is tested. Should allocate nothing
/// once its buffers have grown.
/// </summary>
[MemoryDiagnoser]
public class EditorCheckBenchmark
{
    private TestWorld? world;
    private MapEditor? editor;

    [Params(300)]
    public int Lines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new TestWorld();
        world.LoadScene("LevelEditor");
        world.Step();
        editor = SceneObject.RootObjects.Select(o => o.GetComponent<MapEditor>()).OfType<MapEditor>().Single();

        var k = 2;
        while (2 * k * (k - 1) < Lines)
        {
            k++;
        }

        var grid = new SceneObject[k, k];
        for (var r = 0; r < k; r++)
        {
            for (var c = 0; c < k; c++)
            {
                grid[r, c] = editor.CreatePoint(new Vector2(-2.5f + (c * 5f / (k - 1)), -2.5f + (r * 5f / (k - 1))), $"g_{r}_{c}");
            }
        }

        for (var r = 0; r < k && editor.lineRenderers.Count < Lines; r++)
        {
            for (var c = 0; c < k && editor.lineRenderers.Count < Lines; c++)
            {
                if (c + 1 < k)
                {
                    editor.AddJoinedLine(grid[r, c], grid[r, c + 1]);
                }

                if (r + 1 < k && editor.lineRenderers.Count < Lines)
                {
                    editor.AddJoinedLine(grid[r, c], grid[r + 1, c]);
                }
            }
        }

        world.Step();
        Check();
        if (editor.lineRenderers.Count != Lines || editor.intersected)
        {
            throw new InvalidOperationException("the grid should have its lines and no crossing");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world?.Dispose();

    [Benchmark]
    public void Check() => editor!.CheckIntersect();
}
