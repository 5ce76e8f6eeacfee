using System.Collections;

namespace TOOLS;

/// <summary>
/// Opens asset bundles from the streaming assets folder by name, keeps them open for the run, and loads
/// assets out of them, optionally keeping each in a per-bundle asset cache. Failures are logged and answered with none.
/// </summary>
public class AssetBoundleManager : SingletonGroupMB<AssetBoundleManager>
{
    public const string ToolsBundleName = "toolsassets";

    internal AssetBundleManifest? abManifest;
    internal readonly Dictionary<string, AssetBundle?> assetBoundleCache = new(StringComparer.Ordinal);

    // Asset caches in the order their bundle names were added: the cache-only lookup searches in that order.
    internal readonly Dictionary<string, Dictionary<string, EngineObject>> assetHtCache = new(StringComparer.Ordinal);
    private readonly List<Dictionary<string, EngineObject>> assetHtOrder = [];

    public AssetBundleManifest? Manifest => abManifest;

    /// <summary>The manifest bundle that was missing or could not be read, or null while none has failed.</summary>
    public string? FailedManifestPath { get; private set; }

    /// <summary>Whether the bundle of this name was opened and is open now.</summary>
    public bool IsBundleOpen(string abName) => assetBoundleCache.TryGetValue(abName, out var ab) && ab.IsAlive();

    /// <summary>Opens the bundle file <paramref name="abName"/> of the streaming assets folder, once per name.</summary>
    public void LoadAssetBoundle(string? abName, LoadABCompleteDelegate? handler = null)
    {
        if (string.IsNullOrEmpty(abName))
        {
            Log.Error("The name of assetboundle is NULL or EMPTY!");
            return;
        }

        if (assetBoundleCache.ContainsKey(abName))
        {
            return;
        }

        var ab = BundlePaths.IsPlainBundleName(abName) ? AssetBundle.LoadFromFile(BundlePath(abName)) : null;
        if (ab is null)
        {
            Log.Error("The assetboundle named " + abName + " is NULL!");
        }

        assetBoundleCache[abName] = ab;
        handler?.Invoke(ab);
    }

    public T? LoadAsset<T>(string? abName, string? assetName, bool isCache)
        where T : EngineObject
    {
        if (string.IsNullOrEmpty(abName) || string.IsNullOrEmpty(assetName))
        {
            Log.Error("AbName or/and AssetName is NULL or EMPTY!");
            return null;
        }

        var cache = AssetCacheOf(abName);
        if (cache.TryGetValue(assetName, out var cached))
        {
            return cached as T;
        }

        if (!assetBoundleCache.TryGetValue(abName, out var ab))
        {
            Log.Error("The assetboundle named \"" + abName + "\" is not loaded!");
            return null;
        }

        var result = EngineObject.IsNone(ab) ? null : ab.LoadAsset<T>(assetName);
        if (result.IsAlive())
        {
            if (isCache)
            {
                cache[assetName] = result;
            }
        }
        else
        {
            Log.Error("The asset named \"" + assetName + "\" is NULL!");
        }

        return result;
    }

    public EngineObject? LoadAsset(string? abName, string? assetName, bool isCache) => LoadAsset<EngineObject>(abName, assetName, isCache);

    /// <summary>Finds an asset that an earlier load cached, in any bundle; no bundle is read.</summary>
    public T? LoadAsset<T>(string? assetName)
        where T : EngineObject
    {
        if (assetName is not null)
        {
            foreach (var cache in assetHtOrder)
            {
                if (cache.TryGetValue(assetName, out var found))
                {
                    return found as T;
                }
            }
        }

        Log.Error("The asset named \"" + assetName + "\" is not loaded!");
        return null;
    }

    public EngineObject? LoadAsset(string? assetName) => LoadAsset<EngineObject>(assetName);

    /// <summary>Every asset of class T in the bundle, in the bundle's order; cached under its file name when asked.</summary>
    public T[]? LoadAssets<T>(string? abName, bool isCache)
        where T : EngineObject
    {
        var ab = BulkSource(abName, out var cache);
        if (ab is null || cache is null)
        {
            return null;
        }

        var result = new List<T>();
        foreach (var path in ab.GetAllAssetNames())
        {
            var shortName = BundlePaths.ShortName(path);
            if (shortName.Length == 0)
            {
                continue;
            }

            // By full path: two assets of one bundle may share a file name.
            var asset = ab.LoadAsset<T>(path);
            if (asset.IsAlive())
            {
                if (isCache)
                {
                    // The first of two same-named assets keeps the name.
                    cache.TryAdd(shortName, asset);
                }

                result.Add(asset);
            }
        }

        return result.ToArray();
    }

    /// <summary>Every bundle <paramref name="abName"/> depends on, directly or through others.</summary>
    public string[]? GetDependencies(string? abName)
    {
        if (abManifest is null || string.IsNullOrEmpty(abName))
        {
            Log.Error("The assetboundle named " + abName + " is NULL or EMPTY");
            return null;
        }

        return abManifest.GetAllDependencies(abName);
    }

    /// <summary>The name of the platform's bundle folder and of its manifest bundle.</summary>
    public static string GetPlatformName() => AppInfo.Platform switch
    {
        RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor => "Windows",
        RuntimePlatform.IPhonePlayer => "IPhone",
        RuntimePlatform.Android => "Android",

        // The desktop players other than Windows need names too, or their manifest is never found.
        RuntimePlatform.LinuxPlayer => "Linux",
        RuntimePlatform.OSXPlayer => "OSX",
        _ => "",
    };

    /// <summary>A URL-style location of the platform's bundle folder.</summary>
    public static string GetWWWPath() => AppInfo.Platform switch
    {
        RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor or RuntimePlatform.LinuxPlayer or RuntimePlatform.OSXPlayer =>
            "file://" + AppInfo.StreamingAssetsPath + "/" + GetPlatformName(),
        RuntimePlatform.IPhonePlayer => AppInfo.PersistentDataPath + "/" + GetPlatformName() + "/Raw/",
        RuntimePlatform.Android => "jar:file://" + AppInfo.PersistentDataPath + "/" + GetPlatformName(),
        _ => "",
    };

    /// <summary>Start-up: the manifest, then "toolsassets" opened with all its templates cached, then <paramref name="action"/>.</summary>
    public void InitToolsAsset(Action? action)
    {
        StartRoutine(LoadManifestFile(() => LoadAssetBoundle(ToolsBundleName, ab =>
        {
            // Without the tools bundle start-up goes on; forms then log their own misses.
            if (ab.IsAlive())
            {
                LoadAssets<SceneObject>(ab.Name, true);
            }

            action?.Invoke();
        })));
    }

    /// <summary>Fetches the platform's manifest bundle and keeps its manifest.</summary>
    public IEnumerator LoadManifestFile(Action? action)
    {
        var platformName = GetPlatformName();
        using var request = new BundleWebRequest(AppInfo.StreamingAssetsPath + "/" + platformName);
        yield return request.Send();
        if (request.DownloadProgress < 1f)
        {
            yield break;
        }

        var ab = request.GetBundle();
        if (ab is null)
        {
            FailedManifestPath = AppInfo.StreamingAssetsPath + "/" + platformName;
            Log.Error("The AssetBundleManifest named " + platformName + " is NULL!");
            yield break;
        }

        abManifest = ab.LoadAsset(BundlePaths.ManifestAssetName, typeof(EngineObject)) as AssetBundleManifest;

        // Only the manifest is kept: its bundle, which nothing else can reach, is closed and the manifest stays.
        ab.Unload(false);
        action?.Invoke();
    }

    /// <summary>Opens a bundle file of the streaming assets folder without blocking the frame.</summary>
    public IEnumerator LoadAssetBoundleAsync(string? abName, LoadABCompleteDelegate? handler = null)
    {
        if (string.IsNullOrEmpty(abName))
        {
            Log.Error("The name of assetboundle is NULL or EMPTY!");
            yield break;
        }

        if (assetBoundleCache.ContainsKey(abName))
        {
            yield break;
        }

        AssetBundle? ab = null;
        if (BundlePaths.IsPlainBundleName(abName))
        {
            // Disposed with the routine: an open that finishes after its routine was stopped is closed again.
            using var request = AssetBundle.LoadFromFileAsync(BundlePath(abName));
            yield return request;
            ab = request.Bundle;
        }

        if (ab is null)
        {
            Log.Error("The assetboundle named " + abName + " is NULL!");
        }

        // A second open of the same name that finished meanwhile keeps the first bundle.
        if (assetBoundleCache.TryGetValue(abName, out var first) && first.IsAlive())
        {
            if (ab is not null && !ReferenceEquals(ab, first))
            {
                ab.Unload(false);
            }

            ab = first;
        }
        else
        {
            assetBoundleCache[abName] = ab;
        }

        handler?.Invoke(ab);
    }

    /// <summary>Fetches a bundle from a location; the handler owns it: it is not entered into the manager's caches.</summary>
    public IEnumerator LoadAssetBundleWebRequest(string? url, string? abName, LoadABCompleteDelegate? handler = null)
    {
        using var request = new BundleWebRequest(url ?? "");
        yield return request.Send();
        if (request.DownloadProgress < 1f)
        {
            yield break;
        }

        var ab = request.GetBundle();
        if (ab.IsAlive())
        {
            handler?.Invoke(ab);
        }
        else
        {
            Log.Error("The assetboundle named " + abName + " is NULL! URL = \"" + url + "\"");
        }
    }

    /// <summary>Drops the bundle's assets from its asset cache and closes it; the name stays known, so it is not opened again.</summary>
    public void UnloadAsset(string? abName, bool unloadAllLoadedObjects)
    {
        if (abName is null || !assetBoundleCache.TryGetValue(abName, out var ab) || !assetHtCache.TryGetValue(abName, out var cache) ||
            EngineObject.IsNone(ab))
        {
            return;
        }

        foreach (var path in ab.GetAllAssetNames())
        {
            var shortName = BundlePaths.ShortName(path);
            if (shortName.Length > 0)
            {
                cache.Remove(shortName);
            }
        }

        ab.Unload(unloadAllLoadedObjects);
    }

    public void UnloadAssets(string[]? abNames, bool unloadAllLoadedObjects, bool unloadUnused)
    {
        try
        {
            foreach (var name in abNames ?? [])
            {
                UnloadAsset(name, unloadAllLoadedObjects);
            }
        }
        finally
        {
            if (unloadUnused)
            {
                Resources.UnloadUnusedAssets();
            }

            GC.Collect();
        }
    }

    private static string BundlePath(string abName) => AppInfo.StreamingAssetsPath + "/" + abName;

    /// <summary>
    /// How many text assets the bundle holds, as <see cref="LoadAssets{T}"/> of <see cref="TextAsset"/> without
    /// caching would count them, with the same messages; text files are counted without being decoded, so a
    /// count does not leave every text of the bundle decoded in it.
    /// </summary>
    public int CountTextAssets(string? abName)
    {
        var ab = BulkSource(abName, out _);
        if (ab is null)
        {
            return 0;
        }

        var count = 0;
        foreach (var path in ab.GetAllAssetNames())
        {
            if (BundlePaths.ShortName(path).Length > 0 && (ab.IsText(path) || ab.LoadAsset<TextAsset>(path).IsAlive()))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The open bundle a bulk load reads, or none (logged) when the name is empty or the bundle not open.</summary>
    private AssetBundle? BulkSource(string? abName, out Dictionary<string, EngineObject>? cache)
    {
        cache = null;
        if (string.IsNullOrEmpty(abName))
        {
            Log.Error("AbName is NULL or EMPTY!");
            return null;
        }

        var known = assetBoundleCache.TryGetValue(abName, out var ab);
        if (!known)
        {
            Log.Error("The assetboundle named \"" + abName + "\" is not loaded!");
        }

        cache = AssetCacheOf(abName);
        return known && !EngineObject.IsNone(ab) ? ab : null;
    }

    private Dictionary<string, EngineObject> AssetCacheOf(string abName)
    {
        if (!assetHtCache.TryGetValue(abName, out var cache))
        {
            cache = new Dictionary<string, EngineObject>(StringComparer.Ordinal);
            assetHtCache[abName] = cache;
            assetHtOrder.Add(cache);
        }

        return cache;
    }
}
