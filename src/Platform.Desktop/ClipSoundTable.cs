using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Knotless.Platform.Desktop;

/// <summary>
/// What the sound card prepared for each clip, held only as long as the clip itself lives: the table does not keep
/// a clip alive, so unloading unused assets can free it. When a clip is collected its native sound is queued and
/// unloaded on the main thread at the next <see cref="ReleaseCollected"/>.
/// </summary>
internal sealed class ClipSoundTable<TNative>(Action<TNative> unload)
    where TNative : struct
{
    private readonly ConditionalWeakTable<AudioClip, Holder> table = [];
    private readonly ConcurrentQueue<TNative> collected = new();
    private volatile bool closed;

    public bool TryGet(AudioClip clip, out TNative native)
    {
        if (table.TryGetValue(clip, out var holder))
        {
            native = holder.Native;
            return true;
        }

        native = default;
        return false;
    }

    public void Add(AudioClip clip, TNative native) => table.AddOrUpdate(clip, new Holder(this, native));

    /// <summary>Unloads the clip's native sound now (the clip was destroyed or released).</summary>
    public bool Remove(AudioClip clip)
    {
        if (!table.TryGetValue(clip, out var holder))
        {
            return false;
        }

        table.Remove(clip);
        holder.Disarm();
        unload(holder.Native);
        return true;
    }

    /// <summary>Once a frame on the main thread: unloads the sounds of clips the runtime has collected. Allocates nothing.</summary>
    public void ReleaseCollected()
    {
        while (collected.TryDequeue(out var native))
        {
            unload(native);
        }
    }

    /// <summary>Unloads everything, before the sound card closes.</summary>
    public void Clear()
    {
        closed = true;
        foreach (var (_, holder) in table)
        {
            holder.Disarm();
            unload(holder.Native);
        }

        table.Clear();
        ReleaseCollected();
    }

    private sealed class Holder(ClipSoundTable<TNative> owner, TNative native)
    {
        private int armed = 1;

        public TNative Native { get; } = native;

        public void Disarm()
        {
            Volatile.Write(ref armed, 0);
            GC.SuppressFinalize(this);
        }

        // Runs on the finalizer thread, where the sound card must not be touched: the sound is handed to the main thread.
        ~Holder()
        {
            if (Interlocked.Exchange(ref armed, 0) == 1 && !owner.closed)
            {
                owner.collected.Enqueue(Native);
            }
        }
    }
}
