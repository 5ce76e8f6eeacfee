using System.Globalization;
using System.Text.RegularExpressions;
using Game;
using Knotless.Platform.Testing;
using TOOLS;

namespace Knotless.EndToEnd;

/// <summary>
/// The showcase list scrolled in the real window by the real wheel and a real drag: afterwards the scene still
/// holds exactly its loop rows, on consecutive slots, and the screenshot shows each slot in view with the
/// colour of its parity where the same scene, laid out headless with the content where the window left it,
/// puts that slot.
/// </summary>
public sealed partial class ShowcaseWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>, IDisposable
{
    private const string SceneName = "Showcase";

    private readonly string folder = Directory.CreateTempSubdirectory("knotless-e2e-showcase-").FullName;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "Content");

    [GeneratedRegex(@"Showcase: (\w+) list at \(([-\d.]+), ([-\d.]+)\); (\d+) rows alive showing slots (\d+)–(\d+) of (\d+)")]
    private static partial Regex Summary();

    private static TestWorld LayOut(int width, int height)
    {
        var w = Headless.Open(Content);
        w.Backend.ScreenWidth = width;
        w.Backend.ScreenHeight = height;
        w.LoadScene(SceneName);
        w.Step(2);
        return w;
    }

    private static CustomScrollView ShownList() =>
        SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<CustomScrollView>()).Single(l => l.scrollType == ScrollType.up_down);

    [SkippableFact]
    public void Scrolling_with_the_wheel_and_a_drag_keeps_exactly_the_loop_rows_alive_on_consecutive_slots()
    {
        var path = Path.Combine(folder, "showcase.png");
        string[] args = ["--scene", SceneName, "--frames", "1000000", "--screenshot", path, "--data", Path.Combine(folder, "data")];
        var run = WindowRun.Start(WindowRun.GameDll, display.Require(), display.SoftwareGl, args, game =>
        {
            var x = display.Require();
            var window = X11.FindGameWindow(x, game);
            var xdotool = WindowDisplay.FindOnPath("xdotool")!;
            string Tool(params string[] a) => WindowRun.Tool(xdotool, x, a);
            var geometry = Tool("getwindowgeometry", "--shell", window);
            int Read(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
            var (width, height) = (Read("WIDTH"), Read("HEIGHT"));
            Rect view;
            using (var w = LayOut(width, height))
            {
                view = ShownList().scrollRect!.Owner.Rect!.ScreenRect;
            }

            string Px(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);
            var list = ((int)view.X, height - (int)view.YMax, (int)view.Width, (int)view.Height);

            // The list is drawn and taking input before the wheel turns (the rest of the scene never stands still).
            X11.WaitUntilStill(x, window, region: list);
            Tool("mousemove", "--window", window, Px(view.Center.X), Px(height - view.Center.Y));
            Tool("click", "--repeat", "12", "--delay", "50", "5");
            Thread.Sleep(400);

            // Up the screen by a third of the view, in small moves as a hand drags.
            Tool("mousemove", "--window", window, Px(view.Center.X), Px(height - view.Center.Y + (view.Height * 0.3f)));
            Thread.Sleep(200);
            Tool("mousedown", "1");
            Thread.Sleep(150);
            for (var i = 1; i <= 10; i++)
            {
                Tool("mousemove", "--window", window, Px(view.Center.X), Px(height - view.Center.Y + (view.Height * (0.3f - (0.06f * i)))));
                Thread.Sleep(40);
            }

            Thread.Sleep(150);
            Tool("mouseup", "1");

            // The list glides on after the release; it is read where it comes to rest (the rest of the scene never does).
            X11.WaitUntilStill(x, window, region: list);
            X11.RequestClose(x, window);
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        var m = Summary().Match(run.Output);
        Assert.True(m.Success, run.Output);
        int Group(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var (alive, low, high) = (Group(4), Group(5), Group(6));
        var position = float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.Equal("up_down", m.Groups[1].Value);
        Assert.True(position > 300, $"the wheel and the drag moved the list: {run.Output}");

        var shot = Screenshot.Open(path);
        using var layout = LayOut(shot.Width, shot.Height);
        var list = ShownList();
        Assert.Equal(list.loopItemPrefabs.Count, alive);
        Assert.Equal(alive, high - low + 1);

        // Where the content stands decides the window of rows, whatever way it got there.
        list.scrollContentRt!.AnchoredPosition = new System.Numerics.Vector2(0, position);
        layout.Step(2);
        Assert.Equal(Enumerable.Range(low, alive), list.loopItems.Values.Order());

        var row = ContentLibrary.Current.Find("showcase_row_v", typeof(ShowcaseRow)) as ShowcaseRow;
        var view = list.scrollRect!.Owner.Rect!.ScreenRect;
        var checkedRows = 0;
        for (var slot = low; slot <= high; slot++)
        {
            var r = list.blankItems[slot].ScreenRect;
            if (r.Y < view.Y || r.YMax > view.YMax)
            {
                continue;
            }

            var at = new System.Numerics.Vector2(r.X + (r.Width * 0.08f), r.Center.Y);
            var expected = slot % 2 == 0 ? row!.evenColor : row!.oddColor;
            Assert.True(Screenshot.Near(shot.AtScreen(at), expected), $"slot {slot}: {shot.AtScreen(at)} at {at}, expected {expected}");
            checkedRows++;
        }

        Assert.True(checkedRows >= 4, $"{checkedRows} rows wholly in view");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
