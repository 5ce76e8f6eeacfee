using System.Globalization;

namespace Knotless.Game.Tests.board;

public sealed class ShippedLevelTests
{
    public static TheoryData<int> Numbers => [1, 2, 3, 4, 5];

    private static LevelLayout Read(int n)
    {
        var text = File.ReadAllText(Path.Combine(TestWorld.RepoAssets, "levels", n + ".json"));
        return LevelLayout.From(Level.FromJson(text)!, CultureInfo.InvariantCulture);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EachLevelIsADrawingWithoutCrossingsThatStartsTangled(int n)
    {
        var layout = Read(n);
        Assert.Equal(0, layout.SkippedSegments);
        Assert.Equal(0, layout.CountCrossingLines(layout.Endpoints));
        Assert.True(layout.CountCrossingLines(layout.ShuffledPositions(123)) > 0);
    }

    [Theory]
    [InlineData(1, new[] { 0, 1, 6, 2, 3, 4, 5 })]
    [InlineData(5, new[] { 0, 1, 6, 2, 8, 3, 4, 5, 10, 11, 7, 12, 9, 13, 14, 15 })]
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
        var text = File.ReadAllText(Path.Combine(TestWorld.RepoAssets, "levels", n + ".json"));
        var coordinates = Level.FromJson(text)!.points!.SelectMany(s => s).SelectMany(p => new[] { p.x, p.y });
        Assert.DoesNotContain(coordinates, v => v == 0 && float.IsNegative(v));
    }

    [Fact]
    public void LevelsGrowInSize()
    {
        var sizes = Enumerable.Range(1, 5).Select(n => Read(n).Segments.Count).ToArray();
        Assert.Equal(sizes.Order(), sizes);
        Assert.Equal(sizes.Distinct().Count(), sizes.Length);
    }
}
