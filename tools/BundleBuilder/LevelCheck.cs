using System.Globalization;
using Game;

namespace Knotless.BundleBuilder;

/// <summary>
/// Refuses a level the board could never offer as playable (a point joined to itself, one line drawn
/// twice, a coordinate off every screen), naming the file and the segment, so it fails the build and
/// not the player.
/// </summary>
public static class LevelCheck
{
    /// <exception cref="BuildException">A level cannot be played.</exception>
    public static void CheckAll(string assetsRoot, IEnumerable<BundleEntry> levels)
    {
        foreach (var level in levels)
        {
            using var reader = new StreamReader(new MemoryStream(level.Bytes));
            if (LevelLayout.Read(reader.ReadToEnd(), CultureInfo.InvariantCulture, out var error) is null)
            {
                var file = Path.Combine(assetsRoot, level.AssetPath["assets/".Length..]);
                throw new BuildException($"{file}: the level cannot be played: {error}");
            }
        }
    }
}
