/*
 * Checks how a battle board is built from level data: which endpoints become one point, which
 * segments are skipped, how the seed shuffles the points, and what happens when the data or a
 * template is unusable. Most tests pass a level text to Build, which opens it as level 1 and loads
 * the scene, then look at the board's points, lines and renderers. Loading the scene and building
 * the board are separate moments: the board builds itself in the next step, so a seed or a missing
 * template has to be set in between. The failure tests also follow the scene, which goes back only
 * if there was a screen before.
 */
using System.Globalization;
using System.Numerics;

namespace Knotless.Game.Tests.board;

public sealed class BoardConstructionTests : IDisposable
{
    /// <summary>
    /// The second endpoint of the first segment is also the first of the second one, so four named
    /// endpoints make three points.
    /// </summary>
    private const string TwoJoined = """{"points":[[{"x":-1.5,"y":2.0},{"x":0.75,"y":-3.25}],[{"x":0.75,"y":-3.25},{"x":2.0,"y":1.0}]]}""";

    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private static Battle FindBattle() => SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();

    private Battle Build(string text, int seed = 123)
    {
        LevelBundles.Open((1, text));
        w.LoadScene("BattleScene");
        var b = FindBattle();
        // Must come before the step, because the shuffle reads the seed while the board is built.
        b.seed = seed;
        w.Step();
        return b;
    }

    private static string Segments(params (float X1, float Y1, float X2, float Y2)[] segments) =>
        new Level { points = segments.Select(s => new List<PointVector> { new(s.X1, s.Y1), new(s.X2, s.Y2) }).ToList() }.ToJson();

    /// <summary>
    /// Puts positions in a fixed order so that two boards can be compared as sets of places,
    /// whichever point stands where.
    /// </summary>
    private static IEnumerable<Vector3> Sorted(IEnumerable<Vector3> v) => v.OrderBy(p => p.X).ThenBy(p => p.Y);

    [Fact]
    public void SegmentsNamingOneEndpointShareItsPoint()
    {
        var b = Build(TwoJoined);

        Assert.Empty(w.Errors);
        Assert.Equal(3, b.points.Count);
        Assert.Equal(2, b.lines.Count);
        Assert.Same(b.lines[0].lend, b.lines[1].lstart);
        Assert.All(b.points, p => Assert.Same(b.Node, p.Node.Parent));
        Assert.Equal(2, b.lrDic.Count);
        // Points are children of the board, but line renderers stand at the scene's root, which is
        // why other tests look for leftovers among the root objects.
        Assert.All(b.lrDic.Values, lr => Assert.Null(lr.Owner.Parent));
    }

    [Fact]
    public void EndpointsThatPrintAlikeAtSevenDigitsAreOnePoint()
    {
        // Six endpoints, three places: 0.1 and 0.10000001 are different floats that print alike at
        // seven digits, and 2.0 and 2 are the same number written in two ways.
        const string text = """{"points":[[{"x":2.0,"y":0.1},{"x":0,"y":0}],[{"x":2,"y":0.10000001},{"x":1,"y":3}],[{"x":1.0,"y":3.0},{"x":0.0,"y":0.0}]]}""";
        var b = Build(text);

        Assert.Equal(3, b.points.Count);
        Assert.Same(b.lines[0].lstart, b.lines[1].lstart);
        Assert.Same(b.lines[1].lend, b.lines[2].lstart);
        Assert.Same(b.lines[0].lend, b.lines[2].lend);
    }

    [Fact]
    public void ADecimalCommaCultureBuildsTheSameBoard()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // Two floats that differ only past seven significant digits, printed with a decimal comma.
            Assert.NotEqual(0.1f, 0.10000001f);
            Assert.Equal("0,1_1,25", BoardGeometry.EndpointKey(0.1f, 1.25f, CultureInfo.CurrentCulture));
            Assert.Equal("0,1_1,25", BoardGeometry.EndpointKey(0.10000001f, 1.25f, CultureInfo.CurrentCulture));

            // Under this culture the keys are 0,1_1,25 twice, then 5_12,5 and 0,5_125: three
            // different ones, so three points.
            var b = Build("""{"points":[[{"x":0.1,"y":1.25},{"x":5,"y":12.5}],[{"x":0.10000001,"y":1.25},{"x":0.5,"y":125}]]}""");
            Assert.Equal(3, b.points.Count);
            Assert.Same(b.lines[0].lstart, b.lines[1].lstart);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void SegmentsOfOtherThanTwoPointsAreSkippedWhole()
    {
        // The segments of three, one and no points go, and none of their coordinates may appear on
        // the board. The two that remain share (1, 0), which gives three points.
        const string text = """
            {"points":[
              [{"x":9,"y":9},{"x":8,"y":8},{"x":7,"y":7}],
              [{"x":0,"y":0},{"x":1,"y":0}],
              [{"x":6,"y":6}],
              [],
              [{"x":1,"y":0},{"x":1,"y":1}]
            ]}
            """;
        var b = Build(text);

        Assert.Empty(w.Errors);
        Assert.Equal(3, b.points.Count);
        Assert.Equal(2, b.lines.Count);
        Assert.Equal(Sorted([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)]), Sorted(b.points.Select(p => p.Node.Position)));
    }

    [Fact]
    public void OneSegmentBuildsTwoPointsAndOneLine()
    {
        var b = Build(Segments((0, 0, 1, 1)));
        Assert.Equal(2, b.points.Count);
        Assert.Single(b.lines);
        Assert.Single(b.lrDic);
    }

    [Fact]
    public void TheShuffleKeepsEveryEndpointAndIsTheSameForTheSameSeed()
    {
        // The number in the file name plays no part in the build, since Build opens this text as
        // level 1.
        var text = File.ReadAllText(Path.Combine(RepoFolders.Assets, "levels", "5.json"));
        var layout = LevelLayout.From(Level.FromJson(text)!, CultureInfo.InvariantCulture);
        var endpoints = layout.Endpoints.Select(e => new Vector3(e, 0)).ToArray();

        var first = Build(text).points.Select(p => p.Node.Position).ToArray();
        Assert.Equal(Sorted(endpoints), Sorted(first));
        // Same places but a different order: the shuffle hands the endpoints out again without
        // losing or inventing any.
        Assert.NotEqual(endpoints, first);
        Assert.Equal(layout.ShuffledPositions(123).Select(p => new Vector3(p, 0)), first);

        // This load leaves the seed as the scene sets it, so the equality below also shows that
        // the scene's own seed gives the arrangement of 123.
        w.LoadScene("BattleScene");
        w.Step();
        Assert.Equal(first, FindBattle().points.Select(p => p.Node.Position));

        w.LoadScene("BattleScene");
        FindBattle().seed = 7;
        w.Step();
        var other = FindBattle().points.Select(p => p.Node.Position).ToArray();
        Assert.Equal(Sorted(endpoints), Sorted(other));
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void LevelOneStartsFromItsKnownArrangementWithSeed123()
    {
        LevelBundles.OpenShipped();
        w.LoadScene("BattleScene");
        w.Step();

        // The file's endpoints in order: (0.93, 0.72), (2.38, 0.22), (-0.77, -1.7), (-2.01, -2.72),
        // (-0.2, -3.14), (0.84, -2.56), (1.74, -1.72); the first two stay, the other five move.
        Vector3[] expected =
        [
            new(0.93f, 0.72f, 0), new(2.38f, 0.22f, 0), new(1.74f, -1.72f, 0), new(-0.77f, -1.7f, 0),
            new(-2.01f, -2.72f, 0), new(-0.2f, -3.14f, 0), new(0.84f, -2.56f, 0),
        ];
        // The order counts here: a change to the shuffle or to the order of the endpoints breaks
        // this even if the same places are used.
        Assert.Equal(expected, FindBattle().points.Select(p => p.Node.Position));
    }

    [Theory]
    [InlineData(null, "could not be loaded")]
    [InlineData("not json at all", "not a level file")]
    [InlineData("""{"lines":[]}""", "no \"points\"")]
    [InlineData("""{"points":[[{"x":1,"y":1}]]}""", "no segment of two points")]
    [InlineData("""{"points":[[{"x":1e39,"y":1},{"x":0,"y":0}]]}""", "out of range")]
    public void BadLevelDataLeavesAnEmptyBoardAndOneErrorNamingTheLevel(string? text, string reason)
    {
        if (text is null)
        {
            // Only level 2 is in the bundle, so the request for level 1 finds nothing to load.
            LevelBundles.Open((2, TwoJoined));
        }
        else
        {
            LevelBundles.Open((1, text));
        }

        w.LoadScene("BattleScene");
        w.Step(3);
        var b = FindBattle();

        // Other errors may be logged beside it, but exactly one must carry this opening, and none
        // may mention an exception.
        var ours = Assert.Single(w.Errors, e => e.StartsWith("Level 1 cannot be played", StringComparison.Ordinal));
        Assert.Contains(reason, ours);
        Assert.DoesNotContain(w.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        Assert.Empty(b.points);
        Assert.Empty(b.lines);
        Assert.Empty(b.lrDic);
        Assert.DoesNotContain(SceneObject.RootObjects, o => o.GetComponent<LineRenderer>() is not null);
        Assert.Equal(ours, b.BuildError);

        // Started straight in the battle (a designer's run): the error stands where the timer would.
        Assert.Equal(ours, b.timeTxt!.text);
        Assert.Equal("BattleScene", SceneLoader.CurrentSceneName);
    }

    [Theory]
    [InlineData(nameof(Battle.pointPrefab), "no point template")]
    [InlineData(nameof(Battle.lrPrefab), "no line template")]
    [InlineData(nameof(Battle.normalLineMat), "no normal line material")]
    [InlineData(nameof(Battle.intersectLineMat), "no crossing line material")]
    public void AMissingTemplateOrMaterialBuildsNothingAndSendsThePlayerBack(string field, string reason)
    {
        LevelBundles.OpenShipped();
        // Gives the player a screen to return to; without an earlier scene the board would stay
        // where it is, showing its error.
        w.LoadScene("MainScene");
        w.Step();
        Battle? board = null;
        // Runs after the scene's objects exist but before the board starts, the only moment when a
        // template can be taken away in time. The name check matters because the return to
        // MainScene raises the event again.
        w.World.SceneLoaded += name =>
        {
            if (name != "BattleScene")
            {
                return;
            }

            board = FindBattle();
            switch (field)
            {
                case nameof(Battle.pointPrefab): board.pointPrefab = null; break;
                case nameof(Battle.lrPrefab): board.lrPrefab = null; break;
                case nameof(Battle.normalLineMat): board.normalLineMat = null; break;
                default: board.intersectLineMat = null; break;
            }
        };
        SceneLoader.Load("BattleScene");
        w.Step();

        // The board's start ran in the frame that loaded it; the way back is taken at the next frame's end.
        Assert.Equal("BattleScene", SceneLoader.CurrentSceneName);
        var error = Assert.Single(w.Errors);
        Assert.StartsWith("Level 1 cannot be played: ", error);
        Assert.Contains(reason, error);
        Assert.Empty(board!.points);
        Assert.Empty(board.lines);
        Assert.Empty(board.lrDic);
        // The check happens before anything is made, so not even the points that could have been
        // built are left under the board.
        Assert.Empty(board.Node.Children);
        Assert.DoesNotContain(SceneObject.RootObjects, o => o.GetComponent<LineRenderer>() is not null);

        w.Step(2);
        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);
        // Going back must not report the problem a second time or cause a new one.
        Assert.Single(w.Errors);
    }

    [Fact]
    public void ABadLevelSendsThePlayerBackToTheScreenBefore()
    {
        // A lone brace is cut-off JSON, so the level fails while it is being read, not because a
        // template is missing; the way back has to be the same.
        LevelBundles.Open((1, "{"));
        w.LoadScene("MainScene");
        w.Step();
        SceneLoader.Load("BattleScene");
        w.Step(3);

        Assert.Equal("MainScene", SceneLoader.CurrentSceneName);
        Assert.Single(w.Errors, e => e.StartsWith("Level 1 cannot be played", StringComparison.Ordinal));
    }
}
