/*
 * Plays the built game in a real window with scripted clicks and judges it by its screenshots and
 * save file. Each test first runs the game without clicks to learn the window's size, then opens a
 * Plan, which lays the same scenes out in a headless world of that size. The plan yields control
 * positions, point positions and the swaps that solve a level, and the tests turn these into
 * clicks for a further run. Positions travel as fractions of the window, y up, while rectangles
 * stay in screen pixels.
 */
using System.Globalization;
using System.Numerics;
using Game;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.EndToEnd;

/// <summary>
/// The game as a player starts it (no --scene, no --level), driven by scripted clicks in the real window.
/// Where each control and point lies is worked out from the same scenes laid out headless at the window's size.
/// </summary>
public sealed class JourneyWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    /// <summary>
    /// Cover shots end at frame 90, before this click; the page shots end at 150, which leaves 30
    /// frames for the pages to appear.
    /// </summary>
    private const int PlayFrame = 120;
    /// <summary>
    /// A swap's second click comes 6 frames after its first, so 84 frames remain for the move
    /// before the next swap begins.
    /// </summary>
    private const int SwapFrames = 90;
    private static readonly Color PointFill = Color.FromBytes(0xF5, 0xF5, 0xF0);

    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-journey-").FullName;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "Content");

    private static string Built => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The name picks both the screenshot and the data folder, so runs under different names share
    /// no save. LC_ALL and LC_MESSAGES outrank LANG, so they are set too, lest the machine's own
    /// values choose the language.
    /// </summary>
    private (Screenshot Shot, WindowRun Run) Run(string name, int frames, string? clicks, string locale)
    {
        var path = Path.Combine(folder, name + ".png");
        List<string> args = ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", path, "--data", Path.Combine(folder, name)];
        if (clicks is not null)
        {
            args.AddRange(["--clicks", clicks]);
        }

        var run = WindowRun.Start(WindowRun.GameDll, display.Require(), display.SoftwareGl, [.. args], ("LANG", locale), ("LC_ALL", ""), ("LC_MESSAGES", ""));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        return (Screenshot.Open(path), run);
    }

    private static string Click(int frame, Vector2 fraction) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame}@{fraction.X:0.#####},{fraction.Y:0.#####}");

    [SkippableFact]
    public void A_player_starts_the_game_solves_level_one_by_clicks_and_goes_on_to_level_two()
    {
        var (size, _) = Run("size", 2, null, "en_US.UTF-8");
        Vector2 play, levelOne, next;
        List<Vector2> points, levelTwo;
        List<(int A, int B)> swaps;

        // Planned first and let go of, so other tests may lay their scenes out while this run goes on.
        using (var plan = new Plan(size.Width, size.Height))
        {
            play = plan.Centre("CoverScene", "Play");
            levelOne = plan.LevelButton(1);
            (points, swaps) = plan.Level(1);
            next = plan.WinFormButton("Next");
            levelTwo = plan.Level(2).Points;
        }

        var clicks = new List<string> { Click(PlayFrame, play), Click(PlayFrame + 60, levelOne) };
        // Play is clicked at frame 120 and the level button at 180, so the first swap starts at
        // 240. With two swaps the clicks fall at 240, 246, 330 and 336, Next at 520, and the run
        // ends at 580.
        var frame = PlayFrame + 120;
        foreach (var (a, b) in swaps)
        {
            // Each point is clicked where the swaps before have put it.
            clicks.Add(Click(frame, points[a]));
            clicks.Add(Click(frame + 6, points[b]));
            (points[a], points[b]) = (points[b], points[a]);
            frame += SwapFrames;
        }

        // The last swap's move, the win form's delay and its growing in, then the next level.
        clicks.Add(Click(frame + 100, next));
        var (shot, run) = Run("journey", frame + 160, string.Join(';', clicks), "en_US.UTF-8");

        var saved = File.ReadAllText(Path.Combine(folder, "journey", GameManager.FileName));
        // The whole text is compared, so a new, renamed or reordered field in the save breaks this
        // test even when the level was won.
        Assert.Equal("{\"Level\":2,\"MusicEnable\":true,\"SoundEnable\":true}", saved);
        foreach (var p in levelTwo)
        {
            var at = shot.At(p.X, p.Y);
            Assert.True(Screenshot.Near(at, PointFill), $"{at} at {p}: a point of level 2's start");
        }
    }

    [SkippableFact]
    public void With_a_Simplified_Chinese_locale_the_cover_and_the_pages_show_Chinese()
    {
        var (english, _) = Run("cover-en", 90, null, "en_US.UTF-8");
        var (chinese, _) = Run("cover-zh", 90, null, "zh_CN.UTF-8");
        Dictionary<string, Rect> cover;
        Vector2 play;
        Rect title, locked;
        using (var plan = new Plan(english.Width, english.Height))
        {
            cover = plan.Rects("CoverScene", "Point3", "Play", "Subtitle");
            play = plan.Centre("CoverScene", "Play");
            title = plan.Rects("MainScene", "Title")["Title"];
            locked = plan.LevelButtonRect(2);
        }

        // A point of the knot in the middle is drawn alike in both languages; the play button and the subtitle are not.
        var same = Differing(english, chinese, cover["Point3"]);
        // This region is the control: if it differed, the large differences required below could
        // come from a shifted layout instead of the language.
        Assert.True(same < 20, $"the cover's layout moved ({same} pixels differ)");
        Assert.True(Differing(english, chinese, cover["Play"]) > 300, "the play button reads the same in both languages");
        Assert.True(Differing(english, chinese, cover["Subtitle"]) > 200, "the subtitle reads the same in both languages");

        var (pagesEn, _) = Run("pages-en", 150, Click(PlayFrame, play), "en_US.UTF-8");
        var (pagesZh, _) = Run("pages-zh", 150, Click(PlayFrame, play), "zh_CN.UTF-8");
        Assert.True(Differing(pagesEn, pagesZh, locked) < 20, "a locked level button differs between the languages");
        Assert.True(Differing(pagesEn, pagesZh, title) > 300, "the pages' title reads the same in both languages");
    }

    /// <summary>Pixels inside <paramref name="r"/> (screen pixels, y up) that differ clearly between two shots.</summary>
    private static int Differing(Screenshot a, Screenshot b, Rect r)
    {
        var count = 0;
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
        {
            for (var x = (int)r.X; x < (int)r.XMax; x++)
            {
                // Adding a half samples the pixel's centre, away from the border with its
                // neighbour.
                var p = a.AtScreen(new Vector2(x + 0.5f, y + 0.5f));
                var q = b.AtScreen(new Vector2(x + 0.5f, y + 0.5f));
                // The three channel differences are summed, so 30 in each makes 90 and does not
                // count, while 31, 30 and 30 does.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 90)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The game's scenes laid out headless at the window's size, from the bundles built beside the tests.</summary>
    private sealed class Plan : IDisposable
    {
        private readonly TestWorld world;

        public Plan(int width, int height)
        {
            world = Headless.Open(Content);
            // The size is set before any scene loads, so that every layout is computed for the
            // window being planned.
            world.Backend.ScreenWidth = width;
            world.Backend.ScreenHeight = height;
            AppInfo.StreamingAssetsPath = Built;
            var bundles = AssetBoundleManager.GetInstance();
            bundles.LoadAssetBoundle(AssetBoundleManager.ToolsBundleName);
            bundles.LoadAssets<SceneObject>(AssetBoundleManager.ToolsBundleName, true);
            bundles.LoadAssetBoundle(Battle.LevelsBundle);
            var game = GameManager.GetInstance();
            game.MaxLevel = bundles.LoadAssets<TextAsset>(Battle.LevelsBundle, false)!.Length;
            // Fresh game data matches the real run, which starts with a data folder of its own.
            game.GD = new GameData();
        }

        private Vector2 Fraction(Vector2 screen) => new(screen.X / world.Backend.ScreenWidth, screen.Y / world.Backend.ScreenHeight);

        private void Load(string scene)
        {
            world.LoadScene(scene);
            // Lets the scene run for half a second before any position is read from it.
            world.StepSeconds(0.5f);
        }

        /// <summary>
        /// Searches the roots depth first and takes the first match; a name that is not in the
        /// loaded scene throws here.
        /// </summary>
        private static SceneObject Named(string name) => SceneObject.RootObjects.Select(o => Find(o.Node, name)).First(n => n is not null)!.Owner;

        private static Node? Find(Node node, string name) =>
            node.Owner.Name == name ? node : node.Children.Select(c => Find(c, name)).FirstOrDefault(n => n is not null);

        public Dictionary<string, Rect> Rects(string scene, params string[] names)
        {
            // Each call loads the scene again, so asking for several names at once costs one load.
            // A name given twice throws in ToDictionary.
            Load(scene);
            return names.ToDictionary(n => n, n => Named(n).Rect!.ScreenRect);
        }

        public Vector2 Centre(string scene, string name) => Fraction(Rects(scene, name)[name].Center);

        public Vector2 LevelButton(int level) => Fraction(LevelButtonRect(level).Center);

        public Rect LevelButtonRect(int level)
        {
            Load("MainScene");
            return SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<LevelBtnItem>()).First(b => b.levelId == level).Owner.Rect!.ScreenRect;
        }

        /// <summary>The level's points at their start (fractions of the window) and swaps that bring each home.</summary>
        public (List<Vector2> Points, List<(int A, int B)> Swaps) Level(int level)
        {
            // Set before the scene loads, so that the battle opens on this level.
            GameManager.GetInstance().CurrentLevel = level;
            Load("BattleScene");
            var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
            var points = battle.points.Select(p => Fraction(((UIRect)p.Node).ScreenRect.Center)).ToList();
            var text = File.ReadAllText(Path.Combine(Content, "levels", level + ".json"));
            // Entry i is where point i belongs, read from the level's JSON and not from the
            // running scene.
            var home = LevelLayout.From(global::Game.Level.FromJson(text)!, CultureInfo.InvariantCulture).Endpoints.Select(e => new Vector3(e, 0)).ToArray();
            var at = battle.points.Select(p => p.Node.Position).ToArray();
            var swaps = new List<(int, int)>();
            // Each swap brings point i home by trading places with whichever point stands there.
            // With homes [A, B, C] and points at [B, C, A], step 0 swaps (0, 2), giving [A, C, B],
            // and step 1 swaps (1, 2), giving [A, B, C]. Later steps leave settled points alone as
            // long as the homes differ.
            for (var i = 0; i < at.Length; i++)
            {
                if (at[i] != home[i])
                {
                    // Positions are compared exactly, so start and home coordinates must be equal
                    // to the last bit; a home nobody stands on gives -1 and the exchange below
                    // throws.
                    var j = Array.IndexOf(at, home[i]);
                    swaps.Add((i, j));
                    (at[i], at[j]) = (at[j], at[i]);
                }
            }

            return (points, swaps);
        }

        public Vector2 WinFormButton(string name)
        {
            GameManager.GetInstance().CurrentLevel = 1;
            Load("BattleScene");
            var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
            // Opens the win form directly instead of solving the level; the half second after it
            // lets the form reach its place before the button is measured.
            battle.PopWin();
            world.StepSeconds(0.5f);
            return Fraction(Named(name).Rect!.ScreenRect.Center);
        }

        public void Dispose() => world.Dispose();
    }
}
