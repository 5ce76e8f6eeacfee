/*
 * Holds a map from each bundle name to the names it directly needs, and answers dependency
 * questions from it. Parse validates JSON text and passes a finished map to the constructor;
 * ToJson writes the same shape back. Only the constructor fills the map, and dependency arrays are
 * copied on the way in and out, so callers cannot alter it later. Indirect dependencies are not
 * stored but walked afresh on each call.
 */
using System.Text.Json;

namespace Knotless.Platform;

/// <summary>
/// Which bundles exist and which bundles each one needs. Stored in the manifest bundle as
/// {"bundles":{"name":["dependency",…],…}}.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    private readonly Dictionary<string, string[]> direct;

    public AssetBundleManifest(IReadOnlyDictionary<string, string[]> dependencies)
    {
        // Lookups are case-sensitive whatever comparer the source dictionary used.
        direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, deps) in dependencies)
        {
            direct[name] = [.. deps];
        }

        Name = BundlePaths.ManifestAssetName;
    }

    /// <summary>The bundle names, in name order.</summary>
    public string[] GetAllAssetBundles() => [.. direct.Keys.Order(StringComparer.Ordinal)];

    /// <summary>
    /// An unknown name gives an empty array, just like a bundle that needs nothing.
    /// </summary>
    public string[] GetDirectDependencies(string bundleName) =>
        direct.TryGetValue(bundleName, out var deps) ? [.. deps] : [];

    /// <summary>Every bundle <paramref name="bundleName"/> needs, directly or through others, nearest first; cycles are cut.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        // Seeding with the start keeps a bundle out of its own list when a cycle leads back to it.
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var queue = new Queue<string>();
        queue.Enqueue(bundleName);
        while (queue.Count > 0)
        {
            // A dependency without an entry of its own stays in the result but leads no further.
            if (!direct.TryGetValue(queue.Dequeue(), out var deps))
            {
                continue;
            }

            foreach (var d in deps)
            {
                // With a: [b, c], b: [d, a], c: [d], asking for a gives b, c, d: the second d and
                // the returning a are skipped.
                if (seen.Add(d))
                {
                    result.Add(d);
                    queue.Enqueue(d);
                }
            }
        }

        return [.. result];
    }

    public string ToJson()
    {
        // Bundles are sorted by name, while each dependency list keeps its order.
        var sorted = direct.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary(p => p.Key, p => p.Value);
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["bundles"] = sorted });
    }

    public static AssetBundleManifest Parse(string json, string where)
    {
        try
        {
            var root = JsonElement.Parse(json);
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // a non-object, which the catch below would not convert.
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Object)
            {
                throw new AssetFileException($"{where}: a manifest needs a \"bundles\" object");
            }

            var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var b in bundles.EnumerateObject())
            {
                if (b.Value.ValueKind != JsonValueKind.Array)
                {
                    throw new AssetFileException($"{where}: the dependencies of \"{b.Name}\" must be a list of names");
                }

                var deps = new string[b.Value.GetArrayLength()];
                var i = 0;
                foreach (var d in b.Value.EnumerateArray())
                {
                    deps[i++] = d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new AssetFileException($"{where}: a dependency of \"{b.Name}\" is not a name");
                }

                // If a bundle name occurs twice, the later list replaces the earlier.
                map[b.Name] = deps;
            }

            return new AssetBundleManifest(map);
        }
        catch (JsonException ex)
        {
            throw new AssetFileException($"{where}: not valid JSON ({ex.Message})", ex);
        }
    }
}
