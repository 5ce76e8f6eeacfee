using System.Globalization;
using System.Numerics;

namespace Game;

/// <summary>Why a drawing cannot become a playable level, and which of its segments are to blame.</summary>
public sealed record DrawingProblem(string Reason, IReadOnlyList<int> Segments);

/// <summary>
/// Looks at the segments exactly as they will be written (rounded to two decimals). Rounding can make two
/// close points one, two lines the same line, or a point touch a line it passed by; any of these makes a
/// level that cannot be solved, so the editor refuses to save it.
/// </summary>
public static class SavedDrawingCheck
{
    /// <summary>The largest coordinate a level may hold; the board shows about ±2.8 across and ±5 up.</summary>
    public const float MaxCoordinate = 100f;

    public static DrawingProblem? Find(IReadOnlyList<List<PointVector>> segments)
    {
        for (var i = 0; i < segments.Count; i++)
        {
            foreach (var p in segments[i])
            {
                if (!float.IsFinite(p.x) || !float.IsFinite(p.y) || MathF.Abs(p.x) > MaxCoordinate || MathF.Abs(p.y) > MaxCoordinate)
                {
                    return new($"a point lies beyond ±{MaxCoordinate.ToString(CultureInfo.InvariantCulture)}", [i]);
                }
            }
        }

        var seen = new Dictionary<(string, string), int>();
        for (var i = 0; i < segments.Count; i++)
        {
            var a = Key(segments[i][0]);
            var b = Key(segments[i][1]);
            if (a == b)
            {
                return new("it joins two points less than 0.01 apart, which the level would make one point", [i]);
            }

            var pair = string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);
            if (seen.TryGetValue(pair, out var first))
            {
                return new("two lines join the same two points", [first, i]);
            }

            seen[pair] = i;
        }

        var starts = new Vector2[segments.Count];
        var ends = new Vector2[segments.Count];
        for (var i = 0; i < segments.Count; i++)
        {
            starts[i] = new Vector2(segments[i][0].x, segments[i][0].y);
            ends[i] = new Vector2(segments[i][1].x, segments[i][1].y);
        }

        var crossing = new bool[segments.Count];
        BoardGeometry.MarkCrossings(starts, ends, crossing);
        var crossingLines = Enumerable.Range(0, segments.Count).Where(i => crossing[i]).ToArray();
        return crossingLines.Length > 0
            ? new("with coordinates rounded to two decimals these lines cross; move their points further apart", crossingLines)
            : null;
    }

    private static string Key(PointVector p) => BoardGeometry.EndpointKey(p.x, p.y, CultureInfo.InvariantCulture);
}
