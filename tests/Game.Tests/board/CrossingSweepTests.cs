/*
 * Builds seeded random boards of segments and demands that CrossingSweep marks the same segments
 * as BoardGeometry.MarkCrossings, which serves as the reference. Make is the one generator: it
 * picks a helper by kind of board and fills the start and end arrays in step, and
 * BoardCrossingsTests draws its boards from it too. The kinds aim at places where a sweep could
 * part from the reference, such as shared ends, overlaps, zero lengths, near-vertical segments and
 * extreme scales. Two further tests pin a rounding case and the reuse of one sweep for boards of
 * changing size.
 */
using System.Numerics;

namespace Knotless.Game.Tests.board;

/// <summary>The sweep against the all-pairs pass it stands in for: the same marks on every kind of board.</summary>
public sealed class CrossingSweepTests
{
    /// <summary>
    /// The numeric values go into the random seeds, so changing the order changes the boards. Make
    /// handles SubnormalApart in its default arm, so a new kind needs an arm of its own there.
    /// </summary>
    public enum Board
    {
        Random,
        Tangled,
        Grid,
        Collinear,
        SharedEnds,
        ZeroLength,
        Duplicates,
        NearlyAxisAligned,
        /// <summary>
        /// Coordinates reach 3e-18, so a product of two differences can be as small as 1e-40, below
        /// the smallest normal float of about 1.2e-38.
        /// </summary>
        Tiny,
        /// <summary>
        /// Coordinates reach 3e15, so a product of two differences stays near 3.6e31 at most,
        /// within the range of a float.
        /// </summary>
        Huge,
        SubnormalApart,
    }

    [Theory]
    [InlineData(Board.Random)]
    [InlineData(Board.Tangled)]
    [InlineData(Board.Grid)]
    [InlineData(Board.Collinear)]
    [InlineData(Board.SharedEnds)]
    [InlineData(Board.ZeroLength)]
    [InlineData(Board.Duplicates)]
    [InlineData(Board.NearlyAxisAligned)]
    [InlineData(Board.Tiny)]
    [InlineData(Board.Huge)]
    [InlineData(Board.SubnormalApart)]
    public void MarksWhatTheAllPairsPassMarks(Board kind)
    {
        // One sweep serves all 300 boards, so anything left over from an earlier board would show
        // up as a wrong mark.
        var sweep = new CrossingSweep();
        var marked = 0;
        for (var seed = 0; seed < 300; seed++)
        {
            // The kinds run from 0 to 10, below the factor 31, so no two boards share a seed:
            // board 2 of kind 3 gets 65.
            var random = new Random((seed * 31) + (int)kind);
            var (starts, ends) = Make(kind, random, 2 + random.Next(120));
            var expected = new bool[starts.Length];
            var actual = new bool[starts.Length];
            BoardGeometry.MarkCrossings(starts, ends, expected);
            sweep.Mark(starts, ends, actual);
            Assert.True(expected.AsSpan().SequenceEqual(actual), $"{kind} board {seed}: {Describe(starts, ends, expected, actual)}");
            marked += expected.Count(c => c);
        }

        // A kind that never crosses (or always does) would prove little.
        Assert.InRange(marked, 1, int.MaxValue);
    }

    [Fact]
    public void CollinearSegmentsApartThatRoundingCallsCrossingAreMarked()
    {
        // On the line x + y = -0.45 and apart, yet the float test finds them crossing: no box test would.
        Vector2[] starts = [new(-0.79f, 0.34f), new(-0.21f, -0.24f)];
        // In x the first segment covers -0.79 to -0.47 and the second -0.21 to -0.03, which leaves
        // a gap of 0.26.
        Vector2[] ends = [new(-0.47f, 0.02f), new(-0.03f, -0.42f)];
        var marks = new bool[2];
        BoardGeometry.MarkCrossings(starts, ends, marks);
        Assert.Equal([true, true], marks);

        new CrossingSweep().Mark(starts, ends, marks);
        Assert.Equal([true, true], marks);
    }

    [Fact]
    public void OneSweepServesBoardsOfChangingSize()
    {
        var sweep = new CrossingSweep();
        // The sizes shrink, reach empty and a single segment, grow past the first size and come
        // back to it, so buffers kept between calls are tried both too large and too small.
        foreach (var n in new[] { 40, 3, 0, 1, 90, 40 })
        {
            var (starts, ends) = Make(Board.Random, new Random(n), n);
            var expected = new bool[n];
            var actual = new bool[n];
            BoardGeometry.MarkCrossings(starts, ends, expected);
            sweep.Mark(starts, ends, actual);
            Assert.Equal(expected, actual);
        }
    }

    /// <summary>Segments on a board of the given kind; coordinates have two decimals as the editor writes them.</summary>
    public static (Vector2[] Starts, Vector2[] Ends) Make(Board kind, Random random, int n)
    {
        // Filled in index order, since SharedEnds and Duplicates draw on the segments before i;
        // entries from i on are still zero.
        var starts = new Vector2[n];
        var ends = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            (starts[i], ends[i]) = kind switch
            {
                Board.Random => (Decimal(random, 3), Decimal(random, 3)),
                Board.Tangled => Tangled(random, i),
                Board.Grid => GridSegment(i, n),
                Board.Collinear => Collinear(random),
                Board.SharedEnds => (Pick(random, starts, ends, i) ?? Decimal(random, 2), Decimal(random, 2)),
                Board.ZeroLength => random.Next(6) == 0 ? Twice(Decimal(random, 3)) : (Decimal(random, 3), Decimal(random, 3)),
                Board.Duplicates => i > 0 && random.Next(3) == 0 ? Copy(random, starts, ends, i) : (Decimal(random, 3), Decimal(random, 3)),
                Board.NearlyAxisAligned => NearlyAxisAligned(random),
                Board.Tiny => (Decimal(random, 3) * 1e-18f, Decimal(random, 3) * 1e-18f),
                Board.Huge => (Decimal(random, 3) * 1e15f, Decimal(random, 3) * 1e15f),
                _ => SubnormalApart(random),
            };
        }

        return (starts, ends);
    }

    /// <summary>
    /// Next leaves out its upper bound, hence the + 1: a reach of 3 gives whole numbers from -300
    /// to 300, and so -3.00 to 3.00.
    /// </summary>
    private static Vector2 Decimal(Random random, int reach) =>
        new(random.Next(-reach * 100, (reach * 100) + 1) / 100f, random.Next(-reach * 100, (reach * 100) + 1) / 100f);

    /// <summary>A planar drawing's endpoints given out again in another order: the kind of board a level starts from.</summary>
    private static (Vector2, Vector2) Tangled(Random random, int i)
    {
        // The grid is always the one for 60 segments, which has 7 by 7 cells, whatever the board's
        // size. From i = 98 on, its cells start over.
        var a = GridSegment(i, 60);
        var b = GridSegment(random.Next(60), 60);
        return (a.Start, b.End);
    }

    private static (Vector2 Start, Vector2 End) GridSegment(int i, int n)
    {
        // Each cell gives two segments from its corner, a horizontal one for even i and a vertical
        // one for odd i. For n = 8, k is 3, and i = 7 falls in cell 3, so row 1, column 0, going
        // up. As k * k exceeds n / 2, no segment repeats while i is below n.
        var k = Math.Max(2, (int)Math.Ceiling(Math.Sqrt(n / 2.0)) + 1);
        var cell = i / 2 % (k * k);
        var (r, c) = (cell / k, cell % k);
        var step = 4.6f / k;
        var start = new Vector2(-2.3f + (c * step), -2.3f + (r * step));
        return (start, i % 2 == 0 ? start + new Vector2(step, 0) : start + new Vector2(0, step));
    }

    /// <summary>Both ends on one of a few lines through decimal points, rounded to two decimals again.</summary>
    private static (Vector2, Vector2) Collinear(Random random)
    {
        var line = random.Next(4);
        var origin = new Vector2(-1 + (line * 0.37f), 0.5f - (line * 0.21f));
        var direction = line switch
        {
            0 => new Vector2(1, -1),
            1 => new Vector2(0.3f, 0.7f),
            2 => new Vector2(1, 0),
            _ => new Vector2(-0.6f, 1.1f),
        };
        return (On(origin, direction, random), On(origin, direction, random));

        static Vector2 On(Vector2 origin, Vector2 direction, Random random)
        {
            // Goes between -3 and 3 times the direction from the origin. The rounding then shifts
            // each coordinate by up to about 0.005, so segments on slanted lines are only nearly
            // collinear.
            var p = origin + (direction * (float)((random.NextDouble() * 6) - 3));
            return new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2));
        }
    }

    private static (Vector2, Vector2) NearlyAxisAligned(Random random)
    {
        var a = Decimal(random, 2);
        var length = 0.1f + (random.Next(100) / 50f);
        // Exactly along the axis, tilted by a few float steps (about 2.4e-7 each just above 2), or
        // tilted by a visible hundredth.
        var slip = random.Next(3) switch { 0 => 0f, 1 => 1e-6f, _ => 0.01f };
        return random.Next(2) == 0 ? (a, a + new Vector2(length, slip)) : (a, a + new Vector2(slip, length));
    }

    /// <summary>Horizontals and verticals a few of the smallest floats apart, where products across the gap underflow to zero.</summary>
    private static (Vector2, Vector2) SubnormalApart(Random random)
    {
        // float.Epsilon is the smallest positive float, about 1.4e-45, not the rounding step at 1.
        // Parallel segments are thus zero to three such steps apart.
        var across = random.Next(4) * float.Epsilon;
        var along = random.Next(-200, 200) / 100f;
        var length = 0.5f + (random.Next(100) / 100f);
        return random.Next(2) == 0
            ? (new Vector2(along, across), new Vector2(along + length, across))
            : (new Vector2(across, along), new Vector2(across, along + length));
    }

    /// <summary>
    /// Null for the first segment, which has no earlier one to share with, so the caller falls back
    /// to a new point. Otherwise it takes either end of a segment already made.
    /// </summary>
    private static Vector2? Pick(Random random, Vector2[] starts, Vector2[] ends, int i) =>
        i == 0 ? null : random.Next(2) == 0 ? starts[random.Next(i)] : ends[random.Next(i)];

    private static (Vector2, Vector2) Twice(Vector2 p) => (p, p);

    /// <summary>
    /// The caller makes sure that i is above zero. Half of the copies run the other way, so the
    /// marks must not depend on direction.
    /// </summary>
    private static (Vector2, Vector2) Copy(Random random, Vector2[] starts, Vector2[] ends, int i)
    {
        var j = random.Next(i);
        return random.Next(2) == 0 ? (starts[j], ends[j]) : (ends[j], starts[j]);
    }

    /// <summary>
    /// Lists at most four segments that differ. Only the reference's mark is shown, as the sweep's
    /// is then its opposite.
    /// </summary>
    private static string Describe(Vector2[] starts, Vector2[] ends, bool[] expected, bool[] actual)
    {
        var wrong = Enumerable.Range(0, expected.Length).Where(i => expected[i] != actual[i]).Take(4);
        return string.Join("; ", wrong.Select(i => $"segment {i} {starts[i]}-{ends[i]} all-pairs {expected[i]}"));
    }
}
