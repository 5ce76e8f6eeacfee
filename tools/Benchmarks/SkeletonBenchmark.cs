using BenchmarkDotNet.Attributes;
using Knotless.Platform.Testing;

namespace Knotless.Benchmarks;

/// <summary>
/// One frame of Knotty, the showcase's skeletal character, in its idle loop: posing every bone from the
/// animation, and posing plus drawing its slots into the draw list. A steady loop should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBenchmark
{
    private readonly DrawList list = new();
    private TestWorld? world;
    private SkeletonAnimations? system;

    [GlobalSetup]
    public void Setup()
    {
        world = new TestWorld();
        world.LoadSceneText("""
            {"objects": [{"name": "Canvas", "ui": true, "components": [{"type": "Canvas"}, {"type": "CanvasScaler"}], "children": [
              {"name": "Knotty", "ui": true, "node": {"size": [240, 220]}, "components": [
                {"type": "SkeletonGraphic", "fields": {"skeletonData": {"asset": "knotty"}, "startingAnimation": "idle", "startingLoop": true}}]}]}]}
            """);
        world.Step(2);
        system = world.World.GetSystem<SkeletonAnimations>();
        if (system?.Count != 1)
        {
            throw new InvalidOperationException("Knotty is not animated.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world?.Dispose();

    [Benchmark]
    public void Pose() => system!.Step(1f / 60f);

    [Benchmark]
    public int PoseAndDraw()
    {
        system!.Step(1f / 60f);
        FrameDrawer.Build(world!.World, list);
        return list.Commands.Count;
    }
}
