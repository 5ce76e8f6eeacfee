namespace Knotless.BundleBuilder;

/// <summary>The builder's command line: BundleBuilder --assets DIR --out DIR [--platform NAME].</summary>
public static class Cli
{
    public const string Usage = "--assets DIR --out DIR [--platform NAME]";

    /// <summary>Builds as the arguments say; answers the exit code (0 built, 1 build failed, 2 bad arguments).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? assets = null, outputDir = null;
        var platform = Builder.HostPlatformName();
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--assets": assets = value; i++; break;
                case "--out": outputDir = value; i++; break;
                case "--platform": platform = value ?? ""; i++; break;
                default:
                    errors.WriteLine($"BundleBuilder: error: unknown option \"{args[i]}\". Usage: {Usage}");
                    return 2;
            }
        }

        if (assets is null || outputDir is null)
        {
            errors.WriteLine("BundleBuilder: error: usage: " + Usage);
            return 2;
        }

        try
        {
            Log.ConsoleEnabled = false;
            var files = Builder.BuildAll(assets, outputDir, platform);
            output.WriteLine($"BundleBuilder: {files.Count} bundles in {Path.GetFullPath(outputDir)}: {string.Join(", ", files.Select(Path.GetFileName))}");
            return 0;
        }
        catch (Exception ex)
        {
            // The build output shows this line as the error; a stack trace would only hide it.
            errors.WriteLine("BundleBuilder: error: " + (ex is BuildException or IOException or UnauthorizedAccessException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}"));
            return 1;
        }
    }
}
