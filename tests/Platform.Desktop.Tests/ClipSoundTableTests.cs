/*
 * Checks that ClipSoundTable does not keep its clips alive, yet unloads the sound of each one that
 * goes. The unload callback adds to a list, which shows what was unloaded and how often. A
 * collection by itself unloads nothing; that waits for ReleaseCollected.
 */
using System.Runtime.CompilerServices;

namespace Knotless.Platform.Desktop.Tests;

public class ClipSoundTableTests
{
    private readonly List<int> unloaded = [];

    [Fact]
    public void A_clip_nothing_holds_is_freed_and_its_sound_unloaded_on_the_next_frame()
    {
        var table = new ClipSoundTable<int>(unloaded.Add);
        var held = new AudioClip("held", 1f);
        table.Add(held, 1);
        AddUnheld(table, 2);

        Collect();
        Assert.Empty(unloaded);
        table.ReleaseCollected();

        Assert.Equal([2], unloaded);
        Assert.True(table.TryGet(held, out var sound));
        Assert.Equal(1, sound);
        GC.KeepAlive(held);
    }

    [Fact]
    public void A_released_clip_is_unloaded_at_once_and_only_once()
    {
        var table = new ClipSoundTable<int>(unloaded.Add);
        var clip = new AudioClip("c", 1f);
        table.Add(clip, 7);

        Assert.True(table.Remove(clip));
        Assert.False(table.Remove(clip));
        Assert.False(table.TryGet(clip, out _));
        clip = null;
        Collect();
        table.ReleaseCollected();

        Assert.Equal([7], unloaded);
    }

    [Fact]
    public void Clearing_unloads_everything_and_later_collections_add_nothing()
    {
        var table = new ClipSoundTable<int>(unloaded.Add);
        var clip = new AudioClip("c", 1f);
        table.Add(clip, 3);
        AddUnheld(table, 4);

        table.Clear();
        Collect();
        table.ReleaseCollected();

        Assert.Equal([3], unloaded.Where(u => u == 3));
        // Zero is accepted because the clip may be collected before Clear gets to it; two would be
        // a double unload.
        Assert.True(unloaded.Count(u => u == 4) <= 1);
        GC.KeepAlive(clip);
    }

    /// <summary>
    /// Not inlined, so that no leftover reference in the test's own frame keeps the new clip alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddUnheld(ClipSoundTable<int> table, int sound) => table.Add(new AudioClip("gone", 1f), sound);

    private static void Collect()
    {
        // An object with a finalizer is freed only by a collection after the finalizer has run, so
        // one round is not enough.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
