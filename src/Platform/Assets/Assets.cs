using System.Text;

namespace Knotless.Platform;

/// <summary>A scene, template or asset file that cannot be read; the message names the file and the item.</summary>
public sealed class AssetFileException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A text file shipped as an asset (level files, tables).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Text { get; }

    public byte[] Bytes => Encoding.UTF8.GetBytes(Text);
}

/// <summary>Finds assets that scene and template files refer to by name.</summary>
public interface IAssetResolver
{
    /// <summary>The asset called <paramref name="name"/> whose class is <paramref name="type"/> (or a template whose root carries such a component).</summary>
    EngineObject? Find(string name, Type type);
}

/// <summary>One file to decode into an asset.</summary>
public sealed class AssetSource(string name, string path, Func<Stream> open, IAssetResolver resolver)
{
    /// <summary>The file name up to its first dot.</summary>
    public string Name { get; } = name;

    /// <summary>Where the file came from, for messages.</summary>
    public string Path { get; } = path;

    public IAssetResolver Resolver { get; } = resolver;

    public Stream Open() => open();

    public string ReadText()
    {
        using var s = Open();
        using var reader = new StreamReader(s, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public byte[] ReadBytes()
    {
        using var s = Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}

/// <summary>
/// How each kind of file becomes an asset, keyed by what follows the first dot of the file name
/// ("template.json", "json", "wav"…). Subsystems register their own kinds.
/// </summary>
public static class AssetKinds
{
    private static readonly Dictionary<string, (Type Type, Func<AssetSource, EngineObject> Load)> Kinds =
        new(StringComparer.OrdinalIgnoreCase);

    static AssetKinds()
    {
        Register("json", typeof(TextAsset), s => new TextAsset(s.Name, s.ReadText()));
        Register("txt", typeof(TextAsset), s => new TextAsset(s.Name, s.ReadText()));
        Register("template.json", typeof(SceneObject), s => SceneFiles.ReadTemplate(s));
        Register(SettingsAsset.Suffix, typeof(SettingsAsset), s => SceneFiles.ReadSettings(s));
        Register(BundlePaths.ManifestSuffix, typeof(AssetBundleManifest), s => AssetBundleManifest.Parse(s.ReadText(), s.Path));
        Register("wav", typeof(AudioClip), s => WavDecoder.Decode(s.Name, s.ReadBytes()));
        Register("ogg", typeof(AudioClip), s => OggDecoder.Decode(s.Name, s.ReadBytes()));
        Register("material.json", typeof(Material), Material.Load);
        Register("sprite.json", typeof(Sprite), Sprite.Load);
        Register("png", typeof(Sprite), Sprite.LoadPng);
        Register(AnimationClipFile.Suffix, typeof(AnimationClip), AnimationClipFile.Read);
        Register(SkeletonFile.Suffix, typeof(SkeletonData), SkeletonFile.Read);
    }

    public static void Register(string suffix, Type produces, Func<AssetSource, EngineObject> load)
    {
        lock (Kinds)
        {
            Kinds[suffix] = (produces, load);
        }
    }

    /// <summary>Splits "name.kind.ext" into its name and its kind.</summary>
    public static (string Name, string Suffix) Split(string fileName)
    {
        var f = System.IO.Path.GetFileName(fileName);
        var dot = f.IndexOf('.', 1);
        return dot < 0 ? (f, "") : (f[..dot], f[(dot + 1)..]);
    }

    public static bool TryGet(string suffix, out Type produces, out Func<AssetSource, EngineObject> load)
    {
        lock (Kinds)
        {
            if (Kinds.TryGetValue(suffix, out var k))
            {
                produces = k.Type;
                load = k.Load;
                return true;
            }
        }

        produces = typeof(EngineObject);
        load = null!;
        return false;
    }

    /// <summary>
    /// Whether an asset of <paramref name="produced"/> can answer a file reference of class <paramref name="wanted"/>:
    /// a field typed as a component refers to a template whose root carries one.
    /// </summary>
    public static bool Answers(Type produced, Type wanted) =>
        MayBe(produced, wanted) || (produced == typeof(SceneObject) && typeof(Component).IsAssignableFrom(wanted));

    /// <summary>Whether an asset of <paramref name="produced"/> may be of class <paramref name="wanted"/> (the ordinary class test, before decoding).</summary>
    public static bool MayBe(Type produced, Type wanted) => wanted.IsAssignableFrom(produced) || produced.IsAssignableFrom(wanted);

    /// <summary>The ordinary class test of typed loads: an asset of another class counts as none.</summary>
    public static EngineObject? OfClass(EngineObject? asset, Type wanted) => asset is not null && wanted.IsInstanceOfType(asset) ? asset : null;

    /// <summary>Narrows an asset found for a file reference to the requested class; a template answers for the component on its root.</summary>
    public static EngineObject? Narrow(EngineObject? asset, Type wanted)
    {
        if (asset is null || wanted.IsInstanceOfType(asset))
        {
            return asset;
        }

        if (asset is SceneObject so && typeof(Component).IsAssignableFrom(wanted))
        {
            return so.GetComponent(wanted);
        }

        return null;
    }
}

/// <summary>The built-in content beside the executable: scenes, templates, materials, sprites and resources.</summary>
public sealed class ContentLibrary : IAssetResolver
{
    private static ContentLibrary? current;

    private readonly Dictionary<string, List<string>> filesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WeakReference<EngineObject>> released = new(StringComparer.Ordinal);

    private ContentLibrary(string root)
    {
        Root = root;
        if (Directory.Exists(root))
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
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

        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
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
        foreach (var (file, asset) in loaded)
        {
            released[file] = new WeakReference<EngineObject>(asset);
        }

        loaded.Clear();
    }

    private EngineObject LoadFile(string file, Func<AssetSource, EngineObject> load)
    {
        if (loaded.TryGetValue(file, out var asset) && !asset.IsDestroyed)
        {
            return asset;
        }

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
            throw;
        }
        catch (Exception ex)
        {
            throw new AssetFileException($"{file}: {ex.Message}", ex);
        }

        asset.Name = name;
        loaded[file] = asset;
        return asset;
    }
}
