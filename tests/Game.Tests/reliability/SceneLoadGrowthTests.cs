using Knotless.Game.Tests.board;

namespace Knotless.Game.Tests.Reliability;

public sealed class SceneLoadGrowthTests : IDisposable
{
    private const int Loads = 1_000;
    private const int Seed = 1504;

    // The showcase's lists hold 10,000 rows each, and building them took nine tenths of this test's time. A few
    // hundred rows, far more than a list's recycled items, leave behind whatever 10,000 would, once per row or once
    // per list, so the copy of the content this test loads has that many.
    private const int ShowcaseRows = 200;

    private readonly string content = Directory.CreateTempSubdirectory("knotless-growth-").FullName;
    private readonly TestWorld w;

    public SceneLoadGrowthTests()
    {
        CopyFolder(RepoFolders.Assets, content);
        var showcase = Path.Combine(content, "scenes", "Showcase." + SceneFiles.SceneSuffix);
        var text = File.ReadAllText(showcase);
        const string Rows = "\"totalBlankItemCount\": 10000";
        Assert.Equal(4, text.Split(Rows).Length - 1);
        File.WriteAllText(showcase, text.Replace(Rows, "\"totalBlankItemCount\": " + ShowcaseRows, StringComparison.Ordinal));
        w = new TestWorld(content);
    }

    public void Dispose()
    {
        w.Dispose();
        Directory.Delete(content, recursive: true);
    }

    [Fact]
    public void AThousandSceneLoadsWithSeed1504LeaveNoObjectsComponentsCachedAssetsOrRoutinesBehind()
    {
        var scenes = Directory.GetFiles(Path.Combine(content, "scenes"), "*." + SceneFiles.SceneSuffix)
            .Select(p => Path.GetFileName(p)[..^(SceneFiles.SceneSuffix.Length + 1)])
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Contains("BattleScene", scenes);
        LevelBundles.OpenShipped();

        // As after the game's start-up, the form and mask managers are there from the start, so the first form
        // a click happens to pop late in the run does not count as growth.
        UIManager.GetInstance();
        UIMaskManager.GetInstance();

        var random = new Random(Seed);
        var first = new Dictionary<(string, int), Holdings>();
        var halfway = new Dictionary<(string, int), (Holdings, int, int)>();
        for (var i = 0; i < Loads; i++)
        {
            var key = (scenes[i % scenes.Length], 1 + (i / scenes.Length % 5));
            GameManager.GetInstance().CurrentLevel = key.Item2;
            w.LoadScene(key.Item1);
            w.Step(2);
            if (key.Item1 == "PreloadScene")
            {
                // Start-up fetches the manifest on another thread: wait for that to end, so what the scene
                // leaves behind is measured rather than what is still arriving.
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (w.World.Census().Routines > 0 && DateTime.UtcNow < deadline)
                {
                    Thread.Sleep(1);
                    w.Step();
                }
            }

            // What the scene holds is measured the first time a scene and level come round after the first round
            // and must come back to exactly that every later time. The managers that live for the whole run appear
            // on first use (the mask with the first form), so the objects kept across scenes are held to half-way.
            var census = w.World.Census();
            var now = Measure(census);
            if (i >= scenes.Length && !first.TryAdd(key, now))
            {
                Assert.True(now == first[key], $"load {i} of {key}: {now}, first {first[key]}");
            }

            // Test ads that the clicks opened stay on the kept ad overlay across scenes, as ads do on a phone; the
            // overlay's own tests hold it to what is on screen, so its tree is left out here.
            var (adObjects, adComponents) = AdOverlayHoldings();
            var whole = (now, census.KeptObjects - adObjects, census.KeptComponents - adComponents);
            if (i >= Loads / 2 && !halfway.TryAdd(key, whole))
            {
                Assert.True(whole == halfway[key], $"load {i} of {key}: {whole}, at half-way {halfway[key]}");
            }

            // Then leave it in the middle of things: a swap under way, a click on whatever is there.
            var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).FirstOrDefault();
            if (battle is { points.Count: >= 2 })
            {
                Tap(battle.points[random.Next(battle.points.Count)]);
                Tap(battle.points[random.Next(battle.points.Count)]);
            }
            else
            {
                w.ClickAt(random.Next(w.World.ScreenWidth), random.Next(w.World.ScreenHeight));
            }
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static Holdings Measure(WorldCensus c)
    {
        var bundles = AssetBoundleManager.GetInstance();
        return new(c.Objects - c.KeptObjects, c.Components - c.KeptComponents, c.FrameSteppers, c.Routines, c.ScheduledCalls,
            c.Tweens, c.CachedContent, c.OpenBundles, MessageCenter.MessageNodes.Count, bundles.assetBoundleCache.Count,
            bundles.assetHtCache.Values.Sum(cache => cache.Count));
    }

    private static (int Objects, int Components) AdOverlayHoldings()
    {
        var (objects, components) = (0, 0);
        if (AdOverlay.Object is { } overlay)
        {
            Count(overlay);
        }

        return (objects, components);

        void Count(SceneObject o)
        {
            objects++;
            components += o.Components.Count;
            foreach (var child in o.Node.Children)
            {
                Count(child.Owner);
            }
        }
    }

    private void Tap(Point p)
    {
        var c = ((UIRect)p.Node).ScreenRect.Center;
        w.ClickAt(c.X, c.Y);
    }

    private readonly record struct Holdings(
        int SceneObjects,
        int SceneComponents,
        int FrameSteppers,
        int Routines,
        int ScheduledCalls,
        int Tweens,
        int CachedContent,
        int OpenBundles,
        int MessageNodes,
        int Bundles,
        int CachedBundleAssets);
}
