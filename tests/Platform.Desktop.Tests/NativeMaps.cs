namespace Knotless.Platform.Desktop.Tests;

/// <summary>The native libraries mapped into this process, as Linux lists them.</summary>
internal static class NativeMaps
{
    public static bool Has(string library) =>
        File.Exists("/proc/self/maps") && File.ReadLines("/proc/self/maps").Any(l => l.Contains(library, StringComparison.Ordinal));
}
