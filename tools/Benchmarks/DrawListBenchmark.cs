using BenchmarkDotNet.Attributes;

namespace Knotless.Benchmarks;

/// <summary>
/// Building one frame's draw list for a busy board: 500 lines, 250 sprites and 50 UI elements.
/// A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmark
{
    private readonly DrawList list = new();
    private World? world;
    private HeadlessBackend? backend;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        backend = new HeadlessBackend();
        world = Engine.Start(backend);

        BusyScene.Build();
        world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Shutdown();

    [Benchmark]
    public int BuildDrawList()
    {
        FrameDrawer.Build(world!, list);
        return list.Commands.Count;
    }

    [Benchmark]
    public void FrameWithDrawList()
    {
        backend!.BuildDrawList = true;
        world!.Step(1f / 60f);
    }
}
