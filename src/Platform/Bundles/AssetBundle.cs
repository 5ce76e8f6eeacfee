using System.IO.Compression;

namespace Knotless.Platform;

/// <summary>
/// An opened bundle file: a zip archive whose entries are assets named by their lower-case path.
/// The archive is read whole when the bundle opens, so a damaged file is refused at once; assets
/// are decoded on first load and shared by later loads.
/// </summary>
public sealed class AssetBundle : EngineObject, IAssetResolver
{
    /// <summary>Largest bundle file accepted, so a damaged or hostile file cannot exhaust memory.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    private static readonly List<WeakReference<AssetBundle>> Open = [];

    // Bundle files being read ahead of their first open, by the path they will be opened with.
    private static readonly Dictionary<string, Task<Prefetched?>> Prefetches = new(StringComparer.Ordinal);

    private Entry[] entries;
    private readonly Dictionary<string, Entry> byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<Entry>> byName = new(StringComparer.OrdinalIgnoreCase);

    // The world the bundle counts as open in until it is unloaded.
    private World? openedIn;

    private AssetBundle(string name, Entry[] entries, World? openedIn)
    {
        Name = name;
        this.entries = entries;
        this.openedIn = openedIn;
        openedIn?.CountOpenBundle(1);
        foreach (var e in entries)
        {
            byPath[e.Path] = e;
            if (!byName.TryGetValue(e.Name, out var list))
            {
                byName[e.Name] = list = [];
            }

            list.Add(e);
        }

        lock (Open)
        {
            Open.RemoveAll(w => !w.TryGetTarget(out var b) || b.IsDestroyed);
            Open.Add(new WeakReference<AssetBundle>(this));
        }
    }

    /// <summary>Opens the bundle file at <paramref name="path"/>; none when it is missing, unreadable or damaged.</summary>
    public static AssetBundle? LoadFromFile(string path) => LoadFromFile(path, Engine.World);

    /// <summary>As <see cref="LoadFromFile(string)"/> on a worker thread: the bundle counts as open in the world that asked for it.</summary>
    internal static AssetBundle? LoadFromFile(string path, World? openedIn)
    {
        var ahead = TakePrefetch(path);
        if (!File.Exists(path))
        {
            return null;
        }

        Unpacked? read;
        string? refusal;
        try
        {
            if (StillCurrent(ahead, new FileInfo(path)) is { } entries)
            {
                return new AssetBundle(Path.GetFileName(path), entries, openedIn);
            }

            // Not File.ReadAllBytes: opening a named pipe would wait for a writer, and a device never ends.
            read = BoundedFile.TryReadExactly(path, MaxFileBytes, (file, _) => Unpack(file), out refusal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Bundle file {path} could not be read: {ex.Message}");
            return null;
        }

        if (read is null)
        {
            Log.Warning($"Bundle file {path} is not opened: {refusal}.");
            return null;
        }

        return Opened(read, Path.GetFileName(path), path, openedIn);
    }

    /// <summary>
    /// Starts reading bundle files, one after another in the order given, on a worker thread (start-up does
    /// it while the window opens). The next <see cref="LoadFromFile"/> of the same path takes what was read
    /// when the file has not changed since; a file that could not be read ahead is read there again, which
    /// reports why.
    /// </summary>
    public static void Prefetch(IEnumerable<string> paths)
    {
        var queued = new List<(string Path, TaskCompletionSource<Prefetched?> Read)>();
        lock (Prefetches)
        {
            foreach (var path in paths)
            {
                if (!Prefetches.ContainsKey(path))
                {
                    var read = new TaskCompletionSource<Prefetched?>(TaskCreationOptions.RunContinuationsAsynchronously);
                    Prefetches[path] = read.Task;
                    queued.Add((path, read));
                }
            }
        }

        if (queued.Count == 0)
        {
            return;
        }

        // One thread for the lot: the files share one disk, and every thread takes a C heap arena of its own.
        // ReadAhead throws nothing.
        _ = WorkerThread.Run("Bundle reads", () =>
        {
            foreach (var (path, read) in queued)
            {
                read.SetResult(ReadAhead(path));
            }
        });
    }

    /// <summary>The read ahead of this path that no open has taken yet, if any (tests).</summary>
    internal static Task? PendingPrefetch(string path)
    {
        lock (Prefetches)
        {
            return Prefetches.GetValueOrDefault(path);
        }
    }

    private static Prefetched? ReadAhead(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }

            var read = BoundedFile.TryReadExactly(path, MaxFileBytes, (file, length) => length == info.Length ? Unpack(file) : null, out _);
            return read?.Entries is { } entries ? new Prefetched(info.Length, info.LastWriteTimeUtc, entries) : null;
        }
        catch (Exception)
        {
            // Whatever went wrong is met again, and logged, when the file is opened.
            return null;
        }
    }

    /// <summary>Any open of the path takes its read ahead, so none is held after the file has gone.</summary>
    private static Task<Prefetched?>? TakePrefetch(string path)
    {
        lock (Prefetches)
        {
            return Prefetches.Remove(path, out var pending) ? pending : null;
        }
    }

    private static Entry[]? StillCurrent(Task<Prefetched?>? ahead, FileInfo now) =>
        ahead?.GetAwaiter().GetResult() is { } read && now.Length == read.Length && now.LastWriteTimeUtc == read.WrittenUtc ? read.Entries : null;

    /// <summary>Starts opening a bundle file on a worker thread; the request's bundle is none if it failed.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        var request = new AssetBundleCreateRequest();
        var world = Engine.World;
        _ = WorkerThread.Run("Bundle open", () => OpenOnWorker(request, path, file => LoadFromFile(file, world)));
        return request;
    }

    /// <summary>
    /// The worker's part of an asynchronous open. Nothing may escape a worker thread (it would end the
    /// process), so any failure, out of memory included, finishes the request without a bundle.
    /// </summary>
    internal static void OpenOnWorker(AssetBundleCreateRequest request, string path, Func<string, AssetBundle?> open)
    {
        AssetBundle? bundle = null;
        try
        {
            bundle = open(path);
        }
        catch (Exception ex)
        {
            try
            {
                Log.Warning($"Bundle file {path} could not be opened: {ex.GetType().Name}: {ex.Message}");
            }
            catch (Exception)
            {
                // Even the log may fail when memory is gone; the request must still finish.
            }
        }
        finally
        {
            request.Finish(bundle);
        }
    }

    /// <summary>Reads a bundle from bytes (a download); <paramref name="origin"/> names it in messages.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, string bundleName, string? origin = null) =>
        LoadFromMemory(data, bundleName, origin, Engine.World);

    internal static AssetBundle? LoadFromMemory(byte[] data, string bundleName, string? origin, World? openedIn) =>
        Opened(Unpack(new MemoryStream(data, writable: false)), bundleName, origin, openedIn);

    private static AssetBundle? Opened(Unpacked read, string bundleName, string? origin, World? openedIn)
    {
        if (read.Damage is { } damage)
        {
            Log.Warning($"Bundle {origin ?? bundleName} is damaged: {damage.Message}");
            return null;
        }

        return new AssetBundle(bundleName, read.Entries!, openedIn);
    }

    /// <summary>The full lower-case paths of the bundle's assets, in the bundle's own order.</summary>
    public string[] GetAllAssetNames()
    {
        var names = new string[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            names[i] = entries[i].Path;
        }

        return names;
    }

    /// <summary>
    /// Whether the asset at <paramref name="path"/> is a plain text file: one that loads as a <see cref="TextAsset"/>
    /// from its bytes, which cannot fail, so it can be counted without being decoded.
    /// </summary>
    public bool IsText(string path) =>
        !IsDestroyed && byPath.TryGetValue(path, out var e) && AssetKinds.TryGet(e.Suffix, out var produces, out _) && produces == typeof(TextAsset);

    public bool Contains(string name) => !IsDestroyed && (byPath.ContainsKey(name) || byName.ContainsKey(name));

    public T? LoadAsset<T>(string name)
        where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset named by its full path or its file name up to the first dot, of class <paramref name="type"/>.
    /// None when absent, of another class (a template is no component), or undecodable.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type) => Find(name, type, narrow: false);

    /// <summary>Every asset of class <paramref name="type"/>, in the bundle's order.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        var list = new List<EngineObject>();
        foreach (var e in entries)
        {
            var found = Decoded(e, type, narrow: false);
            if (found is not null)
            {
                list.Add(found);
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// Closes the bundle and lets go of its file's bytes. With <paramref name="unloadAllLoadedObjects"/> every asset
    /// decoded from it is destroyed as well; otherwise those assets stay alive for whoever holds them. Later loads
    /// answer none.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var e in entries)
        {
            var asset = e.Take();
            if (unloadAllLoadedObjects && asset is not null)
            {
                AssetLifetime.Destroy(asset);
            }

            e.DropBytes();
        }

        IsDestroyed = true;
        openedIn?.CountOpenBundle(-1);
        openedIn = null;

        // Whoever still holds the closed bundle (the manager keeps its name) holds only this empty shell.
        entries = [];
        byPath.Clear();
        byName.Clear();
        lock (Open)
        {
            Open.RemoveAll(w => !w.TryGetTarget(out var b) || b == this);
        }
    }

    /// <summary>Weak handles on the file bytes the bundle holds, to check they are let go of (tests).</summary>
    internal WeakReference[] WatchBytes() => entries.Select(e => e.WatchBytes()).OfType<WeakReference>().ToArray();

    // A template's {"asset":…} references: a field typed as a component refers to a template carrying it.
    EngineObject? IAssetResolver.Find(string name, Type type) => Find(name, type, narrow: true) ?? ContentLibrary.Current.Find(name, type);

    /// <summary>Lets go of decoded assets that only the open bundles still hold, so the runtime can reclaim them.</summary>
    internal static void ReleaseUnreferencedAssets()
    {
        AssetBundle[] open;
        lock (Open)
        {
            open = Open.Select(w => w.TryGetTarget(out var b) ? b : null).Where(b => b is not null && !b.IsDestroyed).ToArray()!;
        }

        foreach (var b in open)
        {
            foreach (var e in b.entries)
            {
                e.Weaken();
            }
        }
    }

    private EngineObject? Find(string name, Type type, bool narrow)
    {
        if (IsDestroyed || string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (byPath.TryGetValue(name, out var exact))
        {
            return Decoded(exact, type, narrow);
        }

        if (!byName.TryGetValue(name, out var candidates))
        {
            return null;
        }

        foreach (var e in candidates)
        {
            var found = Decoded(e, type, narrow);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private EngineObject? Decoded(Entry e, Type type, bool narrow)
    {
        if (!AssetKinds.TryGet(e.Suffix, out var produces, out var load) ||
            !(narrow ? AssetKinds.Answers(produces, type) : AssetKinds.MayBe(produces, type)))
        {
            return null;
        }

        var asset = e.Get(this, load);
        return narrow ? AssetKinds.Narrow(asset, type) : AssetKinds.OfClass(asset, type);
    }

    /// <summary>
    /// The archive read straight from the open file, so the whole file is never held beside the assets' own
    /// bytes. A damaged archive is kept, to be reported once the file's own checks have passed, as it was when
    /// the file was read into memory first.
    /// </summary>
    private static Unpacked Unpack(Stream file)
    {
        try
        {
            return new Unpacked(ReadEntries(file), null);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            return new Unpacked(null, ex);
        }
    }

    private sealed record Unpacked(Entry[]? Entries, Exception? Damage);

    private static Entry[] ReadEntries(Stream data)
    {
        using var archive = new ZipArchive(data, ZipArchiveMode.Read, leaveOpen: true);
        var result = new List<Entry>(archive.Entries.Count);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        long total = 0;
        foreach (var z in archive.Entries)
        {
            if (z.FullName.EndsWith('/'))
            {
                continue;
            }

            if (!BundlePaths.TryNormalize(z.FullName, out var path, out var error))
            {
                throw new InvalidDataException(error);
            }

            if (!seen.Add(path))
            {
                throw new InvalidDataException($"the asset path \"{path}\" occurs twice");
            }

            total += z.Length;
            if (z.Length > MaxFileBytes || total > MaxFileBytes)
            {
                throw new InvalidDataException("the bundle unpacks to more than " + MaxFileBytes + " bytes");
            }

            var bytes = new byte[z.Length];
            using (var s = z.Open())
            {
                s.ReadExactly(bytes);
                if (s.ReadByte() >= 0)
                {
                    throw new InvalidDataException($"the asset \"{path}\" is longer than its entry says");
                }
            }

            if (System.IO.Hashing.Crc32.HashToUInt32(bytes) != z.Crc32)
            {
                throw new InvalidDataException($"the bytes of \"{path}\" are damaged");
            }

            var shortName = BundlePaths.ShortName(path);
            var displayName = string.Equals(z.Comment, shortName, StringComparison.OrdinalIgnoreCase) ? z.Comment : shortName;
            result.Add(new Entry(path, displayName, AssetKinds.Split(path).Suffix, bytes));
        }

        return result.ToArray();
    }

    private sealed record Prefetched(long Length, DateTime WrittenUtc, Entry[] Entries);

    private sealed class Entry(string path, string name, string suffix, byte[] bytes)
    {
        private byte[]? bytes = bytes;
        private EngineObject? asset;
        private WeakReference<EngineObject>? released;
        private bool failed;

        public string Path { get; } = path;

        /// <summary>The file name up to its first dot, in the letter case the author gave it.</summary>
        public string Name { get; } = name;

        public string Suffix { get; } = suffix;

        public EngineObject? Get(AssetBundle owner, Func<AssetSource, EngineObject> load)
        {
            if (asset is not null && !asset.IsDestroyed)
            {
                return asset;
            }

            if (released is not null && released.TryGetTarget(out var kept) && !kept.IsDestroyed)
            {
                asset = kept;
                released = null;
                return asset;
            }

            var data = bytes;
            if (failed || data is null)
            {
                return null;
            }

            try
            {
                var loaded = load(new AssetSource(Name, $"{owner.Name}:{Path}", data, owner));
                loaded.Name = Name;
                asset = loaded;
                return asset;
            }
            catch (Exception ex)
            {
                // A broken asset is reported once; the bundle's other assets stay usable.
                failed = true;
                Log.Error($"The asset \"{Path}\" of the assetboundle \"{owner.Name}\" could not be read: {ex.Message}");
                return null;
            }
        }

        public EngineObject? Take()
        {
            var a = asset;
            asset = null;
            if (a is null && released is not null && released.TryGetTarget(out var kept))
            {
                a = kept;
            }

            released = null;
            return a;
        }

        public WeakReference? WatchBytes() => bytes is null ? null : new WeakReference(bytes);

        public void DropBytes() => bytes = null;

        public void Weaken()
        {
            if (asset is not null)
            {
                released = new WeakReference<EngineObject>(asset);
                asset = null;
            }
        }
    }
}
