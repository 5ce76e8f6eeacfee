using System.Numerics;

namespace Game;

/// <summary>
/// Where each point of a board stands, as the endpoint it occupies, and the swaps that brought it there:
/// the counts the status line shows, undo, and the hint all read it. Point i is home on endpoint i.
/// </summary>
public sealed class Arrangement
{
    private readonly IReadOnlyList<Vector2> homes;
    private readonly IReadOnlyList<(int Start, int End)> segments;
    private readonly int[] slotOf;
    private readonly List<(int A, int B)> history = [];
    private readonly Vector2[] starts;
    private readonly Vector2[] ends;
    private readonly bool[] crossing;

    public Arrangement(IReadOnlyList<Vector2> homes, IReadOnlyList<(int Start, int End)> segments, ReadOnlySpan<int> startSlots)
    {
        this.homes = homes;
        this.segments = segments;
        slotOf = startSlots.ToArray();
        Par = StartPermutation.Par(slotOf);
        starts = new Vector2[segments.Count];
        ends = new Vector2[segments.Count];
        crossing = new bool[segments.Count];
    }

    /// <summary>The fewest swaps from the start to the designed drawing.</summary>
    public int Par { get; }

    /// <summary>Swaps made and not undone.</summary>
    public int Swaps => history.Count;

    public Vector2 PositionOf(int point) => homes[slotOf[point]];

    public int PointsInPlace()
    {
        var count = 0;
        for (var i = 0; i < slotOf.Length; i++)
        {
            count += slotOf[i] == i ? 1 : 0;
        }

        return count;
    }

    public void Swap(int a, int b)
    {
        (slotOf[a], slotOf[b]) = (slotOf[b], slotOf[a]);
        history.Add((a, b));
    }

    /// <summary>Takes back the last swap and returns its two points, or null when nothing is left to undo.</summary>
    public (int A, int B)? Undo()
    {
        if (history.Count == 0)
        {
            return null;
        }

        var last = history[^1];
        history.RemoveAt(history.Count - 1);
        (slotOf[last.A], slotOf[last.B]) = (slotOf[last.B], slotOf[last.A]);
        return last;
    }

    /// <summary>Pairs of lines that cross, by the board's own test.</summary>
    public int CrossingPairs()
    {
        Fill();
        var count = 0;
        for (var a = 0; a < segments.Count; a++)
        {
            for (var i = a + 1; i < segments.Count; i++)
            {
                if (BoardGeometry.CheckIntersect(starts[a], ends[a], starts[i], ends[i]) ||
                    BoardGeometry.CheckIntersect(starts[i], ends[i], starts[a], ends[a]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Two points whose swap sends a point home: a point away from home and the point standing on its
    /// place. Of these, a swap that sends both home comes first, then the one leaving the fewest crossing
    /// lines; null once every point is home.
    /// </summary>
    public (int A, int B)? Hint()
    {
        (int A, int B)? best = null;
        var bestScore = int.MaxValue;
        var standingOn = new int[slotOf.Length];
        for (var i = 0; i < slotOf.Length; i++)
        {
            standingOn[slotOf[i]] = i;
        }

        for (var a = 0; a < slotOf.Length; a++)
        {
            if (slotOf[a] == a)
            {
                continue;
            }

            var b = standingOn[a];
            (slotOf[a], slotOf[b]) = (slotOf[b], slotOf[a]);
            var score = (slotOf[b] == b ? 0 : 1_000_000) + CrossingLines();
            (slotOf[a], slotOf[b]) = (slotOf[b], slotOf[a]);
            if (score < bestScore)
            {
                bestScore = score;
                best = (Math.Min(a, b), Math.Max(a, b));
            }
        }

        return best;
    }

    private int CrossingLines()
    {
        Fill();
        BoardGeometry.MarkCrossings(starts, ends, crossing);
        var count = 0;
        foreach (var c in crossing)
        {
            count += c ? 1 : 0;
        }

        return count;
    }

    private void Fill()
    {
        for (var i = 0; i < segments.Count; i++)
        {
            starts[i] = PositionOf(segments[i].Start);
            ends[i] = PositionOf(segments[i].End);
        }
    }
}
