namespace Knotless.Platform;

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
