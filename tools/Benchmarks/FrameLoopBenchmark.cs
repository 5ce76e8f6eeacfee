using BenchmarkDotNet.Attributes;

namespace Knotless.Benchmarks;

/// <summary>One headless frame with many stepped components; a steady frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private World? world;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        world = Engine.Start(new HeadlessBackend());
        for (var i = 0; i < Components; i++)
        {
            new SceneObject("stepper " + i).AddComponent<Counter>();
        }

        // Past the first frame, every component has started.
        world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Shutdown();

    [Benchmark]
    public void OneFrame() => world!.Step(1f / 60f);

    public sealed class Counter : Component
    {
        public int frames;

        protected override void EveryFrame() => frames++;
    }
}
