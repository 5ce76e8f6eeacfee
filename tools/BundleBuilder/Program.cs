using Knotless.BundleBuilder;

// Usage: BundleBuilder --assets DIR --out DIR [--platform NAME]
string? assets = null, output = null;
var platform = Builder.HostPlatformName();
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--assets": assets = value; i++; break;
        case "--out": output = value; i++; break;
        case "--platform": platform = value ?? ""; i++; break;
        default:
            Console.Error.WriteLine($"BundleBuilder: error: unknown option \"{args[i]}\". Usage: --assets DIR --out DIR [--platform NAME]");
            return 2;
    }
}

if (assets is null || output is null)
{
    Console.Error.WriteLine("BundleBuilder: error: usage: --assets DIR --out DIR [--platform NAME]");
    return 2;
}

try
{
    Log.ConsoleEnabled = false;
    var files = Builder.BuildAll(assets, output, platform);
    Console.WriteLine($"BundleBuilder: {files.Count} bundles in {Path.GetFullPath(output)}: {string.Join(", ", files.Select(Path.GetFileName))}");
    return 0;
}
catch (BuildException ex)
{
    Console.Error.WriteLine("BundleBuilder: error: " + ex.Message);
    return 1;
}
catch (IOException ex)
{
    Console.Error.WriteLine("BundleBuilder: error: " + ex.Message);
    return 1;
}
