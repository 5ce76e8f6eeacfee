/*
 * Checks that LoadGarbage collects once, on the third frame after a world is first watched and
 * again after a scene load. FrameDrawn stands for one drawn frame and returns true on the frame
 * that collects. A temporary content folder with one empty scene is enough to trigger a load.
 */
using Knotless.Platform.Testing;

namespace Knotless.Platform.Desktop.Tests;

public sealed class LoadGarbageTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("knotless-load-garbage-").FullName;

    [Fact]
    public void One_collection_follows_the_start_and_each_scene_load_after_a_few_frames()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Empty.scene.json"), """{"objects":[]}""");
        using var test = new TestWorld(content);
        var garbage = new LoadGarbage();
        bool[] Frames(int n) => [.. Enumerable.Range(0, n).Select(_ => garbage.FrameDrawn())];

        garbage.Watch(test.World);
        Assert.Equal([false, false, true, false, false], Frames(5));

        // Watching the same world again is no new start.
        garbage.Watch(test.World);
        Assert.Equal([false, false, false, false], Frames(4));

        // Taken after the start's collection, so that one cannot account for the rise checked
        // below.
        var before = GC.CollectionCount(GC.MaxGeneration);
        test.LoadScene("Empty");
        Assert.Equal([false, false, true, false], Frames(4));
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > before);
    }

    public void Dispose() => Directory.Delete(content, recursive: true);
}
