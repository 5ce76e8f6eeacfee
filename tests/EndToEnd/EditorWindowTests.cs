using System.Globalization;
using System.Numerics;
using System.Text;
using Game;
using Knotless.BundleBuilder;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.EndToEnd;

/// <summary>
/// A designer's session in the real window with the real mouse (xdotool): a square is generated, its
/// points are joined around it by dragging, the drawing is saved, and the saved file plays as a level.
/// Where things are is worked out by the same editor scene laid out headless at the window's size.
/// </summary>
public sealed class EditorWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    // The outline of a square of 4 points a side, in the generator's numbering: bottom row, up the right, back along the top, down the left.
    private static readonly int[] AroundTheSquare = [0, 1, 2, 3, 10, 11, 9, 8, 7, 6, 5, 4, 0];

    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-editor-").FullName;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "Content");

    private string Levels => Path.Combine(folder, "levels");

    [SkippableFact]
    public void A_square_joined_around_by_mouse_drags_is_saved_and_plays_as_a_solvable_level()
    {
        var shot = Path.Combine(folder, "editor.png");
        string[] args = ["--editor", "--levels", Levels, "--frames", "1000000", "--screenshot", shot, "--data", Path.Combine(folder, "data")];
        var run = WindowRun.Start(WindowRun.GameDll, display.Require(), display.SoftwareGl, args, Drive);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);

        var text = File.ReadAllText(Path.Combine(Levels, "1.json"), Encoding.UTF8);
        Assert.Contains("Level 1 : " + text, run.Output);
        var layout = LevelLayout.Read(text, CultureInfo.InvariantCulture, out var error);
        Assert.True(layout is not null, error);
        Assert.Equal(12, layout.Segments.Count);
        Assert.Equal(12, layout.Endpoints.Count);
        Assert.Equal(0, layout.CountCrossingLines(layout.Endpoints));

        // The saved drawing shows its joined points green and its clean lines in the normal colour.
        var picture = Screenshot.Open(shot);
        using (var view = EditorLayout(picture.Width, picture.Height))
        {
            var corner = Camera.Main!.WorldToScreenPoint(new Vector3(-1.5f, -1.5f, 0));
            var joined = picture.AtScreen(new Vector2(corner.X, corner.Y));
            Assert.True(joined.G > 200 && joined.R < 80 && joined.B < 80, $"a joined point is green: {joined}");
            var side = Camera.Main.WorldToScreenPoint(new Vector3(-1f, -1.5f, 0));
            Assert.True(Screenshot.Near(picture.AtScreen(new Vector2(side.X, side.Y)), Color.FromBytes(0x3C, 0xC8, 0x5A), 40), "a clean line");
        }

        PlaysAndIsSolved(text);
    }

    /// <summary>The editor scene headless at the window's size, with the square the window's editor makes.</summary>
    private static TestWorld EditorLayout(int width, int height)
    {
        var w = Headless.Open(Content);
        w.Backend.ScreenWidth = width;
        w.Backend.ScreenHeight = height;
        w.LoadScene("LevelEditor");
        w.Step(2);
        Assert.Empty(w.Errors);
        return w;
    }

    private void Drive(System.Diagnostics.Process game)
    {
        var x = display.Require();
        var window = X11.FindGameWindow(x, game);
        var xdotool = WindowDisplay.FindOnPath("xdotool")!;
        string Run(params string[] a) => WindowRun.Tool(xdotool, x, a);
        var geometry = Run("getwindowgeometry", "--shell", window);
        int Read(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        var (width, height) = (Read("WIDTH"), Read("HEIGHT"));

        using var view = EditorLayout(width, height);
        var editor = SceneObject.RootObjects.Select(o => o.GetComponent<MapEditor>()).OfType<MapEditor>().Single();
        Vector2 Centre(string name) => Find(name).Rect!.ScreenRect.Center;
        void MoveTo(Vector2 screen) => Run("mousemove", "--window", window, ((int)screen.X).ToString(CultureInfo.InvariantCulture), (height - (int)screen.Y).ToString(CultureInfo.InvariantCulture));
        void Hold(string upOrDown)
        {
            Thread.Sleep(120);
            Run(upOrDown, "1");
            Thread.Sleep(120);
        }

        // The editor is drawn and taking input before the first press.
        X11.WaitUntilStill(x, window);
        MoveTo(Centre("AddSquareButton"));
        Hold("mousedown");
        Hold("mouseup");

        editor.CreateRactangle();
        view.Step();
        var square = editor.rectangles.Single();
        for (var i = 0; i + 1 < AroundTheSquare.Length; i++)
        {
            var from = Screen(square[AroundTheSquare[i]]);
            var to = Screen(square[AroundTheSquare[i + 1]]);
            MoveTo(from);
            Hold("mousedown");
            MoveTo(Vector2.Lerp(from, to, 0.5f));
            Thread.Sleep(60);
            MoveTo(to);
            Hold("mouseup");
        }

        MoveTo(Centre("SaveButton"));
        Hold("mousedown");
        Hold("mouseup");

        // The file is written at the end of the release's frame; the status line shows from the next one on.
        var saved = Path.Combine(Levels, "1.json");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(saved))
        {
            Assert.True(DateTime.UtcNow < deadline && !game.HasExited, "the level was not saved within 60 s");
            Thread.Sleep(20);
        }

        X11.WaitUntilStill(x, window);
        X11.RequestClose(x, window);
    }

    /// <summary>The saved file as the "levels" bundle of a fresh battle: it builds, and every point brought home leaves no crossing.</summary>
    private void PlaysAndIsSolved(string text)
    {
        using var w = Headless.Open(Content);
        var streaming = AppInfo.StreamingAssetsPath;
        BundleFile.Write(Path.Combine(streaming, AssetBoundleManager.ToolsBundleName), Builder.Collect(RepoFolders.Assets, "bundles/toolsassets"));
        BundleFile.Write(Path.Combine(streaming, Battle.LevelsBundle), [new BundleEntry("assets/levels/1.json", Encoding.UTF8.GetBytes(text))]);
        var bundles = AssetBoundleManager.GetInstance();
        bundles.LoadAssetBoundle(AssetBoundleManager.ToolsBundleName);
        bundles.LoadAssets<SceneObject>(AssetBoundleManager.ToolsBundleName, true);
        bundles.LoadAssetBoundle(Battle.LevelsBundle);
        GameManager.GetInstance().CurrentLevel = 1;
        w.LoadScene("BattleScene");
        w.Step();
        Assert.Empty(w.Errors);

        var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        Assert.Equal(12, battle.points.Count);
        Assert.NotEmpty(battle.intersectLines);
        var home = LevelLayout.Read(text, CultureInfo.CurrentCulture, out _)!.Endpoints;
        for (var i = 0; i < battle.points.Count; i++)
        {
            battle.points[i].Node.Position = new Vector3(home[i], 0);
        }

        battle.CalculateLines();
        battle.CheckWin();
        Assert.True(battle.gameEnd);
    }

    private static Vector2 Screen(SceneObject point)
    {
        var s = Camera.Main!.WorldToScreenPoint(point.Node.Position);
        return new Vector2(s.X, s.Y);
    }

    private static SceneObject Find(string name)
    {
        foreach (var root in SceneObject.RootObjects)
        {
            if (Search(root) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException("no object named " + name);

        SceneObject? Search(SceneObject o) =>
            o.Name == name ? o : o.Node.Children.Select(c => Search(c.Owner)).FirstOrDefault(f => f is not null);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
