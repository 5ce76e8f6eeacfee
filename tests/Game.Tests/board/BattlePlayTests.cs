/*
 * Plays the battle board by tapping points, and checks selection, swaps, line colours, the timer
 * and the win form. Start opens the shipped levels, loads the scene and steps the frame in which
 * the board builds itself; a test then taps points and steps the world until the tweens or delays
 * it waits for have run. The crossing set that the board keeps is checked against two independent
 * counts: CrossingNow goes by where the points stand, CrossingDrawn by what the line renderers
 * show. These differ while points move, so each test has to pick the one that fits its moment.
 */
using System.Globalization;
using System.Numerics;

namespace Knotless.Game.Tests.board;

public sealed class BattlePlayTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The levels must be open before the scene loads, and the one step must run before anyone
    /// reads the points or lines. An error during the build fails here rather than later in some
    /// less obvious check.
    /// </summary>
    private Battle Start()
    {
        LevelBundles.OpenShipped();
        w.LoadScene("BattleScene");
        w.Step();
        Assert.Empty(w.Errors);
        return SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
    }

    /// <summary>
    /// Goes through real screen input at the point's centre instead of calling its button, so a
    /// point that is locked or moving can ignore the tap.
    /// </summary>
    private void Tap(Point p)
    {
        var c = ((UIRect)p.Node).ScreenRect.Center;
        w.ClickAt(c.X, c.Y);
    }

    /// <summary>
    /// Selection is read from the sprite the player sees, apart from the board's ctrlPoint, so
    /// tests can check that the two agree.
    /// </summary>
    private static bool IsSelected(Point p) => p.btnImg!.sprite == p.selectSp;

    /// <summary>
    /// Holds only while the points stand still, since it expects both ends of each drawn line to
    /// sit exactly on their points. Materials are compared by reference, so a copy with the same
    /// colour fails.
    /// </summary>
    private static void AssertColoursFollowCrossings(Battle b)
    {
        foreach (var line in b.lines)
        {
            var lr = b.lrDic[line];
            Assert.Equal(line.lstart.Position, lr.GetPosition(0));
            Assert.Equal(line.lend.Position, lr.GetPosition(1));
            Assert.Same(b.intersectLines.Contains(line) ? b.intersectLineMat : b.normalLineMat, lr.material);
        }
    }

    /// <summary>The crossing lines for the points' positions right now, counted from scratch.</summary>
    private static HashSet<Line> CrossingNow(Battle b)
    {
        // Each pair is visited in both orders, which the set absorbs; only a line paired with
        // itself has to be skipped.
        var set = new HashSet<Line>();
        foreach (var x in b.lines)
        {
            foreach (var y in b.lines)
            {
                if (x != y && Battle.CheckIntersect(Flat(x.lstart), Flat(x.lend), Flat(y.lstart), Flat(y.lend)))
                {
                    set.Add(x);
                    set.Add(y);
                }
            }
        }

        return set;

        static Vector2 Flat(Node n) => new(n.Position.X, n.Position.Y);
    }

    [Fact]
    public void TheBoardStartsWaitingWithItsCrossingsDrawn()
    {
        var b = Start();

        Assert.False(b.timeStart || b.gameEnd || b.moving);
        Assert.Null(b.ctrlPoint);
        Assert.NotEmpty(b.intersectLines);
        Assert.Equal(CrossingNow(b), b.intersectLines);
        AssertColoursFollowCrossings(b);
        Assert.All(b.points, p => Assert.False(IsSelected(p)));

        // Waiting before the first tap must not count towards the player's time.
        w.StepSeconds(2);
        Assert.Equal(0f, GameManager.GameTimer);
        Assert.Equal("0.00", b.timeTxt!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOutsideEditThatKeepsTheCrossingSetsCountIsUndoneByTheNextPass(bool newSet)
    {
        var b = Start();
        var crossing = CrossingNow(b);
        var clean = b.lines.First(l => !crossing.Contains(l));

        // One crossing line out and a clean one in: the count and every mark stay as they were.
        var edited = newSet ? [.. b.intersectLines] : b.intersectLines;
        edited.Remove(crossing.First());
        edited.Add(clean);
        b.intersectLines = edited;
        b.CalculateLines();
        b.UpdateLines();

        Assert.Equal(crossing, b.intersectLines);
        AssertColoursFollowCrossings(b);
    }

    [Fact]
    public void TappingThePointAgainDeselectsItWithoutAMoveAndTheTimerHasStarted()
    {
        var b = Start();
        var p = b.points[2];
        var before = b.points.Select(x => x.Node.Position).ToArray();

        Tap(p);
        Assert.Same(p, b.ctrlPoint);
        Assert.True(IsSelected(p));
        Assert.True(b.timeStart);

        Tap(p);
        Assert.Null(b.ctrlPoint);
        Assert.False(IsSelected(p));
        Assert.False(b.moving);
        // Deselecting moves no point and does not stop the timer, which has been running since the
        // first tap.
        w.StepSeconds(1.5f);
        Assert.Equal(before, b.points.Select(x => x.Node.Position));
        Assert.True(GameManager.GameTimer > 1.5f);
    }

    [Fact]
    public void ASwapThatLeavesCrossingsExchangesThePlacesAndPlayGoesOn()
    {
        var b = Start();
        var (p, q) = (b.points[0], b.points[3]);
        var (posP, posQ) = (p.Node.Position, q.Node.Position);

        Tap(p);
        Tap(q);
        Assert.True(b.moving);
        Assert.Null(b.ctrlPoint);
        Assert.False(IsSelected(p));
        Assert.False(IsSelected(q));

        w.StepSeconds(b.movePointsTime);
        Assert.False(b.moving);
        Assert.Equal(posQ, p.Node.Position);
        Assert.Equal(posP, q.Node.Position);
        Assert.False(b.gameEnd);
        Assert.NotEmpty(b.intersectLines);
        Assert.Equal(CrossingNow(b), b.intersectLines);
        AssertColoursFollowCrossings(b);
        Assert.All(b.points, x => Assert.True(x.pointBtn!.interactable));

        Tap(q);
        Assert.Same(q, b.ctrlPoint);
    }

    [Fact]
    public void TheFirstSwapOfARunTakesAsManyFramesAsALaterOne()
    {
        var b = Start();
        var frames = new List<int>();
        // The third swap uses the same two points as the first and puts them back, so the distance
        // is equal and a difference in frames could only come from being first.
        foreach (var (i, j) in new[] { (0, 3), (1, 2), (0, 3) })
        {
            Tap(b.points[i]);
            Tap(b.points[j]);
            var count = 0;
            while (b.moving)
            {
                w.Step();
                count++;
            }

            frames.Add(count);
        }

        Assert.Equal(frames[1], frames[0]);
        Assert.Equal(frames[1], frames[2]);
    }

    [Fact]
    public void WhilePointsMoveTheLinesFollowAndTapsAreIgnored()
    {
        var b = Start();
        // r takes no part in the swap; it is there to be tapped while the other two are moving.
        var (p, q, r) = (b.points[0], b.points[3], b.points[5]);
        var posR = r.Node.Position;

        Tap(p);
        Tap(q);
        var drawnAtStart = b.lines.Select(l => b.lrDic[l].GetPosition(0)).ToArray();
        w.StepSeconds(b.movePointsTime / 3);
        Assert.True(b.moving);

        // Lines are redrawn in the frame step, before this frame's tween step: they trail by one frame.
        Assert.NotEqual(drawnAtStart, b.lines.Select(l => b.lrDic[l].GetPosition(0)));
        w.StepSeconds(b.movePointsTime / 3);
        // In the middle of a move the set matches the drawn segments, not the points, which have
        // already gone one tween step further. CrossingNow could give a different answer here.
        Assert.Equal(CrossingDrawn(b), b.intersectLines);
        Assert.All(b.lines, l => Assert.Same(b.intersectLines.Contains(l) ? b.intersectLineMat : b.normalLineMat, b.lrDic[l].material));

        Tap(r);
        Assert.Null(b.ctrlPoint);
        Assert.False(IsSelected(r));
        w.StepSeconds(b.movePointsTime);
        Assert.Equal(posR, r.Node.Position);
        Assert.Null(b.ctrlPoint);
    }

    [Fact]
    public void TheSolvingSwapLocksEveryPointAndPopsTheWinFormADelayLater()
    {
        var b = Start();
        var home = HomePositions(b);
        string? labelAtWin = null;
        var wonAt = 0.0;
        // Each round puts point i on its home for good, so the loop needs fewer rounds than there
        // are points, and the board may be solved sooner. If every point were home without a win,
        // First would throw instead of looping on. The comparison is exact, so a swap has to land
        // precisely on the other point's place.
        while (!b.gameEnd)
        {
            // Bring the first point that is away from home back, swapping with whoever stands there.
            var i = Enumerable.Range(0, b.points.Count).First(k => b.points[k].Node.Position != home[k]);
            // For example, with level one's start for seed 123, points 0 and 1 are home and point
            // 2 is the first away; its home (-0.77, -1.7) is held by point 3, so those two are
            // swapped first.
            var j = Enumerable.Range(0, b.points.Count).First(k => b.points[k].Node.Position == home[i]);
            Tap(b.points[i]);
            Tap(b.points[j]);
            while (b.moving)
            {
                w.Step();
            }

            if (b.gameEnd)
            {
                // Taken in the very frame of the win, so the checks at the end can show that the
                // label no longer changes, neither during the delay nor under the form.
                labelAtWin = b.timeTxt!.text;
                wonAt = Time.SinceStartPrecise;
            }
            else
            {
                Assert.NotEmpty(b.intersectLines);
            }
        }

        Assert.Empty(b.intersectLines);
        AssertColoursFollowCrossings(b);
        Assert.All(b.points, p => Assert.False(p.pointBtn!.interactable));
        Assert.Null(WinForm());

        Tap(b.points[0]);
        Assert.Null(b.ctrlPoint);
        Assert.False(IsSelected(b.points[0]));

        // Stops when the next frame would reach the delay, so the form must be missing up to that
        // frame and present right after it. The small margin absorbs rounding in the summed frame
        // times.
        while (Time.SinceStartPrecise + w.FrameTime < wonAt + b.popWinDelayTime - 1e-6)
        {
            w.Step();
            Assert.Null(WinForm());
        }

        w.Step();
        Assert.NotNull(WinForm());
        Assert.True(UIManager.GetInstance().HasPopForm());
        Assert.Empty(w.Errors);
        Assert.Equal(labelAtWin, b.timeTxt!.text);
        w.StepSeconds(1);
        Assert.Equal(labelAtWin, b.timeTxt!.text);

        static SceneObject? WinForm() => SceneObject.FindWithTag("_UICanvas")!.Node.FindChild("WinForm(Clone)")?.Owner;
    }

    [Fact]
    public void TheTimerStandsStillUnderAPopUpFormAndGoesOnWhenItCloses()
    {
        var b = Start();
        Tap(b.points[1]);
        w.StepSeconds(0.5f);
        var form = UIManager.GetInstance().PopForm("popupform");
        Assert.NotNull(form);
        w.Step();
        // Read one frame after the form opened, so the two seconds that follow are measured
        // entirely under it.
        var (timer, label) = (GameManager.GameTimer, b.timeTxt!.text);

        w.StepSeconds(2);
        Assert.Equal(timer, GameManager.GameTimer);
        Assert.Equal(label, b.timeTxt.text);

        UIManager.GetInstance().CloseForm(form);
        w.StepSeconds(1);
        // One second of play is expected on top of the frozen time; the 0.05 either way allows for
        // whole frames.
        Assert.InRange(GameManager.GameTimer, timer + 0.95f, timer + 1.05f);
        Assert.NotEqual(label, b.timeTxt.text);
    }

    [Fact]
    public void TheTimerLabelAlwaysShowsTwoDecimalsWithADecimalPoint()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("3.00", Battle.FormatTime(3f));
            Assert.Equal("0.00", Battle.FormatTime(0f));
            // The float nearest to 12.345 is about 12.3450003, just above the halfway mark, so it
            // rounds up.
            Assert.Equal("12.35", Battle.FormatTime(12.345f));
            var b = Start();
            Tap(b.points[1]);
            for (var i = 0; i < 90; i++)
            {
                w.Step();
                Assert.Matches(@"^\d+\.\d\d$", b.timeTxt!.text);
            }

            Assert.Equal(Battle.FormatTime(GameManager.GameTimer), b.timeTxt!.text);
        }
        finally
        {
            // The culture belongs to the thread, so leaving it set would carry decimal commas into
            // whatever test runs there next.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>The crossing lines for the segments as their renderers draw them.</summary>
    private static HashSet<Line> CrossingDrawn(Battle b)
    {
        var set = new HashSet<Line>();
        foreach (var x in b.lines)
        {
            foreach (var y in b.lines)
            {
                if (x != y && Battle.CheckIntersect(End(x, 0), End(x, 1), End(y, 0), End(y, 1)))
                {
                    set.Add(x);
                    set.Add(y);
                }
            }
        }

        return set;

        Vector2 End(Line l, int i)
        {
            var p = b.lrDic[l].GetPosition(i);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Where each point stands in the solved drawing: its own endpoint of the level file.</summary>
    private static Vector3[] HomePositions(Battle b)
    {
        var text = File.ReadAllText(Path.Combine(RepoFolders.Assets, "levels", "1.json"));
        var layout = LevelLayout.From(Level.FromJson(text)!, CultureInfo.InvariantCulture);
        // The count is checked because callers pair the two lists by index: endpoint i is the home
        // of point i, whatever place the shuffle gave it.
        Assert.Equal(layout.Endpoints.Count, b.points.Count);
        return layout.Endpoints.Select(e => new Vector3(e, 0)).ToArray();
    }
}
