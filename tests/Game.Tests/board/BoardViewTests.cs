/*
 * Sets the window size on the test backend, loads a level and steps a frame so the camera can fit
 * the view, then compares what is drawn with the edges of the screen. World positions must stay as
 * built through a resize: only the camera changes, and the lines must still end on their points.
 * Tests that set the size before Start check the first fit, and those that set it afterwards check
 * the refit. The two shared assertions read Screen and the main camera as they are at that moment,
 * so a step must come between a resize and the check.
 */
using System.Numerics;

namespace Knotless.Game.Tests.board;

/// <summary>The board keeps its place, its lines and its whole drawing in view whatever the window's shape.</summary>
public sealed class BoardViewTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Level, then the width and height the window takes after the board was built at the default
    /// size: wide, tall, square and a very flat strip.
    /// </summary>
    public static TheoryData<int, int, int> Resizes => new()
    {
        { 1, 1280, 720 },
        { 2, 1280, 720 },
        { 5, 1280, 720 },
        { 5, 500, 1280 },
        { 3, 900, 900 },
        { 4, 2560, 400 },
    };

    private Battle Start(int level)
    {
        LevelBundles.OpenShipped();
        GameManager.GetInstance().CurrentLevel = level;
        w.LoadScene("BattleScene");
        w.Step();
        Assert.Empty(w.Errors);
        return SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
    }

    /// <summary>
    /// Position 0 of a line's renderer belongs to lstart and position 1 to lend; both must match
    /// exactly.
    /// </summary>
    private static void AssertLinesEndOnTheirPoints(Battle b)
    {
        foreach (var line in b.lines)
        {
            var lr = b.lrDic[line];
            Assert.Equal(line.lstart.Position, lr.GetPosition(0));
            Assert.Equal(line.lend.Position, lr.GetPosition(1));
        }
    }

    /// <summary>
    /// Checks each point's whole rectangle, not just its centre, against the screen. It also checks
    /// that the camera projects the point's world position onto the centre of that rectangle, to
    /// two decimals.
    /// </summary>
    private static void AssertEveryPointIsWhollyOnScreen(Battle b)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var p in b.points)
        {
            var r = ((UIRect)p.Node).ScreenRect;
            Assert.True(
                r.X >= screen.X && r.Y >= screen.Y && r.XMax <= screen.XMax && r.YMax <= screen.YMax,
                $"point at {p.Node.Position} is drawn at {r} on a {Screen.Width}x{Screen.Height} screen");
            var centre = Camera.Main!.WorldToScreenPoint(p.Node.Position);
            Assert.Equal(r.Center.X, centre.X, 2);
            Assert.Equal(r.Center.Y, centre.Y, 2);
        }
    }

    [Theory]
    [InlineData(1, 720, 1280)]
    [InlineData(14, 1920, 1080)]
    public void TheWinFormKeepsItsPlaceOnTheScreenWhereverTheViewFramesTheDrawing(int level, int width, int height)
    {
        w.Backend.ScreenWidth = width;
        w.Backend.ScreenHeight = height;
        var b = Start(level);
        w.Step();
        // Makes sure the camera really has moved off the origin; otherwise the test would not show
        // that the form is independent of the view.
        Assert.NotEqual(Vector2.Zero, new Vector2(Camera.Main!.Node.Position.X, Camera.Main.Node.Position.Y));

        b.PopWin();
        w.StepSeconds(1);

        // Centred across, above the banner's band, wholly on screen.
        var panel = ((UIRect)SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<WinForm>()).Single().Owner.Node.FindChild("Panel")!).ScreenRect;
        var camera = Camera.Main.GetComponent<BoardCamera>()!;
        // The last argument is a float, so it is a tolerance of one pixel.
        Assert.Equal(width / 2f, panel.Center.X, 1f);
        // frameBottom is in canvas units and becomes pixels through the scale factor. The upper
        // limit keeps the panel's top edge on the screen.
        Assert.InRange(panel.Y, camera.frameBottom * camera.canvas!.ScaleFactor, height - panel.Height);
    }

    [Theory]
    [MemberData(nameof(Resizes))]
    public void AfterAResizeTheLinesStillEndOnThePointsAndTheBoardIsInView(int level, int width, int height)
    {
        var b = Start(level);
        // ToArray is needed here: without it the query would run only when compared, and read the
        // positions after the resize.
        var built = b.points.Select(p => p.Node.Position).ToArray();
        AssertEveryPointIsWhollyOnScreen(b);

        w.Backend.ScreenWidth = width;
        w.Backend.ScreenHeight = height;
        w.Step();

        Assert.Equal(built, b.points.Select(p => p.Node.Position));
        AssertLinesEndOnTheirPoints(b);
        AssertEveryPointIsWhollyOnScreen(b);

        // Taps still find the points where they are drawn.
        var target = b.points[^1];
        // Read after the resize, so the tap lands where the point is drawn now.
        var c = ((UIRect)target.Node).ScreenRect.Center;
        w.ClickAt(c.X, c.Y);
        Assert.Same(target, b.ctrlPoint);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(1, 720, 1280)]
    [InlineData(2, 720, 1280)]
    [InlineData(1, 500, 1280)]
    [InlineData(14, 1280, 720)]
    public void ASmallDrawingIsCentredBetweenTheHeaderAndTheBannerAtTheLevelsOwnCoordinates(int level, int width, int height)
    {
        w.Backend.ScreenWidth = width;
        w.Backend.ScreenHeight = height;
        var b = Start(level);
        var rects = b.points.Select(p => ((UIRect)p.Node).ScreenRect).ToArray();
        var (low, high) = (rects.Min(r => r.Y), rects.Max(r => r.YMax));
        var (left, right) = (rects.Min(r => r.X), rects.Max(r => r.XMax));
        var fit = Camera.Main!.Owner.GetComponent<BoardCamera>()!;
        var scale = SceneObject.FindWithTag("_UICanvas")!.GetComponent<Canvas>()!.ScaleFactor;
        // The bands for header and banner are in canvas units. With a frameBottom of 100 and a
        // scale of 2, for example, the free part would begin at pixel 200.
        var (freeLow, freeHigh) = (fit.frameBottom * scale, Screen.Height - (fit.frameTop * scale));

        // The last argument is an int, so it means one decimal place, not a tolerance of one
        // pixel.
        Assert.Equal((freeLow + freeHigh) / 2, (low + high) / 2, 1);
        Assert.Equal(Screen.Width / 2f, (left + right) / 2, 1);
        Assert.True(low >= freeLow && high <= freeHigh, $"drawing {low}..{high} outside {freeLow}..{freeHigh}");
        AssertEveryPointIsWhollyOnScreen(b);

        // Only the view moved: the points stand on the level's endpoints and the lines end on them.
        var text = AssetBoundleManager.GetInstance().LoadAsset<TextAsset>(Battle.LevelsBundle, level.ToString(System.Globalization.CultureInfo.InvariantCulture), false)!.Text;
        // Both sides are sorted, because the points start out shuffled over the endpoints and so
        // do not follow the level's own order.
        var endpoints = LevelLayout.Read(text, System.Globalization.CultureInfo.CurrentCulture, out _)!.Endpoints.Select(e => (e.X, e.Y)).Order();
        Assert.Equal(endpoints, b.points.Select(p => (p.Node.Position.X, p.Node.Position.Y)).Order());
        AssertLinesEndOnTheirPoints(b);
    }

    [Fact]
    public void ABoardBuiltInALandscapeWindowKeepsItsPlacesWhenTurnedToPortrait()
    {
        // Set before Start, so the board is first built and fitted in landscape.
        w.Backend.ScreenWidth = 1280;
        w.Backend.ScreenHeight = 720;
        var b = Start(5);
        var built = b.points.Select(p => p.Node.Position).ToArray();
        AssertEveryPointIsWhollyOnScreen(b);

        w.Backend.ScreenWidth = 720;
        w.Backend.ScreenHeight = 1280;
        w.Step();

        Assert.Equal(built, b.points.Select(p => p.Node.Position));
        AssertLinesEndOnTheirPoints(b);
        AssertEveryPointIsWhollyOnScreen(b);
    }

    [Fact]
    public void ResizingDuringASwapKeepsTheLinesOnTheMovingPoints()
    {
        var b = Start(1);
        var (p, q) = (b.points[0], b.points[3]);
        var (posP, posQ) = (p.Node.Position, q.Node.Position);
        Tap(p);
        Tap(q);
        // Stops halfway through the move to resize. The full duration stepped afterwards is more
        // than the half that remains, so the swap must have ended.
        w.StepSeconds(b.movePointsTime / 2);

        w.Backend.ScreenWidth = 1280;
        w.Backend.ScreenHeight = 720;
        w.StepSeconds(b.movePointsTime);

        Assert.False(b.moving);
        Assert.Equal(posQ, p.Node.Position);
        Assert.Equal(posP, q.Node.Position);
        AssertLinesEndOnTheirPoints(b);

        void Tap(Point x)
        {
            var c = ((UIRect)x.Node).ScreenRect.Center;
            w.ClickAt(c.X, c.Y);
        }
    }

    /// <summary>
    /// At 1/128 world unit per canvas unit, a size of 5 shows 10 world units, or 1280 canvas units,
    /// from top to bottom. The window 360 wide needs size 10, which is 2560 canvas units.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 5f)]
    [InlineData(1280, 720, 5f)]
    [InlineData(360, 1280, 10f)]
    public void TheViewIsSizedSoTheCanvasKeepsItsWorldScale(int width, int height, float size)
    {
        w.Backend.ScreenWidth = width;
        w.Backend.ScreenHeight = height;
        LevelBundles.OpenShipped();
        w.LoadScene("BattleScene");
        var cam = Camera.Main!;
        Assert.Equal(size, cam.orthographicSize, 4);
        var canvas = SceneObject.FindWithTag("_UICanvas")!;
        Assert.Equal(1f / 128f, canvas.Node.LocalScale.X, 7);

        // Without its canvas the camera keeps the size it has.
        var fit = cam.Owner.GetComponent<BoardCamera>()!;
        // With the canvas gone, a new width must neither change the size nor raise an error.
        fit.canvas = null;
        w.Backend.ScreenWidth = 1000;
        w.Step();
        Assert.Equal(size, cam.orthographicSize, 4);
        Assert.Empty(w.Errors);
    }
}
