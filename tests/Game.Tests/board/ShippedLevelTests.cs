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

    [Fact]
    public void LevelsGrowInSize()
    {
        var sizes = Enumerable.Range(1, 5).Select(n => Read(n).Segments.Count).ToArray();
        Assert.Equal(sizes.Order(), sizes);
        Assert.Equal(sizes.Distinct().Count(), sizes.Length);
    }
}
