/*
 * Indexes the content folder by file name, then decodes files on demand and caches the results by
 * file path. Find searches the index by name, while LoadAtPath lists one folder afresh; both test
 * a file's kind before decoding, load through LoadFile and narrow the result to the wanted class.
 * LoadFile tries the strong cache, then the weak one, then the decoder, which receives this
 * library as resolver and so can call back into Find. The index is built once, so Find and
 * FindFile see new files only after Reload.
 */
namespace Knotless.Platform;

/// <summary>The built-in content beside the executable: scenes, templates, materials, sprites and resources.</summary>
public sealed class ContentLibrary : IAssetResolver
{
    private static ContentLibrary? current;

    /// <summary>
    /// Keys are case-sensitive names up to the first dot: "help.json" and "forms/help.txt" share
    /// the key "help".
    /// </summary>
    private readonly Dictionary<string, List<string>> filesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject> loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Weak references left by ReleaseUnreferenced; LoadFile moves a surviving asset back to the
    /// strong cache.
    /// </summary>
    private readonly Dictionary<string, WeakReference<EngineObject>> released = new(StringComparer.Ordinal);

    private ContentLibrary(string root)
    {
        Root = root;
        if (Directory.Exists(root))
        {
            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
            // The file system promises no order, and the first match wins, so sorting makes the
            // choice among files of one name repeatable.
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var (name, _) = AssetKinds.Split(file);
                if (!filesByName.TryGetValue(name, out var list))
                {
                    filesByName[name] = list = [];
                }

                list.Add(file);
            }
        }
    }

    public string Root { get; }

    /// <summary>Assets loaded from the folder and held now.</summary>
    public int CachedCount => loaded.Count;

    /// <summary>The library of <see cref="AppInfo.ContentPath"/>; rebuilt when that path changes.</summary>
    public static ContentLibrary Current
    {
        get
        {
            var root = AppInfo.ContentPath;
            // A changed path brings a new library with empty caches, so its files are decoded
            // anew.
            if (current is null || current.Root != root)
            {
                current = new ContentLibrary(root);
            }

            return current;
        }
    }

    /// <summary>Forgets loaded assets and rescans the folder (tests, the editor after writing files).</summary>
    public static void Reload() => current = null;

    /// <summary>The path of the file called <paramref name="name"/> with this kind, or null.</summary>
    public string? FindFile(string name, string suffix)
    {
        if (!filesByName.TryGetValue(name, out var files))
        {
            return null;
        }

        foreach (var f in files)
        {
            if (string.Equals(AssetKinds.Split(f).Suffix, suffix, StringComparison.OrdinalIgnoreCase))
            {
                return f;
            }
        }

        return null;
    }

    public EngineObject? Find(string name, Type type)
    {
        if (!filesByName.TryGetValue(name, out var files))
        {
            return null;
        }

        foreach (var file in files)
        {
            var suffix = AssetKinds.Split(file).Suffix;
            if (!AssetKinds.TryGet(suffix, out var produces, out var load) || !AssetKinds.Answers(produces, type))
            {
                continue;
            }

            var asset = LoadFile(file, load);
            var narrowed = AssetKinds.Narrow(asset, type);
            // A template lacking the wanted component narrows to null, and the search goes on to
            // the next file.
            if (narrowed is not null)
            {
                return narrowed;
            }
        }

        return null;
    }

    /// <summary>Loads the asset at a path relative to the content root, given without its extension.</summary>
    public EngineObject? LoadAtPath(string relativePath, Type type)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var rootFull = Path.GetFullPath(Root);
        // The trailing separator matters: with root "/app/content", "../content2/a" becomes
        // "/app/content2/a", which a bare prefix test would accept. The root itself is refused
        // too.
        if (!full.StartsWith(rootFull.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        var dir = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            return null;
        }

        var files = Directory.GetFiles(dir);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var (fname, suffix) = AssetKinds.Split(file);
            if (fname != name || !AssetKinds.TryGet(suffix, out var produces, out var load) || !AssetKinds.Answers(produces, type))
            {
                continue;
            }

            var narrowed = AssetKinds.Narrow(LoadFile(file, load), type);
            if (narrowed is not null)
            {
                return narrowed;
            }
        }

        return null;
    }

    /// <summary>Holds loaded assets only weakly from now on, so those nothing else references can be reclaimed.</summary>
    public void ReleaseUnreferenced()
    {
        // Assets still in use must stay reachable here, or the next load would create a second
        // instance.
        foreach (var (file, asset) in loaded)
        {
            released[file] = new WeakReference<EngineObject>(asset);
        }

        loaded.Clear();
    }

    private EngineObject LoadFile(string file, Func<AssetSource, EngineObject> load)
    {
        // A destroyed asset counts as absent and is decoded again.
        if (loaded.TryGetValue(file, out var asset) && !asset.IsDestroyed)
        {
            return asset;
        }

        // Remove drops the entry even when its target is collected or destroyed, and loading then
        // falls through to the decoder.
        if (released.Remove(file, out var weak) && weak.TryGetTarget(out var kept) && !kept.IsDestroyed)
        {
            loaded[file] = kept;
            return kept;
        }

        var (name, _) = AssetKinds.Split(file);
        try
        {
            asset = load(new AssetSource(name, file, () => File.OpenRead(file), this));
        }
        catch (AssetFileException)
        {
            // Passed on unwrapped, so a failure in a nested asset keeps its own message.
            throw;
        }
        catch (Exception ex)
        {
            // Resources.Load catches only this type, so other decoding errors must be converted to
            // it.
            throw new AssetFileException($"{file}: {ex.Message}", ex);
        }

        // The file name replaces any name the decoder gave.
        asset.Name = name;
        loaded[file] = asset;
        return asset;
    }
}
