/*
 * Holds the level files under assets/levels to the rules a playable, gently rising series needs.
 * The number of files found sets the range of level numbers, so a new level is tested without
 * touching this class. Single-level tests read one file into a LevelLayout and examine it both
 * solved, with the points on their own endpoints, and as shuffled with the start seed; the growth
 * test compares neighbouring levels.
 */
using System.Globalization;

namespace Knotless.Game.Tests.board;

public sealed class ShippedLevelTests
{
    /// <summary>
    /// Counts files without looking at their names. With 1 to 59 and 61 present it is 60, and the
    /// numbering test then fails on the missing 60.json.
    /// </summary>
    private static readonly int Count = Directory.GetFiles(Path.Combine(RepoFolders.Assets, "levels"), "*.json").Length;

    public static TheoryData<int> Numbers => [.. Enumerable.Range(1, Count)];

    private static string Text(int n) => File.ReadAllText(Path.Combine(RepoFolders.Assets, "levels", n + ".json"));

    private static LevelLayout Read(int n) => LevelLayout.From(Level.FromJson(Text(n))!, CultureInfo.InvariantCulture);

    /// <summary>
    /// The swaps needed from the start the player sees, so it depends on the start seed as well as
    /// on the number of endpoints.
    /// </summary>
    private static int Par(int n) => StartPermutation.Par(StartPermutation.Of(Read(n).Endpoints.Count, LevelGenerator.StartSeed));

    [Fact]
    public void SixtyOrMoreLevelsAreNumberedWithoutGaps()
    {
        Assert.True(Count >= 60, $"{Count} levels");
        Assert.All(Enumerable.Range(1, Count), n => Assert.True(File.Exists(Path.Combine(RepoFolders.Assets, "levels", n + ".json")), $"level {n}"));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EachLevelIsAPlanarDrawingThatTheBoardAcceptsAndThatStartsTangled(int n)
    {
        // Read runs the board's check and reports a reason, unlike From in the helper above, which
        // hands back a layout without one.
        var layout = LevelLayout.Read(Text(n), CultureInfo.InvariantCulture, out var error);
        Assert.Null(error);
        Assert.Equal(0, layout!.SkippedSegments);
        Assert.Equal(0, layout.CountCrossingLines(layout.Endpoints));
        // The smaller index goes first, so a line from 5 to 2 and one from 2 to 5 both become (2,
        // 5) and count as duplicates.
        Assert.Equal(layout.Segments.Count, layout.Segments.Select(s => (Math.Min(s.Start, s.End), Math.Max(s.Start, s.End))).Distinct().Count());
        Assert.DoesNotContain(layout.Segments, s => s.Start == s.End);
        Assert.True(layout.CountCrossingLines(layout.ShuffledPositions(LevelGenerator.StartSeed)) >= 3);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void NoLineRunsUnderOrCloseByAPointItDoesNotEndAtInTheSolutionOrAtTheStart(int n)
    {
        // Clear of a point, a line cannot hide under it, nor lie along another line that ends there.
        var layout = Read(n);
        // The same segments are measured over two sets of positions, and each has its own
        // threshold.
        Assert.True(DrawingClearance.Of(layout.Endpoints, layout.Segments) >= DrawingClearance.Solved);
        Assert.True(DrawingClearance.Of(layout.ShuffledPositions(LevelGenerator.StartSeed), layout.Segments) >= DrawingClearance.Start);
    }

    [Fact]
    public void SizesGrowFromSevenPointsToAboutFortyAndParNeverFallsNorJumps()
    {
        var sizes = Enumerable.Range(1, Count).Select(n => Read(n).Endpoints.Count).ToArray();
        var pars = Enumerable.Range(1, Count).Select(Par).ToArray();
        Assert.Equal(7, sizes[0]);
        Assert.InRange(sizes[^1], 36, 45);
        Assert.InRange(pars[0], 1, 5);
        Assert.True(pars[^1] >= 30, $"last par {pars[^1]}");
        for (var i = 1; i < Count; i++)
        {
            // Par may stay level or rise by up to five from one level to the next. Size may also
            // drop by one, so a slightly smaller level can follow as long as its par is no lower.
            Assert.InRange(pars[i] - pars[i - 1], 0, 5);
            Assert.InRange(sizes[i] - sizes[i - 1], -1, 4);
        }
    }

    /// <summary>
    /// In level 1, points 0 and 1 start at home and the other five form one ring, 2 to 6 to 5 to 4
    /// to 3 and back to 2, which four swaps undo. A change to the sort or to the random numbers
    /// would alter these lists and so the starts players know.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 1, 6, 2, 3, 4, 5 })]
    [InlineData(17, new[] { 0, 1, 6, 2, 8, 3, 4, 5, 10, 11, 7, 12, 9, 13, 14, 15 })]
    public void WithSeed123PointIStartsOnTheEndpointListedForIt(int n, int[] endpointOfPoint)
    {
        var layout = Read(n);
        Assert.Equal(endpointOfPoint.Select(e => layout.Endpoints[e]), layout.ShuffledPositions(123));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void NoCoordinateIsNegativeZero(int n)
    {
        // "-0" names another endpoint than "0": a designer's edit of one spelling would split the point.
        var coordinates = Level.FromJson(Text(n))!.points!.SelectMany(s => s).SelectMany(p => new[] { p.x, p.y });
        // Negative zero equals zero in a float comparison, so the sign has to be asked for
        // separately.
        Assert.DoesNotContain(coordinates, v => v == 0 && float.IsNegative(v));
    }
}
