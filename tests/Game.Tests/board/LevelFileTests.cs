/*
 * Pins the level file format and the text keys by which equal endpoints are recognised. The format
 * tests send JSON through Level.FromJson and back, with missing points giving null and wrong
 * shapes an exception. The key tests call BoardGeometry.EndpointKey, whose text depends on the
 * culture passed in, and check which coordinates fall together.
 */
using System.Globalization;
using System.Text.Json;

namespace Knotless.Game.Tests.board;

public sealed class LevelFileTests
{
    [Fact]
    public void ReadsTheCompactFormatTheEditorWrites()
    {
        const string text = """{"points":[[{"x":-1.5,"y":2.0},{"x":0.75,"y":-3.25}],[{"x":0.75,"y":-3.25},{"x":2.0,"y":1.0}]]}""";
        var level = Level.FromJson(text)!;

        Assert.Equal(2, level.points!.Count);
        Assert.Equal(-1.5f, level.points[0][0].x);
        Assert.Equal(-3.25f, level.points[1][0].y);
        // Segments hold full coordinates, so the shared point (0.75, -3.25) is written twice. The
        // round trip keeps values, not spelling: 2.0 comes back as 2.
        Assert.Equal("""{"points":[[{"x":-1.5,"y":2},{"x":0.75,"y":-3.25}],[{"x":0.75,"y":-3.25},{"x":2,"y":1}]]}""", level.ToJson());
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"points":null}""")]
    [InlineData("""{"Points":[]}""")]
    public void ATextWithoutPointsGivesNoSegments(string text) => Assert.Null(Level.FromJson(text)!.points);

    /// <summary>
    /// Assert.Throws takes the exact type, so an exception derived from JsonException would fail
    /// here too.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"points":[[{"x":"1","y":2}]]}""")]
    [InlineData("""{"points":[[null]]}""")]
    public void ATextOfAnotherShapeIsAJsonError(string text) => Assert.Throws<JsonException>(() => Level.FromJson(text));

    /// <summary>
    /// At seven digits 0.10000001 rounds to 0.1, while 0.1000001 keeps its last digit and stays
    /// apart. Each pair is tried as x and as y.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 2f, true)]
    [InlineData(0.1f, 0.10000001f, true)]
    [InlineData(0.1f, 0.1000001f, false)]
    [InlineData(-0.5f, 0.5f, false)]
    [InlineData(1234567f, 1234567.1f, true)]
    public void EndpointKeysMergeAtSevenSignificantDigits(float a, float b, bool same)
    {
        var culture = CultureInfo.InvariantCulture;
        Assert.Equal(same, BoardGeometry.EndpointKey(a, 3, culture) == BoardGeometry.EndpointKey(b, 3, culture));
        Assert.Equal(same, BoardGeometry.EndpointKey(3, a, culture) == BoardGeometry.EndpointKey(3, b, culture));
    }

    [Fact]
    public void ADecimalCommaCultureMergesTheSamePoints()
    {
        var german = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("0,1_-3,25", BoardGeometry.EndpointKey(0.10000001f, -3.25f, german));
        // Having both 1.5 and 15 catches a lost decimal mark: (1.5, 15) and (15, 1.5) would then
        // both read 15_15 and merge.
        float[] xs = [0.1f, 0.10000001f, 2f, 2.0000001f, 1.5f, 15f, -0.75f];
        foreach (var a in xs)
        {
            foreach (var b in xs)
            {
                Assert.Equal(
                    BoardGeometry.EndpointKey(a, b, CultureInfo.InvariantCulture) == BoardGeometry.EndpointKey(b, a, CultureInfo.InvariantCulture),
                    BoardGeometry.EndpointKey(a, b, german) == BoardGeometry.EndpointKey(b, a, german));
            }
        }
    }
}
