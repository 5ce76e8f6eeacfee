/*
 * Turns a resource path into a loaded asset, and a loaded template into a new scene object.
 * LoadAsset gets its template from LoadResource, which looks in the ht table before it asks
 * Resources, so a path stored once is served from memory afterwards. Failures are logged and come
 * back as null.
 */
namespace TOOLS;

/// <summary>Loads built-in resources by path, optionally keeping them by path, and clones templates loaded that way.</summary>
public class ResourcesManager : SingletonGroupMB<ResourcesManager>
{
    internal Dictionary<string, EngineObject> ht = new(StringComparer.Ordinal);

    public T? LoadResource<T>(string path, bool isCache)
        where T : EngineObject
    {
        if (path is not null && ht.TryGetValue(path, out var cached))
        {
            // The table is keyed by path alone, so a path stored as one type and asked for as
            // another gives null here, with no log and no new load.
            return cached as T;
        }

        var asset = path is null ? null : Resources.Load<T>(path);
        if (asset is null)
        {
            Log.Error(typeof(ResourcesManager).FullName + "/GetInstance()/TResource not found,please check it. Path=" + path);
            return null;
        }

        if (isCache)
        {
            // A null path has already returned above, since it leaves asset null.
            ht[path!] = asset;
        }

        return asset;
    }

    /// <summary>A new clone of the template at <paramref name="path"/>, owned by the caller.</summary>
    public SceneObject? LoadAsset(string path, bool isCache)
    {
        var template = LoadResource<SceneObject>(path, isCache);
        SceneObject? clone = null;
        if (template.IsAlive())
        {
            try
            {
                clone = SceneObject.Clone(template);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                Log.Warning($"Cloning the template at {path} failed: {ex.Message}");
            }
        }

        if (clone is null)
        {
            Log.Error(typeof(ResourcesManager).FullName + "/LoadAsset()/clone asset fail,please check it. Path=" + path);
            return null;
        }

        return clone;
    }
}
