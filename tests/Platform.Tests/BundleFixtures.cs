using Knotless.BundleBuilder;

namespace Knotless.Tests;

/// <summary>Small asset folders written for a test and packed by the real bundle builder.</summary>
public static class BundleFixtures
{
    public static byte[] Wav(float seconds, string name = "tone", int rate = 8000)
    {
        var samples = new short[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)((i % 20) < 10 ? 4000 : -4000);
        }

        return WavEncoder.Encode(samples, 1, rate);
    }

    /// <summary>Writes <paramref name="files"/> (path under the assets folder → bytes or text) below <paramref name="assetsRoot"/>.</summary>
    public static void WriteFiles(string assetsRoot, IEnumerable<(string Path, object Content)> files)
    {
        foreach (var (path, content) in files)
        {
            var full = Path.Combine(assetsRoot, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (content is byte[] bytes)
            {
                File.WriteAllBytes(full, bytes);
            }
            else
            {
                File.WriteAllText(full, (string)content);
            }
        }
    }

    /// <summary>Packs one folder of <paramref name="assetsRoot"/> into the bundle file <paramref name="bundleFile"/>.</summary>
    public static string Build(string assetsRoot, string folder, string bundleFile)
    {
        BundleFile.Write(bundleFile, Builder.Collect(assetsRoot, folder));
        return bundleFile;
    }
}
