using System.Numerics;

namespace Game;

/// <summary>
/// The board's crossing pass: which lines cross another, exactly as testing every pair finds, for the cost of
/// the pairs that can cross. While a few lines move (a swap moves two points and the lines at them), only
/// those lines are tested again against the rest; what the resting lines do among themselves is kept.
/// Allocates nothing once the board's size is known.
/// </summary>
public sealed class BoardCrossings
{
    /// <summary>More moving lines than this share of the board, and a whole pass is cheaper.</summary>
    private const int MovingShare = 4;

    private readonly CrossingSweep sweep = new();
    private Vector2[] starts = [];
    private Vector2[] ends = [];
    private Vector2[] lastStarts = [];
    private Vector2[] lastEnds = [];
    private bool[] crossing = [];
    private bool[] moves = [];
    private int[] moving = [];
    private int movingCount;

    // Crossings among the lines at rest, for the moving set they were taken for.
    private bool[] restCrossing = [];
    private bool[] restMoves = [];
    private bool restKnown;
    private Vector2[] restStarts = [];
    private Vector2[] restEnds = [];
    private bool[] restMarks = [];
    private int[] restIndex = [];

    private int count = -1;
    private bool mostlyCrossing;

    /// <summary>How the last pass was made: by a whole sweep, by testing only moving lines, or not at all (nothing moved).</summary>
    public PassKind LastPass { get; private set; }

    /// <summary>The marks of the last pass, one per segment.</summary>
    public ReadOnlySpan<bool> Crossing => crossing.AsSpan(0, Math.Max(count, 0));

    /// <summary>The segments of this pass, to be filled before <see cref="Mark"/> (their number set by it).</summary>
    public Span<Vector2> Starts(int n)
    {
        Grow(n);
        return starts.AsSpan(0, n);
    }

    public Span<Vector2> Ends(int n) => ends.AsSpan(0, n);

    /// <summary>Marks the segments just filled in; true when the marks may differ from the last pass's.</summary>
    public bool Mark(int n)
    {
        if (n != count)
        {
            count = n;
            Whole(n);
            return true;
        }

        movingCount = 0;
        for (var i = 0; i < n; i++)
        {
            var moved = starts[i] != lastStarts[i] || ends[i] != lastEnds[i];
            moves[i] = moved;
            if (moved)
            {
                moving[movingCount++] = i;
            }
        }

        if (movingCount == 0)
        {
            LastPass = PassKind.Unchanged;
            return false;
        }

        if (movingCount * MovingShare > n)
        {
            Whole(n);
            return true;
        }

        if (!restKnown || !moves.AsSpan(0, n).SequenceEqual(restMoves.AsSpan(0, n)))
        {
            MarkRest(n);
        }

        MarkMoving(n);
        Remember(n);
        LastPass = PassKind.Moving;
        return true;
    }

    private void Grow(int n)
    {
        if (starts.Length >= n)
        {
            return;
        }

        starts = new Vector2[n];
        ends = new Vector2[n];
        lastStarts = new Vector2[n];
        lastEnds = new Vector2[n];
        crossing = new bool[n];
        moves = new bool[n];
        moving = new int[n];
        restCrossing = new bool[n];
        restMoves = new bool[n];
        restStarts = new Vector2[n];
        restEnds = new Vector2[n];
        restMarks = new bool[n];
        restIndex = new int[n];
    }

    private void Whole(int n)
    {
        MarkAll(starts.AsSpan(0, n), ends.AsSpan(0, n), crossing.AsSpan(0, n));
        restKnown = false;
        Remember(n);
        LastPass = PassKind.Whole;
    }

    private void Remember(int n)
    {
        starts.AsSpan(0, n).CopyTo(lastStarts);
        ends.AsSpan(0, n).CopyTo(lastEnds);
    }

    /// <summary>
    /// On a tangled board most lines cross early, and the all-pairs pass skips every pair of two crossing lines
    /// at the cost of one look each: cheaper than sorting and sweeping. How the last pass came out decides.
    /// </summary>
    private void MarkAll(ReadOnlySpan<Vector2> s, ReadOnlySpan<Vector2> e, Span<bool> marks)
    {
        if (mostlyCrossing)
        {
            BoardGeometry.MarkCrossings(s, e, marks);
        }
        else
        {
            sweep.Mark(s, e, marks);
        }

        var crossed = 0;
        foreach (var m in marks)
        {
            crossed += m ? 1 : 0;
        }

        mostlyCrossing = crossed * 2 > marks.Length;
    }

    /// <summary>The crossings among the lines that do not move, taken once per set of moving lines.</summary>
    private void MarkRest(int n)
    {
        var r = 0;
        for (var i = 0; i < n; i++)
        {
            if (!moves[i])
            {
                restStarts[r] = starts[i];
                restEnds[r] = ends[i];
                restIndex[r++] = i;
            }
        }

        MarkAll(restStarts.AsSpan(0, r), restEnds.AsSpan(0, r), restMarks.AsSpan(0, r));
        restCrossing.AsSpan(0, n).Clear();
        for (var k = 0; k < r; k++)
        {
            restCrossing[restIndex[k]] = restMarks[k];
        }

        moves.AsSpan(0, n).CopyTo(restMoves);
        restKnown = true;
    }

    /// <summary>Every pair with a moving line, in both orders, on top of what the resting lines do among themselves.</summary>
    private void MarkMoving(int n)
    {
        restCrossing.AsSpan(0, n).CopyTo(crossing);
        for (var k = 0; k < movingCount; k++)
        {
            var m = moving[k];
            for (var j = 0; j < n; j++)
            {
                if (j == m || (crossing[m] && crossing[j]))
                {
                    continue;
                }

                if (BoardGeometry.CheckIntersect(starts[m], ends[m], starts[j], ends[j]) ||
                    BoardGeometry.CheckIntersect(starts[j], ends[j], starts[m], ends[m]))
                {
                    crossing[m] = true;
                    crossing[j] = true;
                }
            }
        }
    }
}
