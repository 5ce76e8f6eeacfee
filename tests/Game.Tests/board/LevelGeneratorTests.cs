/*
 * Tests the arithmetic behind generated levels: par, the start permutation, the seeded random
 * numbers, the turning of shapes, and the endless levels built from a size and a seed. Par is held
 * against an exhaustive search, and the permutation against the shuffle of a real level. Endless
 * levels are pinned by digest and then read back through LevelLayout, to show that they are
 * solvable as drawn and tangled at the start.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Knotless.Game.Tests.board;

public sealed class LevelGeneratorTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void ParIsTheFewestSwapsFoundByABreadthFirstSearchForEveryArrangementOfSoFewPoints(int n)
    {
        // Every arrangement reached from the solved one by k swaps, and by no fewer, needs exactly k.
        var identity = Enumerable.Range(0, n).ToArray();
        // Arrays compare by reference, so arrangements are stored under their joined text, which
        // is split back into numbers for Par below.
        var fewest = new Dictionary<string, int> { [Key(identity)] = 0 };
        var frontier = new List<int[]> { identity };
        for (var depth = 1; frontier.Count > 0; depth++)
        {
            var next = new List<int[]>();
            foreach (var p in frontier)
            {
                for (var a = 0; a < n; a++)
                {
                    for (var b = a + 1; b < n; b++)
                    {
                        // A copy is needed because p is still the base for the remaining pairs (a,
                        // b).
                        var q = (int[])p.Clone();
                        (q[a], q[b]) = (q[b], q[a]);
                        // The search goes depth by depth, so the first time an arrangement turns
                        // up is by the fewest swaps, and later finds are refused. For three points
                        // this gives one arrangement at depth 0, three at depth 1 and two at depth
                        // 2.
                        if (fewest.TryAdd(Key(q), depth))
                        {
                            next.Add(q);
                        }
                    }
                }
            }

            frontier = next;
        }

        // The product is n factorial, 720 for six points, which proves the search reached each
        // arrangement before Par is judged on them.
        Assert.Equal(Enumerable.Range(1, n).Aggregate(1, (f, k) => f * k), fewest.Count);
        Assert.All(fewest, e => Assert.Equal(e.Value, StartPermutation.Par(e.Key.Split(',').Select(int.Parse).ToArray())));

        static string Key(int[] p) => string.Join(',', p);
    }

    /// <summary>
    /// Of gives, for each point, the index of the endpoint it starts on. Par is worked out from
    /// those indexes, so it describes the real board just as long as both shuffles agree.
    /// </summary>
    [Fact]
    public void TheStartPermutationIsTheBoardsShuffleOfTheLevelsOwnPoints()
    {
        var text = File.ReadAllText(Path.Combine(RepoFolders.Assets, "levels", "20.json"));
        var layout = LevelLayout.From(Level.FromJson(text)!, CultureInfo.InvariantCulture);
        var slots = StartPermutation.Of(layout.Endpoints.Count, 123);
        Assert.Equal(slots.Select(s => layout.Endpoints[s]), layout.ShuffledPositions(123));
    }

    [Fact]
    public void TheGeneratorsNumbersAreSplitMix64()
    {
        // Published first outputs for seed 0; the same on every machine and runtime.
        var random = new SeededRandom(0);
        Assert.Equal(0xE220A8397B1DCDAFUL, random.NextULong());
        Assert.Equal(0x6E789E6AA1B965F4UL, random.NextULong());
    }

    /// <summary>
    /// The argument counts whole circles, so 0.125 is 45° and -0.4 turns backwards. Agreement is
    /// asked to six decimals, not to the last bit.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.3f)]
    [InlineData(0.61f)]
    [InlineData(0.99f)]
    [InlineData(-0.4f)]
    public void TurnsMatchTheRuntimesCosineAndSine(float turns)
    {
        var (cos, sin) = ShapePlacer.Turn(turns);
        Assert.Equal(Math.Cos(turns * 2 * Math.PI), cos, 6);
        Assert.Equal(Math.Sin(turns * 2 * Math.PI), sin, 6);
    }

    [Theory]
    [InlineData(12, 1, "97FE0995D1E459B42D70602291B2679AD9623E1F0B532CDAD51D2FCC5F698B8C")]
    [InlineData(24, 31337, "658AAB4505BECBB91370E29FBEE347438557BD6BCD9BF25CD8A6B24F44ED16F8")]
    [InlineData(60, 999999, "FB38D1B30ABD9807B9694FC459D30744F03EC7FB0CD8C0E4368D0A7F31918221")]
    public void AnEndlessSeedNamesTheSameLevelEveryTime(int points, int seed, string sha256)
    {
        // The pinned digests fail when a change to the generator would hand players' shared seeds new levels.
        var text = EndlessLevel.Make(points, seed).ToJson();
        Assert.Equal(text, EndlessLevel.Make(points, seed).ToJson());
        Assert.NotEqual(text, EndlessLevel.Make(points, seed + 1).ToJson());
        // The digest covers the JSON text, so a change in how ToJson writes numbers breaks it as
        // surely as a change in the drawing.
        Assert.Equal(sha256, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text))));
    }

    public static TheoryData<int, int> EndlessCases => new()
    {
        { 12, 7 }, { 12, 8 }, { 17, 100 }, { 23, 4242 }, { 30, 5 }, { 36, 6 }, { 45, 77 }, { 52, 123456 }, { 60, 9 }, { 60, 10 },
    };

    [Theory]
    [MemberData(nameof(EndlessCases))]
    public void AnEndlessLevelIsAPlanarDrawingOfTheChosenSizeThatStartsTangled(int points, int seed)
    {
        var layout = LevelLayout.Read(EndlessLevel.Make(points, seed).ToJson(), CultureInfo.InvariantCulture, out var error);
        Assert.Null(error);
        // Endpoints whose keys are equal merge into one, so this also shows that no two generated
        // points fell together.
        Assert.Equal(points, layout!.Endpoints.Count);
        Assert.Equal(0, layout.CountCrossingLines(layout.Endpoints));
        Assert.True(DrawingClearance.Of(layout.Endpoints, layout.Segments) >= DrawingClearance.Solved);
        // The bound grows with the size in whole numbers: 12 points need 3 crossing lines, 23 need
        // 5 and 60 need 15.
        Assert.True(layout.CountCrossingLines(layout.ShuffledPositions(LevelGenerator.StartSeed)) >= points / 4);
    }
}
