using System.IO.Compression;
using System.Text.Json;

namespace Knotless.BundleBuilder;

/// <summary>One asset to pack: its path relative to the content root ("assets/levels/12.json") and its bytes.</summary>
public sealed record BundleEntry(string AssetPath, byte[] Bytes);

/// <summary>Writes bundle files: zip archives with one entry per asset, named by lower-case path, byte-identical for identical input.</summary>
public static class BundleFile
{
    /// <summary>Added to a bundle's name while it is written, so a half-written file never takes the bundle's place.</summary>
    public const string TempSuffix = ".tmp";

    // Fixed, so a rebuild from unchanged sources gives the same bytes.
    private static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <exception cref="BuildException">An asset path is absolute, climbs out of its folder, or occurs twice.</exception>
    public static void Write(string outputFile, IEnumerable<BundleEntry> entries)
    {
        var sorted = new SortedDictionary<string, (string Name, byte[] Bytes)>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (!BundlePaths.TryNormalize(e.AssetPath, out var path, out var error))
            {
                throw new BuildException($"{outputFile}: {error}");
            }

            if (!sorted.TryAdd(path, (AssetKinds.Split(e.AssetPath.Replace('\\', '/')).Name, e.Bytes)))
            {
                throw new BuildException($"{outputFile}: two assets have the path \"{path}\" (paths are compared in lower case)");
            }
        }

        var dir = Path.GetDirectoryName(Path.GetFullPath(outputFile))!;
        Directory.CreateDirectory(dir);
        var temp = outputFile + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
            {
                foreach (var (path, (name, bytes)) in sorted)
                {
                    // Sounds are already dense; storing them keeps loading fast.
                    var level = AssetKinds.Split(path).Suffix is "wav" or "ogg" ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                    var entry = zip.CreateEntry(path, level);
                    entry.LastWriteTime = Stamp;
                    entry.Comment = name;
                    using var s = entry.Open();
                    s.Write(bytes);
                }
            }

            File.Move(temp, outputFile, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>Writes the manifest bundle: one asset "AssetBundleManifest" listing each bundle's dependencies.</summary>
    public static void WriteManifest(string outputFile, IReadOnlyDictionary<string, string[]> dependencies)
    {
        var json = new AssetBundleManifest(dependencies).ToJson();
        Write(outputFile, [new BundleEntry($"{BundlePaths.ManifestAssetName}.{BundlePaths.ManifestSuffix}", System.Text.Encoding.UTF8.GetBytes(json))]);
    }

    /// <summary>Refuses a file of a known kind that the game could not read, so a broken asset fails the build rather than the player.</summary>
    public static void Check(string assetPath, byte[] bytes, string sourceFile)
    {
        // Kinds registered by the game's own subsystems are packed as they are.
        var (name, suffix) = AssetKinds.Split(assetPath);
        try
        {
            if (suffix.EndsWith("json", StringComparison.OrdinalIgnoreCase))
            {
                using var _ = JsonDocument.Parse(bytes, DataJson.DocumentOptions);
            }
            else if (suffix.Equals("wav", StringComparison.OrdinalIgnoreCase))
            {
                WavDecoder.Decode(name, bytes);
            }
            else if (suffix.Equals("ogg", StringComparison.OrdinalIgnoreCase))
            {
                OggDecoder.Decode(name, bytes);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            throw new BuildException($"{sourceFile}: {ex.Message}");
        }
    }
}
