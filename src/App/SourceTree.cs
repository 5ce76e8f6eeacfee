using System.Text.Json;
using Knotless.Platform;

namespace Knotless.App;

/// <summary>The repository the game was built from, when it runs from there (a designer's checkout).</summary>
public static class SourceTree
{
    public const string BundleListFile = "bundles.json";
    public const string LevelsBundle = "levels";

    /// <summary>
    /// The folder the "levels" bundle is built from, as assets/bundles.json names it, when
    /// <paramref name="start"/> lies inside a checkout of the game; otherwise null.
    /// </summary>
    public static string? LevelsFolder(string start)
    {
        if (SourceCheckout.RootAbove(start) is not { } root)
        {
            return null;
        }

        var assets = Path.Combine(root, "assets");
        var list = Path.Combine(assets, BundleListFile);
        return File.Exists(list) && FolderOfLevels(list) is { } folder ? Path.GetFullPath(Path.Combine(assets, folder)) : null;
    }

    private static string? FolderOfLevels(string bundleList)
    {
        try
        {
            var root = JsonElement.Parse(File.ReadAllText(bundleList), DataJson.DocumentOptions);
            if (!root.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            foreach (var b in bundles.EnumerateArray())
            {
                if (b.ValueKind == JsonValueKind.Object && b.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String &&
                    name.GetString() == LevelsBundle && b.TryGetProperty("folder", out var folder) && folder.ValueKind == JsonValueKind.String &&
                    folder.GetString() is { Length: > 0 } f && !Path.IsPathRooted(f) && !f.Split('/', '\\').Contains(".."))
                {
                    return f;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
        }

        return null;
    }
}
