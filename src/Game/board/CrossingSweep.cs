using System.Numerics;

namespace Game;

/// <summary>
/// Marks the same segments as <see cref="BoardGeometry.MarkCrossings"/>, bit for bit, while testing only the
/// pairs the crossing test could possibly call crossing. Buffers are kept between calls, so a pass on a board
/// of unchanged size allocates nothing.
/// </summary>
/// <remarks>
/// Which pairs can be left out follows from the test's own float arithmetic:
/// <list type="bullet">
/// <item>A segment shorter than <see cref="DegenerateLength"/> (zero-length above all) counts as crossing nearly
/// everything, so it is tested against every other segment.</item>
/// <item>For two segments at least <see cref="ParallelAngle"/> apart in direction, rounding moves the computed
/// meeting point by less than about 1e-3 of the board's size, so they can cross only if their boxes, grown by
/// <see cref="MarginShare"/> of the board's size, overlap: those pairs come from a sweep over the boxes sorted
/// by their left edge.</item>
/// <item>Two verticals a hair apart (their x differ by less than <see cref="UnderflowGap"/>) cross at any height.</item>
/// <item>Nearly parallel segments can be called crossing by rounding alone even far apart (collinear segments
/// on a line through decimal points), so every such pair is tested, found from the directions sorted by angle.
/// Two exactly horizontal (or exactly vertical) segments are the exception: their cross products are exact
/// zeros, and they cross only where their boxes meet.</item>
/// </list>
/// </remarks>
public sealed class CrossingSweep
{
    public const float DegenerateLength = 1e-15f;
    public const double ParallelAngle = 2e-3;
    public const float MarginShare = 6e-3f;

    /// <summary>Below this, a difference times any non-degenerate length can underflow under the test's "approximately zero".</summary>
    private const float UnderflowGap = 1e-28f;

    private Box[] boxes = [];
    private bool[] isDegenerate = [];
    private int[] byLeft = [];
    private float[] leftKeys = [];
    private int[] degenerate = [];
    private int[] horizontal = [];
    private int[] vertical = [];
    private float[] verticalKeys = [];
    private double[] angles = [];
    private double[] angleKeys = [];
    private int[] byAngle = [];

    /// <summary>Sets crossing[i] for every segment i (starts[i] to ends[i]) that crosses another.</summary>
    public void Mark(ReadOnlySpan<Vector2> starts, ReadOnlySpan<Vector2> ends, Span<bool> crossing)
    {
        var n = starts.Length;
        crossing[..n].Clear();
        Grow(n);
        if (!Measure(starts, ends, out var margin, out var counts))
        {
            // Without a finite board size no margin is safe.
            BoardGeometry.MarkCrossings(starts, ends, crossing);
            return;
        }

        var pairs = new Pairs(starts, ends, crossing);
        foreach (var d in degenerate.AsSpan(0, counts.Degenerate))
        {
            for (var j = 0; j < n; j++)
            {
                if (j != d)
                {
                    pairs.Test(d, j);
                }
            }
        }

        Sweep(ref pairs, n, margin);
        NearlyParallel(ref pairs, counts);
        VerticalsAHairApart(ref pairs, counts.Vertical);
    }

    private void Grow(int n)
    {
        if (byLeft.Length == n)
        {
            return;
        }

        if (boxes.Length < n)
        {
            boxes = new Box[n];
            isDegenerate = new bool[n];
            leftKeys = new float[n];
            degenerate = new int[n];
            horizontal = new int[n];
            vertical = new int[n];
            verticalKeys = new float[n];
            angles = new double[n];
            angleKeys = new double[n];
            byAngle = new int[n];
        }

        byLeft = new int[n];
        for (var i = 0; i < n; i++)
        {
            byLeft[i] = i;
        }
    }

    /// <summary>Boxes, classes and the safe margin; false when a coordinate is not finite.</summary>
    private bool Measure(ReadOnlySpan<Vector2> starts, ReadOnlySpan<Vector2> ends, out float margin, out Counts counts)
    {
        var n = starts.Length;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        counts = default;
        for (var i = 0; i < n; i++)
        {
            var s = starts[i];
            var e = ends[i];
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || !float.IsFinite(e.X) || !float.IsFinite(e.Y))
            {
                margin = 0;
                return false;
            }

            var box = new Box(MathF.Min(s.X, e.X), MathF.Max(s.X, e.X), MathF.Min(s.Y, e.Y), MathF.Max(s.Y, e.Y));
            boxes[i] = box;
            minX = MathF.Min(minX, box.MinX);
            maxX = MathF.Max(maxX, box.MaxX);
            minY = MathF.Min(minY, box.MinY);
            maxY = MathF.Max(maxY, box.MaxY);

            // The same differences the crossing test takes.
            var dx = e.X - s.X;
            var dy = e.Y - s.Y;
            isDegenerate[i] = MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) < DegenerateLength;
            if (isDegenerate[i])
            {
                degenerate[counts.Degenerate++] = i;
            }
            else if (dy == 0)
            {
                horizontal[counts.Horizontal++] = i;
            }
            else if (dx == 0)
            {
                vertical[counts.Vertical++] = i;
            }
            else
            {
                var angle = Math.Atan2(dy, dx);
                angles[i] = angle < 0 ? angle + Math.PI : angle;
                byAngle[counts.Sloped++] = i;
            }
        }

        var size = (maxX - minX) + (maxY - minY);
        // Also covers gaps so small that a product across them underflows (two horizontals a subnormal apart).
        margin = MarginShare * size;
        return float.IsFinite(margin);
    }

    /// <summary>Every pair of non-degenerate segments whose grown boxes overlap.</summary>
    private void Sweep(ref Pairs pairs, int count, float margin)
    {
        var order = byLeft.AsSpan(0, count);
        SortByLeft(order);
        for (var k = 0; k < order.Length; k++)
        {
            var a = order[k];
            if (isDegenerate[a])
            {
                continue;
            }

            var box = boxes[a];
            var reach = box.MaxX + (2 * margin);
            for (var m = k + 1; m < order.Length; m++)
            {
                var b = order[m];
                var other = boxes[b];
                if (other.MinX > reach)
                {
                    break;
                }

                if (!isDegenerate[b] && other.MinY <= box.MaxY + (2 * margin) && box.MinY <= other.MaxY + (2 * margin))
                {
                    pairs.Test(a, b);
                }
            }
        }
    }

    /// <summary>
    /// The order is kept from the last pass: after a swap it is nearly sorted already, and an insertion sort
    /// finishes it in one walk. A board in a new order is sorted outright.
    /// </summary>
    private void SortByLeft(Span<int> order)
    {
        var moves = 0;
        var limit = 8 * order.Length;
        for (var i = 1; i < order.Length; i++)
        {
            var item = order[i];
            var key = boxes[item].MinX;
            var j = i - 1;
            while (j >= 0 && boxes[order[j]].MinX > key)
            {
                order[j + 1] = order[j];
                j--;
                if (++moves > limit)
                {
                    order[j + 1] = item;
                    SortOutright(order);
                    return;
                }
            }

            order[j + 1] = item;
        }
    }

    private void SortOutright(Span<int> order)
    {
        var keys = leftKeys.AsSpan(0, order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            keys[i] = boxes[order[i]].MinX;
        }

        keys.Sort(order);
    }

    /// <summary>Every pair of segments less than <see cref="ParallelAngle"/> apart in direction, but two horizontals or two verticals.</summary>
    private void NearlyParallel(ref Pairs pairs, Counts counts)
    {
        var sloped = byAngle.AsSpan(0, counts.Sloped);
        var keys = angleKeys.AsSpan(0, sloped.Length);
        for (var i = 0; i < sloped.Length; i++)
        {
            keys[i] = angles[sloped[i]];
        }

        keys.Sort(sloped);
        for (var k = 0; k < sloped.Length; k++)
        {
            var a = sloped[k];
            var angle = angles[a];
            for (var m = k + 1; m < sloped.Length && angles[sloped[m]] - angle < ParallelAngle; m++)
            {
                pairs.Test(a, sloped[m]);
            }

            // Directions just below pi meet those just above zero.
            if (angle < ParallelAngle)
            {
                for (var m = sloped.Length - 1; m > k && angles[sloped[m]] > Math.PI - ParallelAngle + angle; m--)
                {
                    pairs.Test(a, sloped[m]);
                }
            }

            if (angle < ParallelAngle || angle > Math.PI - ParallelAngle)
            {
                foreach (var h in horizontal.AsSpan(0, counts.Horizontal))
                {
                    pairs.Test(a, h);
                }
            }

            if (Math.Abs(angle - (Math.PI / 2)) < ParallelAngle)
            {
                foreach (var v in vertical.AsSpan(0, counts.Vertical))
                {
                    pairs.Test(a, v);
                }
            }
        }
    }

    /// <summary>
    /// Two verticals whose x differ by so little that the test's cross product underflows count as crossing
    /// at any height (their slopes are both infinite, and infinities are never approximately equal).
    /// </summary>
    private void VerticalsAHairApart(ref Pairs pairs, int count)
    {
        var items = vertical.AsSpan(0, count);
        var keys = verticalKeys.AsSpan(0, count);
        for (var i = 0; i < count; i++)
        {
            keys[i] = pairs.StartX(items[i]);
        }

        keys.Sort(items);
        var runEnd = 0;
        for (var k = 0; k < count; k++)
        {
            // Verticals at the very same x meet only where their boxes do: the sweep has them.
            runEnd = Math.Max(runEnd, k + 1);
            while (runEnd < count && keys[runEnd] == keys[k])
            {
                runEnd++;
            }

            for (var m = runEnd; m < count && keys[m] - keys[k] < UnderflowGap; m++)
            {
                pairs.Test(items[k], items[m]);
            }
        }
    }

    private readonly record struct Box(float MinX, float MaxX, float MinY, float MaxY);

    private struct Counts
    {
        public int Degenerate;
        public int Horizontal;
        public int Vertical;
        public int Sloped;
    }

    /// <summary>One pair in both orders, as the all-pairs pass tests it, skipped once both are known to cross.</summary>
    private readonly ref struct Pairs(ReadOnlySpan<Vector2> starts, ReadOnlySpan<Vector2> ends, Span<bool> crossing)
    {
        private readonly ReadOnlySpan<Vector2> starts = starts;
        private readonly ReadOnlySpan<Vector2> ends = ends;
        private readonly Span<bool> crossing = crossing;

        public float StartX(int i) => starts[i].X;

        public void Test(int a, int b)
        {
            if (crossing[a] && crossing[b])
            {
                return;
            }

            if (BoardGeometry.CheckIntersect(starts[a], ends[a], starts[b], ends[b]) ||
                BoardGeometry.CheckIntersect(starts[b], ends[b], starts[a], ends[a]))
            {
                crossing[a] = true;
                crossing[b] = true;
            }
        }
    }
}
