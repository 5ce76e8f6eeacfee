/*
 * Plays the shipped battle scene through simulated clicks, pointer moves and keys, then reads
 * sizes, line widths, colours, the sound clip and button states off the live objects. Start loads
 * a level and hands back the battle with its BoardPlay and BoardFeedback. Tap and Swap go through
 * the screen like a player's input, and time passes only when a test steps the world, so each
 * check depends on how many frames or seconds were stepped before it. The test runner builds a new
 * instance for each test, which gives each its own ScreenWorld, disposed afterwards.
 */
using Knotless.Game.Tests.screens;

namespace Knotless.Game.Tests.board;

/// <summary>The board's answers to the player in the shipped battle scene: sizes, flares, sounds and greyed buttons.</summary>
public sealed class BoardFeedbackTests : IDisposable
{
    private readonly ScreenWorld s = new(maxLevel: 60);

    public void Dispose() => s.Dispose();

    private (Battle Battle, BoardPlay Play, BoardFeedback Feel) Start(int level = 1)
    {
        s.Game.CurrentLevel = level;
        s.Load("BattleScene");
        var battle = ScreenWorld.Find<Battle>();
        Assert.Empty(s.W.Errors);
        return (battle, battle.GetComponent<BoardPlay>()!, battle.GetComponent<BoardFeedback>()!);
    }

    /// <summary>
    /// Reads the name of the clip set on the shared player, so it tells which sound was chosen
    /// last, not that it is still playing.
    /// </summary>
    private static string? Sound => AudioManager.GetInstance().SoundPlayer?.clip?.Name;

    private void Tap(Point p)
    {
        var c = ((UIRect)p.Node).ScreenRect.Center;
        s.W.ClickAt(c.X, c.Y);
    }

    /// <summary>
    /// Waits 0.1 s longer than the move takes, so the board is at rest again when the caller taps
    /// next.
    /// </summary>
    private void Swap(Battle b, int i, int j)
    {
        Tap(b.points[i]);
        Tap(b.points[j]);
        s.W.StepSeconds(b.movePointsTime + 0.1f);
    }

    private static float Scale(Battle b, int i) => b.points[i].Node.LocalScale.X;

    [Fact]
    public void APickedPointSpringsUpWithItsSoundAndSettlesBackWhenPutDown()
    {
        var (b, _, feel) = Start();
        var rest = Scale(b, 0);
        // The pointer is parked on the last point after each tap; left on point 0 it would add the
        // hover size to what is measured there.
        var other = ((UIRect)b.points[^1].Node).ScreenRect.Center;

        Tap(b.points[0]);
        Assert.Equal("Select", Sound);
        s.W.MoveTo(other.X, other.Y);
        var peak = 0f;
        for (var f = 0; f < 30; f++)
        {
            s.W.Step();
            peak = MathF.Max(peak, feel.SizeOf(0));
        }

        // It overshoots once and rests at the selected size; the sprite still tells selection, as before.
        Assert.True(peak > feel.selectedScale, $"peak {peak}");
        Assert.Equal(feel.selectedScale, feel.SizeOf(0), 0.01f);
        Assert.Equal(rest * feel.selectedScale, Scale(b, 0), rest * 0.01f);
        Assert.Equal(b.points[0].selectSp, b.points[0].btnImg!.sprite);

        // A second tap on the picked point puts it down, so no point is held and its scale returns
        // to rest.
        Tap(b.points[0]);
        s.W.MoveTo(other.X, other.Y);
        s.W.StepSeconds(0.5f);
        Assert.Null(b.ctrlPoint);
        Assert.Equal(rest, Scale(b, 0), rest * 0.01f);
        Assert.Equal(rest, b.points[0].Node.LocalScale.Y, rest * 0.01f);
        Assert.Equal(1f, b.points[0].Node.LocalScale.Z);
    }

    [Fact]
    public void APointUnderThePointerSwellsOnlyWhileItCanBeTapped()
    {
        var (b, _, feel) = Start();
        var c = ((UIRect)b.points[2].Node).ScreenRect.Center;
        s.W.MoveTo(c.X, c.Y);
        s.W.StepSeconds(0.5f);
        Assert.Equal(feel.hoverScale, feel.SizeOf(2), 0.01f);
        Assert.Equal(1f, feel.SizeOf(3), 0.01f);

        b.points[2].SetButtonUneabled();
        s.W.MoveTo(c.X, c.Y);
        s.W.StepSeconds(0.5f);
        Assert.Equal(1f, feel.SizeOf(2), 0.01f);
    }

    [Fact]
    public void ASwapSoundsAndFlaresTheLinesItTurnedAndNoOthers()
    {
        var (b, play, feel) = Start(12);
        // Taken before the swap, as the lines that turned can only be found by comparing the
        // crossing set before and after.
        var before = b.lines.Select(l => b.intersectLines.Contains(l)).ToArray();
        var width = b.lrDic[b.lines[0]].Width;
        var crossings = play.arrangement!.CrossingPairs();
        var statusColour = play.statusTxt!.color;

        Tap(b.points[0]);
        Tap(b.points[5]);
        Assert.Equal("Swap", Sound);
        // One frame past the end of the move: late enough that nothing moves, early enough that
        // the flares have hardly faded.
        s.W.StepSeconds(b.movePointsTime + (1f / 60f));
        Assert.False(b.moving);

        // A line counts as turned in either direction, whether it began to cross or stopped
        // crossing.
        var turned = Enumerable.Range(0, b.lines.Count).Where(i => b.intersectLines.Contains(b.lines[i]) != before[i]).ToArray();
        Assert.NotEmpty(turned);
        for (var i = 0; i < b.lines.Count; i++)
        {
            var lr = b.lrDic[b.lines[i]];
            // A turned line must flare above 0.8 and be over one and a half times its old width;
            // any other must show exactly no flare and exactly the old width.
            Assert.True(turned.Contains(i) ? feel.FlareOf(i) > 0.8f && lr.Width > width * 1.5f : feel.FlareOf(i) == 0 && lr.Width == width, $"line {i}");
        }

        // The status line glows in the colour of where the crossings went.
        var now = play.arrangement.CrossingPairs();
        Assert.NotEqual(crossings, now);
        // Fewer crossings glow in the normal line colour, more in the crossing colour. Equal
        // counts are ruled out by the check above, so the choice is clear.
        var glow = (now < crossings ? b.normalLineMat : b.intersectLineMat)!.color;
        Assert.True(Distance(play.statusTxt.color, glow) < 0.25f * Distance(statusColour, glow), $"{play.statusTxt.color}");

        // Waits for the longer of the two effects, after which widths and colour must be back
        // exactly, with no tolerance.
        s.W.StepSeconds(MathF.Max(feel.flareTime, feel.statusGlowTime));
        Assert.All(b.lines, l => Assert.Equal(width, b.lrDic[l].Width));
        Assert.Equal(statusColour, play.statusTxt.color);
    }

    /// <summary>
    /// Sums the differences of red, green and blue; alpha is left out.
    /// </summary>
    private static float Distance(Color a, Color c) => MathF.Abs(a.R - c.R) + MathF.Abs(a.G - c.G) + MathF.Abs(a.B - c.B);

    [Fact]
    public void TheSolveSoundsAndSendsAWaveAcrossThePointsFromLeftToRight()
    {
        var (b, play, feel) = Start();
        // The guard ends the loop after 40 swaps, so a board that is never solved fails at the
        // check below instead of hanging.
        for (var guard = 0; !b.gameEnd && guard < 40; guard++)
        {
            var (x, y) = play.arrangement!.Hint()!.Value;
            Swap(b, x, y);
        }

        Assert.True(b.gameEnd);
        Assert.Equal("Solved", Sound);
        var left = Enumerable.Range(0, b.points.Count).MinBy(i => b.points[i].Node.Position.X);
        var right = Enumerable.Range(0, b.points.Count).MaxBy(i => b.points[i].Node.Position.X);
        int? leftPeak = null, rightPeak = null;
        for (var f = 0; f < 60; f++)
        {
            s.W.Step();
            // Keeps the first frame in which the size passes 1.2. A point that never gets there
            // leaves null, and comparing null with < gives false, so the order check fails then
            // too.
            leftPeak ??= feel.SizeOf(left) > 1.2f ? f : null;
            rightPeak ??= feel.SizeOf(right) > 1.2f ? f : null;
        }

        Assert.True(leftPeak < rightPeak, $"left {leftPeak}, right {rightPeak}");
        Assert.All(Enumerable.Range(0, b.points.Count), i => Assert.Equal(1f, feel.SizeOf(i), 0.02f));
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void AHintsRingsPopInAndBreatheAndTheFocusRingGrowsWithItsPoint()
    {
        var (b, play, feel) = Start();
        var keys = b.GetComponent<BoardKeys>()!;

        // The rings are made with the points' scale.
        var rest = Scale(b, 0);
        play.ShowHint();
        s.W.Step();
        var ring = play.HintMarker(0)!;
        Assert.True(ring.Node.LocalScale.X > rest * (1f + (feel.hintPop * 0.8f)), "a new hint starts large");
        s.W.StepSeconds(0.6f);
        // After 0.6 s the pop is over and only the breathing is left, which swings by hintBreath
        // to either side of the rest scale; 0.01 is slack.
        Assert.InRange(ring.Node.LocalScale.X, rest * (1f - feel.hintBreath - 0.01f), rest * (1f + feel.hintBreath + 0.01f));
        Assert.Equal(play.HintMarker(0)!.Node.LocalScale, play.HintMarker(1)!.Node.LocalScale);

        // The two keys leave the focused point picked, as the check below confirms, so its ring
        // must have grown to the selected size.
        s.W.PressKey(Key.Space);
        s.W.PressKey(Key.Enter);
        s.W.StepSeconds(0.5f);
        var focus = keys.FocusMarker!;
        Assert.Same(b.points[keys.focused], b.ctrlPoint);
        Assert.Equal(rest * feel.selectedScale, focus.Node.LocalScale.X, rest * 0.01f);
    }

    [Fact]
    public void ABreathingHintAndAPointUnderThePointerCostNoAllocationPerFrame()
    {
        var (b, play, feel) = Start(12);
        play.ShowHint();
        var c = ((UIRect)b.points[3].Node).ScreenRect.Center;
        s.W.MoveTo(c.X, c.Y);
        // A few frames go by first, so the swell is under way before the measured frames begin.
        s.W.Step(5);
        Assert.True(feel.SizeOf(3) > 1.02f, "the point swells");

        Assert.Equal(0, SteadyAllocation.Least(5, 1, () => s.W.Step(20)));
    }

    [Fact]
    public void UndoAndHintAreGreyedWhileTheyWouldBeRefused()
    {
        var (b, play, _) = Start();
        var undoLabel = play.undoBtn!.Owner.GetComponentInChildren<TextLabel>()!;
        // No swap has been made yet, so there is nothing to undo, while a hint can be had from the
        // start.
        Assert.False(play.undoBtn.interactable);
        Assert.Equal(play.unavailableLabelAlpha, undoLabel.color.A);
        Assert.True(play.hintBtn!.interactable);

        Tap(b.points[0]);
        Tap(b.points[1]);
        Assert.True(b.moving);
        s.W.Step();
        Assert.True(play.undoBtn.interactable);
        Assert.Equal(1f, undoLabel.color.A);
        s.W.StepSeconds(b.movePointsTime);

        // Follows the hints until the level is won; after that neither undo nor hint may be
        // pressed.
        while (!b.gameEnd)
        {
            var (x, y) = play.arrangement!.Hint()!.Value;
            Swap(b, x, y);
        }

        Assert.False(play.undoBtn.interactable || play.hintBtn.interactable);
        Assert.Equal(play.unavailableLabelAlpha, play.hintBtn.Owner.GetComponentInChildren<TextLabel>()!.color.A);
    }
}
