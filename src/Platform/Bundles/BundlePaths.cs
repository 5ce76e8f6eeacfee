namespace Knotless.Platform;

/// <summary>
/// How bundle files name their assets: the asset's path under the content root, lower case, with
/// forward slashes ("assets/levels/12.json"). Shared by the builder and the loader so both refuse the same paths.
/// </summary>
public static class BundlePaths
{
    /// <summary>The asset of the manifest bundle that holds the bundle manifest.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    /// <summary>The file kind of the manifest asset.</summary>
    public const string ManifestSuffix = "manifest.json";

    /// <summary>
    /// The entry name for an asset path relative to its root, or an error when the path is empty,
    /// absolute or climbs out of the root. Backslashes count as separators so a Windows path is judged the same way.
    /// </summary>
    public static bool TryNormalize(string? relativePath, out string normalized, out string error)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            error = "the asset path is empty";
            return false;
        }

        var path = relativePath.Replace('\\', '/');
        if (path.StartsWith('/') || Path.IsPathRooted(relativePath) || path.Contains(':'))
        {
            error = $"the asset path \"{relativePath}\" is absolute";
            return false;
        }

        var parts = path.Split('/');
        foreach (var part in parts)
        {
            if (part is "" or "." or "..")
            {
                error = part == ".."
                    ? $"the asset path \"{relativePath}\" climbs out of its folder"
                    : $"the asset path \"{relativePath}\" has an empty or \".\" segment";
                return false;
            }

            if (part.IndexOfAny(InvalidChars) >= 0)
            {
                error = $"the asset path \"{relativePath}\" has a character that cannot be stored";
                return false;
            }
        }

        normalized = path.ToLowerInvariant();
        error = "";
        return true;
    }

    /// <summary>Whether a bundle name is a plain file name inside the streaming assets folder.</summary>
    public static bool IsPlainBundleName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':']) < 0 && name.IndexOfAny(InvalidChars) < 0;

    /// <summary>The asset's name: its file name up to the first dot ("_uimaskpanel" for ".../_uimaskpanel.template.json").</summary>
    public static string ShortName(string entryPath)
    {
        var slash = entryPath.LastIndexOf('/');
        var file = slash < 0 ? entryPath : entryPath[(slash + 1)..];
        return AssetKinds.Split(file).Name;
    }

    private static readonly char[] InvalidChars = ['\0', '\n', '\r', '\t', '*', '?', '"', '<', '>', '|'];
}
