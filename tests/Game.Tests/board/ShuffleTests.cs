/*
 * Pins the seeded shuffle that decides where a level's points start. It rests on two parts, each
 * checked alone: the runtime's seeded Random, against a written-out generator, and IntroSort,
 * against List.Sort. BoardGeometry.Shuffle is then compared with the runtime's sort under a
 * comparison that answers at random. Such a comparison breaks the rules of ordering, so the
 * runtime may throw; those runs are left out of the comparison, while IntroSort must still finish
 * with a permutation.
 */
using System.Numerics;

namespace Knotless.Game.Tests.board;

public sealed class ShuffleTests
{
    /// <summary>Knuth's subtractive generator (55 entries, seed constant 161803398), written out to pin the runtime's seeded Random.</summary>
    private sealed class Subtractive
    {
        private const int Big = int.MaxValue;
        /// <summary>
        /// Slots 1 to 55 are in use; slot 0 stays untouched, and so the indexes below wrap to 1.
        /// </summary>
        private readonly int[] state = new int[56];
        private int next;
        /// <summary>
        /// Together with next, which starts at 0, this sets the distance between the two slots
        /// read: the first draw takes slots 1 and 22.
        /// </summary>
        private int nextP = 21;

        public Subtractive(int seed)
        {
            // Math.Abs throws for int.MinValue, which has no positive counterpart, so that seed is
            // treated as int.MaxValue and gives the same sequence.
            var mj = 161803398 - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
            state[55] = mj;
            var mk = 1;
            var ii = 0;
            for (var i = 1; i < 55; i++)
            {
                // Steps of 21 modulo 55 go 21, 42, 8 and so on. As 21 and 55 share no factor, the
                // 54 rounds fill slots 1 to 54 once each, and slot 55 already holds the seed
                // value.
                ii = (ii + 21) % 55;
                state[ii] = mk;
                mk = mj - mk;
                if (mk < 0)
                {
                    mk += Big;
                }

                mj = state[ii];
            }

            for (var round = 0; round < 4; round++)
            {
                for (var i = 1; i < 56; i++)
                {
                    // The partner slot lies 31 further on, wrapping within 1 to 55: slot 1 takes
                    // 32, slot 24 takes 55 and slot 25 takes 1. The order matters, since later
                    // slots subtract values already changed in this round.
                    state[i] -= state[1 + ((i + 30) % 55)];
                    if (state[i] < 0)
                    {
                        state[i] += Big;
                    }
                }
            }
        }

        public double Fraction()
        {
            next = next + 1 >= 56 ? 1 : next + 1;
            nextP = nextP + 1 >= 56 ? 1 : nextP + 1;
            var v = state[next] - state[nextP];
            // Keeps v below Big, so that the fraction stays below 1 and the formula in the test
            // cannot yield a value past its range.
            if (v == Big)
            {
                v--;
            }

            if (v < 0)
            {
                v += Big;
            }

            state[next] = v;
            return v * (1.0 / Big);
        }
    }

    [Theory]
    [InlineData(123)]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void SeededRandomIsTheSubtractiveGeneratorAndNextMinusOneOneIsItsFormula(int seed)
    {
        var runtime = new Random(seed);
        var reference = new Subtractive(seed);
        for (var i = 0; i < 2000; i++)
        {
            // The upper bound of Next is exclusive: fractions below 0.5 give -1, the others 0, and
            // 1 does not occur. The 2000 draws go round the 55 slots more than 36 times.
            var expected = -1 + (int)(reference.Fraction() * 2);
            Assert.Equal(expected, runtime.Next(-1, 1));
        }
    }

    [Fact]
    public void OurSortLeavesTheRuntimesArrangementWheneverTheRuntimeFinishes()
    {
        var runtimeThrew = 0;
        var compared = 0;
        foreach (var n in Enumerable.Range(0, 121).Concat([300, 1000]))
        {
            for (var seed = 0; seed < 40; seed++)
            {
                var theirs = Enumerable.Range(0, n).ToList();
                // Each sort gets its own Random from the same seed. Sharing one would give the
                // second sort different answers.
                var r1 = new Random(seed);
                try
                {
                    theirs.Sort((_, _) => r1.Next(-1, 1));
                }
                catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
                {
                    // Up to 16 items the runtime uses small fixed sorts that stay within bounds
                    // whatever the comparison answers, so a throw there would mean that its
                    // algorithm has changed.
                    Assert.True(n > 16, $"the runtime threw for {n} items");
                    runtimeThrew++;
                    continue;
                }

                var ours = Enumerable.Range(0, n).ToArray();
                var r2 = new Random(seed);
                IntroSort.Sort<int>(ours, (_, _) => r2.Next(-1, 1));
                Assert.Equal(theirs, ours);

                // The same number of draws: both asked the same questions.
                Assert.Equal(r1.Next(), r2.Next());
                compared++;
            }
        }

        // The trap this sort exists for: past 16 items the runtime gives up on some seeds (about 1 in 100
        // for 17 to 100 items, more for larger lists).
        Assert.True(runtimeThrew > 0);
        // Guards against an empty success: most of the 4920 runs must have reached the comparison
        // above.
        Assert.True(compared > runtimeThrew);
    }

    [Fact]
    public void OurSortAlwaysFinishesWithAPermutationWhateverTheComparisonAnswers()
    {
        // None of these is a consistent order. The last looks at its first argument alone, so two
        // multiples of 3 each claim to come before the other.
        var answers = new Comparison<int>[]
        {
            (_, _) => -1,
            (_, _) => 1,
            (_, _) => 0,
            (a, b) => a % 3 == 0 ? -1 : 1,
        };
        var sizes = Enumerable.Range(0, 70).Concat([100, 257, 1000, 5000]);
        foreach (var n in sizes)
        {
            foreach (var compare in answers)
            {
                var keys = Enumerable.Range(0, n).ToArray();
                IntroSort.Sort(keys, compare);
                // Sorting the result again and finding 0 to n - 1 shows that no item was lost or
                // doubled; the order IntroSort left them in is not judged.
                Assert.Equal(Enumerable.Range(0, n), keys.Order());
            }

            for (var seed = 0; seed < 30; seed++)
            {
                var rnd = new Random(seed);
                var keys = Enumerable.Range(0, n).ToArray();
                IntroSort.Sort<int>(keys, (_, _) => rnd.Next(-1, 2));
                Assert.Equal(Enumerable.Range(0, n), keys.Order());
            }
        }
    }

    [Fact]
    public void WithARealOrderingOurSortSorts()
    {
        var rnd = new Random(5);
        // Sizes 16 and 17 lie on either side of the point where small ranges stop being sorted
        // directly and partitioning begins.
        foreach (var n in new[] { 2, 3, 16, 17, 50, 1000 })
        {
            var keys = Enumerable.Range(0, n).Select(_ => rnd.Next(100)).ToArray();
            // Taken before the sort, which works in place on keys.
            var expected = keys.Order().ToArray();
            IntroSort.Sort(keys, (a, b) => a.CompareTo(b));
            Assert.Equal(expected, keys);
        }

        var many = Enumerable.Range(0, 3000).Reverse().ToArray();
        IntroSort.Sort(many, (a, b) => a.CompareTo(b));
        Assert.Equal(Enumerable.Range(0, 3000), many);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(3000)]
    [InlineData(3001)]
    public void PastTheDepthLimitOurHeapSortAsksAndLeavesWhatTheRuntimesDoes(int n)
    {
        // Rising then falling: median-of-three keeps splitting off a few items, so ranges of this input
        // run out of depth and go to the heap sort (measured: 3 ranges for 500 items, 27 for 3000).
        // Each key appears twice, so the ids also pin how the unstable sorts order equal keys.
        var pipe = Enumerable.Range(0, n).Select(i => (Key: i < n / 2 ? i : n - 1 - i, Id: i)).ToList();
        var theirAsks = new List<(int, int)>();
        var theirs = pipe.ToList();
        theirs.Sort((a, b) =>
        {
            // Logs the pairs in order and with their sides. Under a random comparison each
            // question uses up one draw, so a single extra or missing question would shift the
            // answers that follow and change the shuffle.
            theirAsks.Add((a.Id, b.Id));
            return a.Key.CompareTo(b.Key);
        });

        var ourAsks = new List<(int, int)>();
        var ours = pipe.ToArray();
        IntroSort.Sort<(int Key, int Id)>(ours, (a, b) =>
        {
            ourAsks.Add((a.Id, b.Id));
            return a.Key.CompareTo(b.Key);
        });

        Assert.Equal(theirs, ours);
        Assert.Equal(theirAsks, ourAsks);
    }

    [Fact]
    public void ShuffleIsTheRuntimesListSortWithTheCoinComparisonWheneverThatFinishes()
    {
        var compared = 0;
        foreach (var n in Enumerable.Range(0, 121).Concat([300, 1000]))
        {
            // Distinct coordinates let the result show which position went where.
            var positions = Enumerable.Range(0, n).Select(i => new Vector3(i, -i, 0)).ToList();
            foreach (var seed in Enumerable.Range(0, 40).Append(123).Append(-5))
            {
                var theirs = positions.ToList();
                var rng = new Random(seed);
                try
                {
                    theirs.Sort((_, _) => rng.Next(-1, 1));
                }
                catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
                {
                    continue;
                }

                var ours = positions.ToList();
                BoardGeometry.Shuffle(ours, seed);
                Assert.Equal(theirs, ours);
                compared++;
            }
        }

        // There are 123 sizes and 42 seeds, 5166 runs in all, so the test fails if the runtime
        // gives up on more than about a fifth of them.
        Assert.True(compared > 4000);
    }

    [Fact]
    public void ShuffleIsFixedForALevelAndSeedAndUsesEveryPositionOnce()
    {
        for (var n = 0; n <= 300; n += 7)
        {
            var positions = Enumerable.Range(0, n).Select(i => new Vector3(i, -i, 0)).ToList();
            foreach (var seed in new[] { 123, 0, 1, 99991, -5 })
            {
                var a = positions.ToList();
                var b = positions.ToList();
                BoardGeometry.Shuffle(a, seed);
                BoardGeometry.Shuffle(b, seed);
                Assert.Equal(a, b);
                // Vector3 has no order of its own. X differs for each position, so sorting by it
                // lines both lists up for comparison.
                Assert.Equal(positions.OrderBy(p => p.X), a.OrderBy(p => p.X));
            }
        }
    }

    [Fact]
    public void ShuffleWithSeed123MovesPointsOfAMidSizedLevel()
    {
        var positions = Enumerable.Range(0, 30).Select(i => new Vector3(i, 0, 0)).ToList();
        var shuffled = positions.ToList();
        BoardGeometry.Shuffle(shuffled, 123);
        Assert.NotEqual(positions, shuffled);

        var other = positions.ToList();
        BoardGeometry.Shuffle(other, 124);
        // A different seed must give a different start, which shows that the seed reaches the
        // sort.
        Assert.NotEqual(shuffled, other);
    }
}
