using System.Numerics;
using static Knotless.Game.Tests.board.CrossingSweepTests;

namespace Knotless.Game.Tests.board;

/// <summary>The board's pass frame by frame, against the all-pairs pass on the same positions.</summary>
public sealed class BoardCrossingsTests
{
    [Theory]
    [InlineData(Board.Tangled)]
    [InlineData(Board.Random)]
    [InlineData(Board.Collinear)]
    [InlineData(Board.SharedEnds)]
    [InlineData(Board.ZeroLength)]
    [InlineData(Board.Duplicates)]
    [InlineData(Board.Grid)]
    public void SwapsMarkWhatTheAllPairsPassMarksInEveryFrame(Board kind)
    {
        var moving = 0;
        for (var seed = 0; seed < 40; seed++)
        {
            var random = new Random(seed + (100 * (int)kind));
            var (starts, ends) = Make(kind, random, 8 + random.Next(100));
            var pass = new BoardCrossings();
            Check(pass, starts, ends);

            for (var swap = 0; swap < 4; swap++)
            {
                // A swap: two endpoints trade places in steps, and every segment end on them goes along.
                var a = Endpoint(random, starts, ends);
                var b = Endpoint(random, starts, ends);
                var (from, to) = (starts.ToArray(), ends.ToArray());
                for (var step = 1; step <= 5; step++)
                {
                    var t = step / 5f;
                    for (var i = 0; i < starts.Length; i++)
                    {
                        starts[i] = Along(from[i], a, b, t);
                        ends[i] = Along(to[i], a, b, t);
                    }

                    Check(pass, starts, ends);
                    moving += pass.LastPass == PassKind.Moving ? 1 : 0;
                }

                Check(pass, starts, ends);
                Assert.Equal(PassKind.Unchanged, pass.LastPass);
            }
        }

        // The comparison is only worth something if the incremental path ran.
        Assert.InRange(moving, 100, int.MaxValue);
    }

    [Fact]
    public void AMoveOfMostSegmentsIsOneWholePass()
    {
        var (starts, ends) = Make(Board.Random, new Random(5), 40);
        var pass = new BoardCrossings();
        Check(pass, starts, ends);
        for (var i = 0; i < 30; i++)
        {
            starts[i] += new Vector2(0.5f, 0.25f);
        }

        Check(pass, starts, ends);
        Assert.Equal(PassKind.Whole, pass.LastPass);
    }

    private static void Check(BoardCrossings pass, Vector2[] starts, Vector2[] ends)
    {
        starts.CopyTo(pass.Starts(starts.Length));
        ends.CopyTo(pass.Ends(ends.Length));
        pass.Mark(starts.Length);
        var expected = new bool[starts.Length];
        BoardGeometry.MarkCrossings(starts, ends, expected);
        Assert.Equal(expected, pass.Crossing.ToArray());
    }

    private static Vector2 Endpoint(Random random, Vector2[] starts, Vector2[] ends) =>
        random.Next(2) == 0 ? starts[random.Next(starts.Length)] : ends[random.Next(ends.Length)];

    /// <summary>Where an end at <paramref name="p"/> is after fraction t of the swap of a and b (others stay).</summary>
    private static Vector2 Along(Vector2 p, Vector2 a, Vector2 b, float t) =>
        p == a ? Vector2.Lerp(a, b, t) : p == b ? Vector2.Lerp(b, a, t) : p;
}
