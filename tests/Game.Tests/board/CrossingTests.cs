using System.Numerics;

namespace Knotless.Game.Tests.board;

public sealed class CrossingTests
{
    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true)] // an X
    [InlineData(0, 0, 1, 1, 2, 2, 3, 0, false)] // apart
    [InlineData(0, 0, 2, 0, 2, 0, 2, 2, false)] // one shared endpoint
    [InlineData(0, 0, 2, 0, 1, 0, 1, 2, true)] // an end on the other's inside
    [InlineData(1, 0, 1, 2, 0, 0, 2, 0, true)] // the same T the other way round
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, true)] // collinear, overlapping
    [InlineData(0, 0, 1, 0, 1, 0, 2, 0, false)] // collinear, joined
    [InlineData(0, 0, 1, 0, 2, 0, 3, 0, false)] // collinear, apart
    [InlineData(0, 0, 2, 0, 0, 0, 1, 0, false)] // collinear, overlapping but sharing one endpoint
    [InlineData(0, 0, 2, 2, 1, 1, 3, 3, true)] // collinear on a slope, overlapping
    [InlineData(0, 0, 0, 2, 0, 1, 0, 3, true)] // vertical, overlapping
    [InlineData(0, 0, 0, 1, 0, 1, 0, 2, false)] // vertical, joined
    [InlineData(0, 0, 2, 0, 0, 1, 2, 1, false)] // parallel
    [InlineData(0, 0, 2, 2, 0, 0, 2, 2, true)] // the same two endpoints
    [InlineData(0, 0, 2, 2, 2, 2, 0, 0, true)] // the same two endpoints, reversed
    [InlineData(1, 0, 1, 0, 0, 0, 2, 0, true)] // a point on a line
    [InlineData(1, 0, 1, 0, 5, 5, 6, 9, true)] // a point is parallel to everything
    [InlineData(1, 0, 1, 0, 1, 0, 3, 5, false)] // a point at a line's end
    [InlineData(1, 0, 1, 0, 1, 5, 1, 6, false)] // a point on a vertical line's extension
    public void CrossingTable(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool crosses) =>
        Assert.Equal(crosses, Battle.CheckIntersect(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)));

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 2, 5, true)]
    [InlineData(0, 0, 1, 1, 2, 5, 0, 0, true)]
    [InlineData(0, 0, 1, 1, 1, 1, 2, 5, true)]
    [InlineData(0, 0, 1, 1, 2, 5, 1, 1, true)]
    [InlineData(0, 0, 1, 1, 1, 1, 0, 0, false)]
    [InlineData(0, 0, 1, 1, 0, 0, 1, 1, false)]
    [InlineData(0, 0, 1, 1, 2, 2, 3, 3, false)]
    public void OnePointEqualMeansExactlyOneSharedEndpoint(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool expected)
    {
        Vector2 a = new(ax, ay), b = new(bx, by), c = new(cx, cy), d = new(dx, dy);
        Assert.Equal(expected, Battle.HaveOnePointEqual(in a, in b, in c, in d));
    }

    [Fact]
    public void ApproximateEqualityIsRelativeAndNearZeroOnlyForZero()
    {
        Assert.True(BoardGeometry.Approximately(0f, 0f));
        Assert.True(BoardGeometry.Approximately(0f, float.Epsilon * 7));
        Assert.False(BoardGeometry.Approximately(0f, float.Epsilon * 8));
        Assert.False(BoardGeometry.Approximately(0f, 1e-30f));
        Assert.True(BoardGeometry.Approximately(1_000_000f, 1_000_000.5f));
        Assert.False(BoardGeometry.Approximately(1f, 1.00001f));
        Assert.False(BoardGeometry.Approximately(float.NaN, float.NaN));
    }

    [Fact]
    public void NearlyParallelLinesStillUseTheCrossingFormula()
    {
        // denom is tiny but far above 8 ε, so these are not treated as parallel.
        Assert.True(Battle.CheckIntersect(new(0, 0), new(1000, 0.001f), new(0, 0.0001f), new(1000, -0.001f)));
    }
}
