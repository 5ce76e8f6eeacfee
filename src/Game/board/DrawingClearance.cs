using System.Numerics;

namespace Game;

/// <summary>
/// How far every line keeps from the points it does not end at. A line that runs under a point, or
/// along another line, hides which line is which; generated levels keep a clear margin in the solved
/// drawing and in the starting arrangement.
/// </summary>
public static class DrawingClearance
{
    /// <summary>Margin between a line and an unrelated point in the solved drawing.</summary>
    public const float Solved = 0.35f;

    /// <summary>Margin at the start, where lines are longer: just clear of a point's rim (radius 0.25).</summary>
    public const float Start = 0.29f;

    /// <summary>The smallest distance between a segment and a position it does not end at.</summary>
    public static float Of(IReadOnlyList<Vector2> positions, IReadOnlyList<(int Start, int End)> segments)
    {
        var least = float.PositiveInfinity;
        foreach (var (a, b) in segments)
        {
            for (var k = 0; k < positions.Count; k++)
            {
                if (k != a && k != b)
                {
                    least = MathF.Min(least, DistanceToSegment(positions[k], positions[a], positions[b]));
                }
            }
        }

        return least;
    }

    public static float DistanceToSegment(Vector2 x, Vector2 p, Vector2 q)
    {
        var d = q - p;
        var length = d.LengthSquared();
        var t = length == 0 ? 0 : Math.Clamp(Vector2.Dot(x - p, d) / length, 0f, 1f);
        return Vector2.Distance(x, p + (t * d));
    }
}
