using System.Globalization;
using Knotless.Platform;

namespace Knotless.App;

/// <summary>One scripted click: the primary button goes down on frame <see cref="Frame"/> and up on the next, at a point of the window.</summary>
/// <param name="X">Fraction of the window's width from the left.</param>
/// <param name="Y">Fraction of the window's height from the bottom.</param>
public readonly record struct ScriptedClick(int Frame, float X, float Y)
{
    /// <summary>
    /// Reads "FRAME@X,Y" items separated by ';' (frames counted from 1, in increasing order and at least
    /// two apart; X and Y fractions of the window, y up). Null with <paramref name="error"/> on a mistake.
    /// </summary>
    public static IReadOnlyList<ScriptedClick>? ParseList(string text, out string? error)
    {
        var clicks = new List<ScriptedClick>();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = raw.IndexOf('@');
            var comma = raw.IndexOf(',', Math.Max(at, 0));
            if (at <= 0 || comma < 0 ||
                !int.TryParse(raw[..at], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1 ||
                !TryFraction(raw[(at + 1)..comma], out var x) || !TryFraction(raw[(comma + 1)..], out var y))
            {
                error = $"'{raw}' is not a click FRAME@X,Y with X and Y between 0 and 1.";
                return null;
            }

            if (clicks.Count > 0 && frame < clicks[^1].Frame + 2)
            {
                error = $"the click on frame {frame} comes before the previous click (frame {clicks[^1].Frame}) has been released.";
                return null;
            }

            clicks.Add(new ScriptedClick(frame, x, y));
        }

        if (clicks.Count == 0)
        {
            error = "no clicks were given.";
            return null;
        }

        error = null;
        return clicks;
    }

    private static bool TryFraction(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= 0 && v <= 1;
}
