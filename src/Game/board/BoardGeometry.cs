using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Game;

/// <summary>
/// The board's plane geometry, shared by the board, its level data and the level tools: the segment
/// crossing test, the pass that marks crossing segments, endpoint identity and the starting shuffle.
/// </summary>
public static class BoardGeometry
{
    /// <summary>
    /// Whether segment l1 crosses segment l2. Sharing exactly one endpoint is not a crossing; an endpoint
    /// on the inside of the other segment is; collinear segments cross when they overlap over a length.
    /// </summary>
    public static bool CheckIntersect(Vector2 l1Start, Vector2 l1End, Vector2 l2Start, Vector2 l2End)
    {
        var d1 = l1End - l1Start;
        var d2 = l2End - l2Start;
        var d3 = l2Start - l1Start;
        var denom = (d1.X * d2.Y) - (d1.Y * d2.X);
        var c = (d1.Y * d3.X) - (d1.X * d3.Y);

        if (Approximately(denom, 0f))
        {
            if (!Approximately(c, 0f))
            {
                return false;
            }

            if (HaveOnePointEqual(in l1Start, in l1End, in l2Start, in l2End))
            {
                return false;
            }

            if (l1Start.X == l1End.X && l1End.X == l2Start.X && l2Start.X == l2End.X)
            {
                return Overlap(l1Start.Y, l1End.Y, l2Start.Y, l2End.Y);
            }

            var slope1 = (l1End.Y - l1Start.Y) / (l1End.X - l1Start.X);
            var slope2 = (l2End.Y - l2Start.Y) / (l2End.X - l2Start.X);

            // A zero-length segment has no slope (NaN) and so lands here: it counts as crossing.
            if (!Approximately(slope1, slope2))
            {
                return true;
            }

            return Overlap(l1Start.X, l1End.X, l2Start.X, l2End.X);
        }

        var t = ((d2.Y * d3.X) - (d2.X * d3.Y)) / denom;
        var u = c / denom;
        if (t >= 0f && t <= 1f && u >= 0f && u <= 1f)
        {
            return !HaveOnePointEqual(in l1Start, in l1End, in l2Start, in l2End);
        }

        return false;
    }

    /// <summary>True when the segments share exactly one endpoint (exact comparison); the same two endpoints do not count.</summary>
    public static bool HaveOnePointEqual(in Vector2 l1Start, in Vector2 l1End, in Vector2 l2Start, in Vector2 l2End)
    {
        if (l1Start == l2Start && l1End != l2End)
        {
            return true;
        }

        if (l1Start == l2End && l1End != l2Start)
        {
            return true;
        }

        if (l1End == l2Start && l1Start != l2End)
        {
            return true;
        }

        return l1End == l2End && l1Start != l2Start;
    }

    /// <summary>
    /// a ≈ b within a millionth of the larger magnitude, or within 8 of the smallest positive float near
    /// zero; NaN and infinities are never approximately anything.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Sets crossing[i] for every segment i (starts[i] to ends[i]) that crosses another. Every ordered pair
    /// is tested (the test is not symmetric), except pairs already known to cross on both sides.
    /// </summary>
    public static void MarkCrossings(ReadOnlySpan<Vector2> starts, ReadOnlySpan<Vector2> ends, Span<bool> crossing)
    {
        var n = starts.Length;
        crossing[..n].Clear();
        for (var a = 0; a < n; a++)
        {
            for (var i = 0; i < n; i++)
            {
                if (i == a || (crossing[a] && crossing[i]))
                {
                    continue;
                }

                if (CheckIntersect(starts[a], ends[a], starts[i], ends[i]))
                {
                    crossing[a] = true;
                    crossing[i] = true;
                }
            }
        }
    }

    /// <summary>
    /// The text that identifies an endpoint: both coordinates with up to 7 significant digits, so values
    /// that differ only past float precision (0.1 and 0.10000001) name one point. Builds of one board use
    /// one culture, so a decimal comma ("0,5_1,25") merges exactly as a decimal point does. Negative zero
    /// prints as "-0" here, so it is written as zero: -0 and 0 are one point.
    /// </summary>
    public static string EndpointKey(float x, float y, CultureInfo culture) =>
        (x == 0 ? 0f : x).ToString("G7", culture) + "_" + (y == 0 ? 0f : y).ToString("G7", culture);

    /// <summary>
    /// Reorders <paramref name="positions"/> into the level's fixed starting arrangement: a sort whose
    /// comparison ignores the positions and answers -1 or 0 from a generator seeded with <paramref name="seed"/>.
    /// </summary>
    public static void Shuffle(List<Vector3> positions, int seed)
    {
        var random = new Random(seed);
        IntroSort.Sort(CollectionsMarshal.AsSpan(positions), (_, _) => random.Next(-1, 1));
    }

    private static bool Overlap(float a1, float a2, float b1, float b2)
    {
        var max1 = MathF.Max(a1, a2);
        var min1 = MathF.Min(a1, a2);
        var max2 = MathF.Max(b1, b2);
        var min2 = MathF.Min(b1, b2);
        if (max1 <= min2)
        {
            return false;
        }

        return max2 > min1;
    }
}
