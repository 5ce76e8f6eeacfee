using System.Globalization;
using Knotless.Platform;

namespace Knotless.App;

/// <summary>One scripted key press: <see cref="Key"/> goes down on frame <see cref="Frame"/> and up on the next.</summary>
public readonly record struct ScriptedKey(int Frame, Key Key)
{
    /// <summary>
    /// Reads "FRAME@KEY" items separated by ';' (frames counted from 1, in increasing order; KEY a key name
    /// such as Left, Space or Z). Null with <paramref name="error"/> on a mistake.
    /// </summary>
    public static IReadOnlyList<ScriptedKey>? ParseList(string text, out string? error)
    {
        var keys = new List<ScriptedKey>();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = raw.IndexOf('@');
            if (at <= 0 ||
                !int.TryParse(raw[..at], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1 ||
                !Enum.TryParse<Key>(raw[(at + 1)..], ignoreCase: true, out var key) || key == Key.None || int.TryParse(raw[(at + 1)..], out _))
            {
                error = $"'{raw}' is not a key press FRAME@KEY (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))}).";
                return null;
            }

            if (keys.Count > 0 && frame <= keys[^1].Frame)
            {
                error = $"the key on frame {frame} does not come after the previous one (frame {keys[^1].Frame}).";
                return null;
            }

            keys.Add(new ScriptedKey(frame, key));
        }

        if (keys.Count == 0)
        {
            error = "no keys were given.";
            return null;
        }

        error = null;
        return keys;
    }
}
