/*
 * Mutates the shipped scene and template files in turn and checks that the reader either refuses a
 * text with an AssetFileException naming the file or builds the same object tree from it twice.
 * Shape turns the built trees into text for that comparison. Reading must leave nothing among the
 * world's root objects, which is checked after the last round.
 */
namespace Knotless.Game.Tests.Reliability;

public sealed class SceneFileFuzzTests : IDisposable
{
    private const int Seed = 1502;
    private const int Count = 10_000;

    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Every scene and template the game ships, as (path, text, is a scene).</summary>
    private static (string Path, string Text, bool Scene)[] RealFiles() =>
        Directory.GetFiles(RepoFolders.Assets, "*.json", SearchOption.AllDirectories)
            .Where(p => p.EndsWith(".scene.json", StringComparison.Ordinal) || p.EndsWith(".template.json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(p => (p, File.ReadAllText(p), p.EndsWith(".scene.json", StringComparison.Ordinal)))
            .ToArray();

    [Fact]
    public void TenThousandMutatedScenesAndTemplatesWithSeed1502AreReadWhole()
    {
        var files = RealFiles();
        // Both kinds must be present, or one of the two readers would go untested without any
        // failure.
        Assert.Contains(files, f => f.Scene);
        Assert.Contains(files, f => !f.Scene);
        var mutator = new Mutator(Seed);
        var read = 0;
        for (var i = 0; i < Count; i++)
        {
            var (path, original, scene) = files[i % files.Length];
            var text = mutator.MutateJson(original);
            SceneObject[] built;
            try
            {
                // A template reads as a single object, so it is wrapped in an array to be compared
                // the same way as a scene's roots. Any exception other than the one caught below
                // ends the test as a failure.
                built = scene
                    ? SceneFiles.ReadScene(path, text, ContentLibrary.Current)
                    : [SceneFiles.ReadTemplate(path, text, ContentLibrary.Current)];
            }
            catch (AssetFileException ex)
            {
                // The one way a file is refused: a message naming it.
                Assert.Contains(path, ex.Message, StringComparison.Ordinal);
                continue;
            }

            read++;

            // What reads once reads the same again.
            var again = scene ? SceneFiles.ReadScene(path, text, ContentLibrary.Current) : [SceneFiles.ReadTemplate(path, text, ContentLibrary.Current)];
            Assert.Equal(Shape(built), Shape(again));
        }

        // From 200 to 9,800 mutants must read; the wide range only rules out a run where nearly
        // all end the same way.
        Assert.InRange(read, Count / 50, Count - (Count / 50));
        Assert.Empty(SceneObject.RootObjects);
    }

    /// <summary>
    /// Describes a tree by object names, component type names and nesting, calling itself for the
    /// children until there are none. A root A with one Button component and a bare child B gives
    /// "A[Button](B[]())". Property values are not included, so two trees that differ only in those
    /// count as equal.
    /// </summary>
    private static string Shape(IEnumerable<SceneObject> roots) =>
        string.Join(";", roots.Select(r => $"{r.Name}[{string.Join(",", r.Components.Select(c => c.GetType().Name))}]({Shape(r.Node.Children.Select(c => c.Owner))})"));
}
