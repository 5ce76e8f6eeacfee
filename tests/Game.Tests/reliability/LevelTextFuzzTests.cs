/*
 * Checks that damaged level texts are either read into a layout or refused with an error, and that
 * the battle board agrees with the reader. The mutants cycle through the shipped levels, and each
 * one that reads must survive being written out and read back. One in fifty also goes to Build,
 * which packs it as level 1, loads the battle scene, compares the board with the layout and then
 * removes the bundle manager.
 */
using System.Globalization;
using Knotless.Game.Tests.board;

namespace Knotless.Game.Tests.Reliability;

public sealed class LevelTextFuzzTests : IDisposable
{
    private const int Seed = 1506;
    private const int Count = 10_000;

    // One mutant in this many is also built on a real board.
    private const int BoardEvery = 50;

    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void TenThousandMutatedLevelTextsWithSeed1506AreReadOrRefusedAndNeverLeaveAHalfBuiltBoard()
    {
        // Directory listings come in no guaranteed order; sorting by ordinal path ties each mutant
        // number to the same level, so a failure can be repeated from the seed.
        var levels = Directory.GetFiles(Path.Combine(RepoFolders.Assets, "levels"), "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        var mutator = new Mutator(Seed);
        var culture = CultureInfo.InvariantCulture;
        var read = 0;
        for (var i = 0; i < Count; i++)
        {
            var text = mutator.MutateJson(levels[i % levels.Length]);
            var layout = LevelLayout.Read(text, culture, out var error);
            // Exactly one of the two must be null: both set or both null fails.
            Assert.True((layout is null) != (error is null), $"mutant {i}: a layout and an error, or neither");
            if (layout is not null)
            {
                read++;

                // What the board reads, written as the editor writes it, reads back the same.
                var again = LevelLayout.Read(Level.FromJson(text)!.ToJson(), culture, out _)!;
                Assert.Equal(layout.Endpoints, again.Endpoints);
                Assert.Equal(layout.Segments, again.Segments);
            }

            // Mutants 0, 50, 100 and so on up to 9,950 are built, 200 boards in all, because
            // loading a scene for each one would be slow.
            if (i % BoardEvery == 0)
            {
                Build(i, text, layout);
            }
        }

        // From 500 to 9,500 mutants must read, so both outcomes are well covered.
        Assert.InRange(read, Count / 20, Count - (Count / 20));
    }

    private void Build(int i, string text, LevelLayout? layout)
    {
        LevelBundles.Open((1, text));
        // Confirms that the bundle hands over exactly this mutant, so a later failure concerns the
        // board and not the packing.
        Assert.Equal(text, AssetBoundleManager.GetInstance().LoadAsset<TextAsset>(Battle.LevelsBundle, "1", false)!.Text);
        w.LoadScene("BattleScene");
        w.Step();
        var b = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        if (b.BuildError is null)
        {
            // If the board accepts a text the reader refused, layout is null and the test fails on
            // this line.
            Assert.Equal(layout!.Endpoints.Count, b.points.Count);
            Assert.Equal(layout.Segments.Count, b.lrDic.Count);
        }
        else
        {
            Assert.True(layout is null, $"mutant {i} reads but the board refused it: {b.BuildError}");
            Assert.Empty(b.points);
            Assert.Empty(b.lrDic);
            Assert.DoesNotContain(SceneObject.RootObjects, o => o.GetComponent<LineRenderer>() is not null);
        }

        // A bundle name is opened once per manager: the next mutant gets a manager of its own.
        var bundles = AssetBoundleManager.GetInstance();
        bundles.UnloadAssets([AssetBoundleManager.ToolsBundleName, Battle.LevelsBundle], true, false);
        SceneObject.Destroy(bundles);
        w.Step();
    }
}
