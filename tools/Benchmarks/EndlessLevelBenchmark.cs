using BenchmarkDotNet.Attributes;
using Game;

namespace Knotless.Benchmarks;

/// <summary>
/// Making one endless level from its seed, as the level pages do when the player asks for one. It must
/// feel instant: well under a 100 ms frame budget at 60 points. Several seeds, since some need more tries.
/// </summary>
[MemoryDiagnoser]
public class EndlessLevelBenchmark
{
    [Params(12, 30, 60)]
    public int Points { get; set; }

    [Params(1, 77, 123456)]
    public int Seed { get; set; }

    [Benchmark]
    public Level Make() => EndlessLevel.Make(Points, Seed);
}
