/*
 * Feeds broken levels to both places that refuse them and expects the same reason from each. The
 * cases are shared: one test packs the text straight into a bundle and loads the board, the other
 * writes it to disk and runs the bundle build. Further tests cover how minus zero merges with
 * zero, and that the shipped levels pass the check.
 */
using System.Globalization;
using System.Text;
using Knotless.BundleBuilder;

namespace Knotless.Game.Tests.board;

/// <summary>Levels that could never be won are refused by the bundle build and, should one reach the game, by the board.</summary>
public sealed class UnplayableLevelTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Two joined segments without the outer brackets, so that cases can place others before or
    /// after them.
    /// </summary>
    private const string Good = """[{"x":1,"y":1},{"x":2,"y":1}],[{"x":2,"y":1},{"x":2,"y":2}]""";

    /// <summary>
    /// Segments are numbered from 1 by their place in the file. In the fourth case the one-point
    /// entry at the front still counts, so the duplicates are 2 and 4. The third case repeats a
    /// line with its ends exchanged, and the last goes just past the limit of 1000.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { $$"""{"points":[{{Good}},[{"x":3,"y":3},{"x":3,"y":3}]]}""", "segment 3 has two equal points" },
        { $$"""{"points":[{{Good}},[{"x":3,"y":3},{"x":3.0000001,"y":3}]]}""", "segment 3 has two equal points" },
        { $$"""{"points":[{{Good}},[{"x":2,"y":2},{"x":2,"y":1}]]}""", "segments 2 and 3 are the same line" },
        { $$"""{"points":[[{"x":0,"y":0}],{{Good}},[{"x":1,"y":1},{"x":2,"y":1}]]}""", "segments 2 and 4 are the same line" },
        { $$"""{"points":[{{Good}},[{"x":1e30,"y":0},{"x":0,"y":0}]]}""", "segment 3 has a coordinate out of range (1E+30, 0): coordinates lie within ±1000" },
        { $$"""{"points":[[{"x":0,"y":-1000.5}, {"x":0,"y":0}]]}""", "segment 1 has a coordinate out of range (0, -1000.5): coordinates lie within ±1000" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void TheBoardSaysTheLevelCannotBePlayedAndBuildsNothing(string text, string reason)
    {
        // Packs the text unchecked, since the builder would refuse it before the board could see
        // it.
        LevelBundles.Open((1, text));
        w.LoadScene("BattleScene");
        w.Step();
        var b = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();

        Assert.Equal($"Level 1 cannot be played: {reason}.", b.BuildError);
        // One logged error, with the very text the player reads in timeTxt.
        Assert.Equal(b.BuildError, Assert.Single(w.Errors));
        Assert.Empty(b.points);
        Assert.Empty(b.lines);
        Assert.Equal(b.BuildError, b.timeTxt!.text);
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void TheBundleBuildRefusesTheLevelNamingFileAndSegment(string text, string reason)
    {
        var assets = Path.Combine(w.TempFolder, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "levels"));
        // Level 1 is sound, so the error must come from going on to the second file and naming
        // that one.
        File.WriteAllText(Path.Combine(assets, "levels", "1.json"), $$"""{"points":[{{Good}}]}""");
        File.WriteAllText(Path.Combine(assets, "levels", "2.json"), text);
        var layout = BundleLayout.Parse("""{"bundles":[{"name":"levels","folder":"levels","pattern":"*.json"}]}""", "test");

        var error = Assert.Throws<BuildException>(() => Builder.BuildAll(assets, Path.Combine(w.TempFolder, "out"), "Linux", layout));
        Assert.Equal($"{Path.Combine(assets, "levels", "2.json")}: the level cannot be played: {reason}", error.Message);
    }

    [Fact]
    public void MinusZeroBesideZeroIsOnePoint()
    {
        var layout = LevelLayout.Read("""{"points":[[{"x":-0,"y":1},{"x":1,"y":-0.0}],[{"x":0,"y":1},{"x":1,"y":0}]]}""", CultureInfo.InvariantCulture, out var error);

        // Without the merge these are four points and the level builds; with it, one line drawn twice.
        Assert.Null(layout);
        Assert.Equal("segments 1 and 2 are the same line", error);
        // A triangle: six segment ends spell the corners (0, 1), (1, 2) and (1, 0), with minus
        // zero used once for an x and once for a y, and leave three endpoints.
        var joined = LevelLayout.Read("""{"points":[[{"x":-0,"y":1},{"x":1,"y":2}],[{"x":0,"y":1},{"x":1,"y":-0}],[{"x":1,"y":0},{"x":1,"y":2}]]}""", CultureInfo.InvariantCulture, out _)!;
        Assert.Equal(3, joined.Endpoints.Count);
    }

    /// <summary>
    /// Passes by not throwing: CheckAll raises an exception for a level it refuses.
    /// </summary>
    [Fact]
    public void TheShippedLevelsAllPassTheCheck() =>
        LevelCheck.CheckAll(RepoFolders.Assets, Builder.Collect(RepoFolders.Assets, "levels", "*.json"));
}
