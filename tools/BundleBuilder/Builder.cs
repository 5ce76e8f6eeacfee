namespace Knotless.BundleBuilder;

/// <summary>Builds every bundle of a layout from the assets folder, plus the manifest bundle named after the platform.</summary>
public static class Builder
{
    /// <summary>Written beside the bundles: the files of the last build, for the incremental build and for cleaning up.</summary>
    public const string ListFileName = "bundles.list";

    /// <summary>The manifest bundle's name for the platform the build runs on.</summary>
    public static string HostPlatformName() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : OperatingSystem.IsLinux() ? "Linux" : "";

    /// <summary>Builds into <paramref name="outputDir"/>; answers the bundle files written, manifest last.</summary>
    /// <exception cref="BuildException">A bad layout, path or asset.</exception>
    public static IReadOnlyList<string> BuildAll(string assetsRoot, string outputDir, string platformName, BundleLayout? layout = null)
    {
        layout ??= BundleLayout.Load(Path.Combine(assetsRoot, BundleLayout.FileName));
        if (!BundlePaths.IsPlainBundleName(platformName))
        {
            throw new BuildException($"\"{platformName}\" cannot name the manifest bundle");
        }

        if (string.Equals(platformName, ListFileName, StringComparison.OrdinalIgnoreCase))
        {
            throw new BuildException($"\"{platformName}\" is the name of the builder's list of files and cannot name the manifest bundle");
        }

        // Letter case is ignored: on Windows and macOS "windows" and "Windows" are one file.
        foreach (var b in layout.Bundles)
        {
            if (string.Equals(b.Name, platformName, StringComparison.OrdinalIgnoreCase))
            {
                throw new BuildException($"a bundle may not share the manifest's name \"{platformName}\"");
            }

            if (string.Equals(b.Name, ListFileName, StringComparison.OrdinalIgnoreCase) || b.Name.EndsWith(BundleFile.TempSuffix, StringComparison.OrdinalIgnoreCase))
            {
                throw new BuildException($"the bundle name \"{b.Name}\" is kept for the builder's own files");
            }
        }

        var written = new List<string>();
        var dependencies = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var bundle in layout.Bundles)
        {
            var file = Path.Combine(outputDir, bundle.Name);
            var entries = Collect(assetsRoot, bundle.Folder, bundle.Pattern);
            if (bundle.Name == Game.Battle.LevelsBundle)
            {
                LevelCheck.CheckAll(assetsRoot, entries);
            }

            BundleFile.Write(file, entries);
            dependencies[bundle.Name] = [.. bundle.Dependencies];
            written.Add(file);
        }

        var manifest = Path.Combine(outputDir, platformName);
        BundleFile.WriteManifest(manifest, dependencies);
        written.Add(manifest);
        RemoveStale(outputDir, written);
        File.WriteAllLines(Path.Combine(outputDir, ListFileName), written.Select(Path.GetFileName)!);
        return written;
    }

    /// <summary>
    /// The assets of one folder of the assets root matching <paramref name="pattern"/>, searched through
    /// subfolders, each checked. Hidden files are skipped; a link that leads outside the assets root is refused.
    /// </summary>
    public static IReadOnlyList<BundleEntry> Collect(string assetsRoot, string folder, string pattern = "*")
    {
        if (!BundlePaths.TryNormalize(folder, out _, out var error))
        {
            throw new BuildException(error);
        }

        var root = RealPath(assetsRoot);
        var dir = Path.GetFullPath(Path.Combine(root, folder));
        var entries = new List<BundleEntry>();
        if (!Directory.Exists(dir))
        {
            // A bundle whose content is not written yet still ships, empty, so loads from it fail softly.
            Console.WriteLine($"BundleBuilder: {dir} does not exist; its bundle is empty.");
            return entries;
        }

        foreach (var file in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(dir, file).Replace('\\', '/');
            if (relative.Split('/').Any(p => p.StartsWith('.')))
            {
                continue;
            }

            var real = RealPath(file);
            if (!IsInside(real, root))
            {
                throw new BuildException($"{file}: links to {real}, outside the assets folder");
            }

            var assetPath = "assets/" + folder.Replace('\\', '/').Trim('/') + "/" + relative;
            var bytes = File.ReadAllBytes(file);
            BundleFile.Check(assetPath, bytes, file);
            entries.Add(new BundleEntry(assetPath, bytes));
        }

        return entries;
    }

    /// <summary>The path with every link on the way resolved, folders included.</summary>
    private static string RealPath(string path, int depth = 0)
    {
        if (depth > 32)
        {
            throw new BuildException($"{path}: too many links");
        }

        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            var link = info.LinkTarget is null ? null : info.ResolveLinkTarget(returnFinalTarget: true);
            current = link is null ? next : RealPath(link.FullName, depth + 1);
        }

        return current;
    }

    private static bool IgnoresCase => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    private static StringComparer FileNameComparer => IgnoresCase ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    private static bool IsInside(string path, string root)
    {
        var r = root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return path.StartsWith(r, IgnoresCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    private static void RemoveStale(string outputDir, List<string> written)
    {
        var list = Path.Combine(outputDir, ListFileName);
        if (!File.Exists(list))
        {
            return;
        }

        // Where the file system ignores letter case, a bundle renamed only in case is the same file: it is not stale.
        var keep = new HashSet<string>(written.Select(Path.GetFileName)!, FileNameComparer);
        foreach (var old in File.ReadAllLines(list))
        {
            if (BundlePaths.IsPlainBundleName(old) && !keep.Contains(old))
            {
                File.Delete(Path.Combine(outputDir, old));
            }
        }
    }
}
