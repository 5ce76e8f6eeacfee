using System.Globalization;
using System.Text.Json;
using Game;

namespace Knotless.BundleBuilder;

/// <summary>
/// Refuses a level whose drawing could never be won (a point joined to itself, one line drawn twice, a
/// coordinate off every screen), naming the file and the segment, so it fails the build and not the
/// player. A text of another shape, or one without segments yet, is packed as before: the board reports it.
/// </summary>
public static class LevelCheck
{
    /// <exception cref="BuildException">A level cannot be played.</exception>
    public static void CheckAll(string assetsRoot, IEnumerable<BundleEntry> levels)
    {
        foreach (var level in levels)
        {
            using var reader = new StreamReader(new MemoryStream(level.Bytes));
            Level? parsed;
            try
            {
                parsed = Level.FromJson(reader.ReadToEnd());
            }
            catch (JsonException)
            {
                continue;
            }

            if (parsed?.points is not null && LevelLayout.Unwinnable(parsed, CultureInfo.InvariantCulture) is { } error)
            {
                var file = Path.Combine(assetsRoot, level.AssetPath["assets/".Length..]);
                throw new BuildException($"{file}: the level cannot be played: {error}");
            }
        }
    }
}
