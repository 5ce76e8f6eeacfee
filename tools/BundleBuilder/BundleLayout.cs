/*
 * Turns the JSON list of bundles into checked definitions, which Builder packs in list order. Load
 * reads the file and passes its text to Parse, which checks each entry by itself and then the
 * dependencies across entries. Dependencies do not change the build order; Builder only copies
 * them into the manifest. The first problem found throws a BuildException, whose message Cli
 * prints before it answers exit code 1.
 */
using System.Text.Json;

namespace Knotless.BundleBuilder;

/// <summary>One bundle to build: its name, the folder of assets/ it packs, and the bundles it needs.</summary>
public sealed record BundleDefinition(string Name, string Folder, string Pattern, IReadOnlyList<string> Dependencies);

/// <summary>
/// The list of bundles, read from assets/bundles.json:
/// {"bundles":[{"name":"levels","folder":"levels","pattern":"*.json","dependencies":[]},…]}.
/// </summary>
public sealed class BundleLayout
{
    public const string FileName = "bundles.json";

    /// <summary>
    /// Checks nothing and keeps the list it is given; the rules on names, folders, patterns and
    /// dependencies are enforced in Parse.
    /// </summary>
    public BundleLayout(IReadOnlyList<BundleDefinition> bundles)
    {
        Bundles = bundles;
    }

    public IReadOnlyList<BundleDefinition> Bundles { get; }

    /// <exception cref="BuildException">The file is missing or malformed, or names a folder outside assets/.</exception>
    public static BundleLayout Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new BuildException($"{path}: the bundle list is missing");
        }

        // Only malformed JSON is reworded here, to add the path. Parse's own BuildExceptions
        // already carry it and pass through, as do I/O errors.
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (JsonException ex)
        {
            throw new BuildException($"{path}: not valid JSON ({ex.Message})");
        }
    }

    /// <summary>
    /// The text in where only prefixes error messages. Malformed JSON leaves here as a
    /// JsonException, which Load converts.
    /// </summary>
    public static BundleLayout Parse(string json, string where)
    {
        using var doc = JsonDocument.Parse(json, DataJson.DocumentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new BuildException($"{where}: expected {{\"bundles\": [ … ]}}");
        }

        var bundles = new List<BundleDefinition>();
        // Letter case is ignored because each name becomes a file in one output folder: "Levels"
        // after "levels" is refused as a duplicate.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var b in list.EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.Object)
            {
                throw new BuildException($"{where}: each bundle must be an object with a \"name\" and a \"folder\"");
            }

            var name = Text(b, "name", where) ?? throw new BuildException($"{where}: a bundle without a \"name\"");
            var folder = Text(b, "folder", where) ?? throw new BuildException($"{where}: bundle \"{name}\" has no \"folder\"");
            var pattern = Text(b, "pattern", where) ?? "*";
            if (!BundlePaths.IsPlainBundleName(name))
            {
                throw new BuildException($"{where}: \"{name}\" cannot be a bundle file name");
            }

            if (!names.Add(name))
            {
                throw new BuildException($"{where}: bundle \"{name}\" is listed twice");
            }

            // Only the verdict is used: the definition keeps the folder as written, and
            // Builder.Collect combines that text with the assets root.
            if (!BundlePaths.TryNormalize(folder, out _, out var error))
            {
                throw new BuildException($"{where}: bundle \"{name}\": {error}");
            }

            if (pattern.IndexOfAny(['/', '\\']) >= 0 || pattern.Contains("..", StringComparison.Ordinal))
            {
                throw new BuildException($"{where}: bundle \"{name}\": the pattern \"{pattern}\" must be a file name pattern");
            }

            var deps = new List<string>();
            if (b.TryGetProperty("dependencies", out var d))
            {
                if (d.ValueKind != JsonValueKind.Array)
                {
                    throw new BuildException($"{where}: the dependencies of \"{name}\" must be a list of bundle names");
                }

                foreach (var dep in d.EnumerateArray())
                {
                    deps.Add(dep.ValueKind == JsonValueKind.String
                        ? dep.GetString()!
                        : throw new BuildException($"{where}: the dependencies of \"{name}\" must be a list of bundle names"));
                }
            }

            bundles.Add(new BundleDefinition(name, folder, pattern, deps));
        }

        // This waits for a second pass, when names is complete, so a bundle may depend on one
        // listed after it.
        foreach (var s in bundles)
        {
            foreach (var dep in s.Dependencies)
            {
                if (!names.Contains(dep) || dep == s.Name)
                {
                    throw new BuildException($"{where}: bundle \"{s.Name}\" depends on \"{dep}\", which is not another bundle of the list");
                }
            }
        }

        return new BundleLayout(bundles);
    }

    /// <summary>
    /// A missing key gives null, so the caller picks a default or an error; a key present with
    /// another kind of value, JSON null included, throws.
    /// </summary>
    private static string? Text(JsonElement obj, string key, string where)
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            return null;
        }

        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new BuildException($"{where}: \"{key}\" must be text");
    }
}

/// <summary>A build that cannot go on; the message says which file and why.</summary>
public sealed class BuildException(string message) : Exception(message);
