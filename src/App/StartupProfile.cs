using System.Runtime;
using Knotless.Platform;

namespace Knotless.App;

/// <summary>
/// The runtime's record of which methods the start-up compiles: from the second run on they are compiled on
/// other cores ahead of need, which brings the board's first frame about a quarter sooner. The record lives
/// in the data folder of the run (or the user's cache folder); where it cannot be written, start-up is
/// only slower.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    private static bool started;

    public static void Start(string? dataFolder)
    {
        // The runtime takes one profile per process.
        if (started)
        {
            return;
        }

        started = true;
        try
        {
            var folder = dataFolder ?? CacheFolder();
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }

    private static string CacheFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = OperatingSystem.IsLinux()
            ? !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "cache");
        return Path.Combine(root, AppInfo.GameFolderName);
    }
}
