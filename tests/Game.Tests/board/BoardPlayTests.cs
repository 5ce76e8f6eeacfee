/*
 * Plays shipped levels by taps and keys and checks the rules behind the board: the status text,
 * the swap counter, undo, hints with and without an ad, and endless boards. Scene tests begin with
 * Start and then compare the Battle's points with the Arrangement held by BoardPlay, which must
 * agree after each move. One test leaves the scene out and runs Arrangement alone on shuffled
 * slots. Level choice, endless choice and ad settings are held in shared state, so they are set
 * before the step that reads them, and the last two are put back afterwards.
 */
using System.Numerics;

namespace Knotless.Game.Tests.board;

public sealed class BoardPlayTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The level number has to be set before the scene is loaded, since the board is built from it;
    /// the step then lets the first frame run before the Battle is looked up.
    /// </summary>
    private (Battle Battle, BoardPlay Play) Start(int level = 12)
    {
        LevelBundles.OpenShipped();
        GameManager.GetInstance().CurrentLevel = level;
        w.LoadScene("BattleScene");
        w.Step();
        Assert.Empty(w.Errors);
        var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        return (battle, battle.GetComponent<BoardPlay>()!);
    }

    /// <summary>
    /// Taps both points and lets the move run out, then checks that it did, so a caller can read
    /// final positions straight away.
    /// </summary>
    private void Swap(Battle b, int i, int j)
    {
        Tap(b.points[i]);
        Tap(b.points[j]);
        w.StepSeconds(b.movePointsTime + 0.1f);
        Assert.False(b.moving);
    }

    private void Tap(Point p)
    {
        var c = ((UIRect)p.Node).ScreenRect.Center;
        w.ClickAt(c.X, c.Y);
    }

    /// <summary>
    /// Copies the positions into a new array of values, so later moves do not change a snapshot
    /// already taken.
    /// </summary>
    private static Vector3[] Places(Battle b) => [.. b.points.Select(p => p.Node.Position)];

    [Fact]
    public void TheStatusLineShowsCrossingsLeftAndSwapsAgainstParAndFollowsEachSwap()
    {
        var (b, play) = Start();
        var a = play.arrangement!;
        // Level 12 has a par of 8, so the line starts at 0 swaps against 8 and reads "Swaps 1 /
        // par 8" after one swap.
        Assert.Equal(BoardPlay.StatusText(a.CrossingPairs(), 0, 8), play.statusTxt!.text);

        Swap(b, 0, 5);
        Assert.Equal(1, a.Swaps);
        Assert.Equal(BoardPlay.StatusText(a.CrossingPairs(), 1, 8), play.statusTxt.text);
        Assert.Contains("Swaps 1 / par 8", play.statusTxt.text);
        // The arrangement's idea of where each point is must match the nodes exactly, index by
        // index.
        Assert.Equal(b.points.Select(p => new Vector2(p.Node.Position.X, p.Node.Position.Y)), Enumerable.Range(0, b.points.Count).Select(a.PositionOf));
    }

    [Fact]
    public void UndoMovesTheLastSwapBackStepByStepAndRestoresPositionsAndCountersExactly()
    {
        var (b, play) = Start();
        var start = Places(b);
        var startStatus = play.statusTxt!.text;
        Swap(b, 0, 5);
        var afterOne = Places(b);
        var statusOne = play.statusTxt.text;
        Swap(b, 2, 7);

        // Takes back only the swap of 2 and 7, so the board must equal the snapshot made after the
        // first swap, without tolerance.
        play.Undo();
        Assert.True(b.moving);
        w.StepSeconds(b.movePointsTime + 0.1f);
        Assert.Equal(afterOne, Places(b));
        Assert.Equal(statusOne, play.statusTxt.text);

        // The key does the same as calling Undo. It takes back the remaining swap, which leaves
        // nothing more to undo.
        w.PressKey(Key.Z);
        w.StepSeconds(b.movePointsTime + 0.1f);
        Assert.Equal(start, Places(b));
        Assert.Equal(startStatus, play.statusTxt.text);
        Assert.Equal(0, play.arrangement!.Swaps);
        Assert.False(play.CanUndo);
    }

    [Fact]
    public void UndoClearsASelectionAndIsRefusedDuringASwapAndAfterTheWin()
    {
        var (b, play) = Start();
        Swap(b, 0, 5);
        // Leaves a point picked and waiting for its partner; undo has to drop it, or the next tap
        // would complete a swap.
        Tap(b.points[3]);
        play.Undo();
        Assert.Null(b.ctrlPoint);
        Assert.True(b.moving);
        // Comes while the first undo is still moving and must change nothing.
        play.Undo();
        w.StepSeconds(b.movePointsTime + 0.1f);
        Assert.Equal(0, play.arrangement!.Swaps);

        // Follow the hints home: each sends a point to its place, so the level ends solved.
        for (var guard = 0; !b.gameEnd && guard < 40; guard++)
        {
            var (x, y) = play.arrangement.Hint()!.Value;
            Swap(b, x, y);
        }

        Assert.True(b.gameEnd);
        var solved = Places(b);
        play.Undo();
        Assert.False(b.moving);
        Assert.Equal(solved, Places(b));
    }

    [Fact]
    public void AHintMarksTwoPointsAndTheirSwapSendsAPointHome()
    {
        var (b, play) = Start();
        // Counted before the swap, because a hint is only good if the count of points in place
        // goes up.
        var before = play.arrangement!.PointsInPlace();
        w.PressKey(Key.H);
        var (x, y) = play.ShownHint!.Value;
        var markers = b.Owner.GetComponentsInChildren<Image>().Where(i => i.sprite?.Name == "point_hint").ToList();
        Assert.Equal(2, markers.Count);
        Assert.Equal(new[] { b.points[x].Node.Position, b.points[y].Node.Position }, markers.Select(m => m.Node.Position));

        Swap(b, x, y);
        Assert.Null(play.ShownHint);
        Assert.False(markers[0].Owner.ActiveSelf);
        Assert.True(play.arrangement.PointsInPlace() > before);
    }

    [Fact]
    public void WithARewardedAdReadyTheHintComesOnlyOnceTheAdHasBeenWatched()
    {
        var (b, play) = Start();
        // These settings are static, so the finally block resets them even when a check fails;
        // otherwise later tests would run with them.
        SimulatedAdNetwork.Latency = TimeSpan.FromMilliseconds(5);
        SimulatedAdNetwork.RewardedLength = 1f;
        try
        {
            var ads = AdManager.GetInstance();
            ads.InitAds(null);
            // Steps until the ad has loaded, but at most 200 frames, so an ad that never comes
            // fails the check below.
            for (var i = 0; i < 200 && !ads.IsRewardVideoReady(); i++)
            {
                w.Step();
            }

            Assert.True(ads.IsRewardVideoReady());
            play.Hint();
            Assert.Null(play.ShownHint);
            // The ad lasts 1 s, so 1.5 s of stepping runs past its end, and only then may the hint
            // appear.
            w.StepSeconds(1.5f);
            Assert.NotNull(play.ShownHint);
        }
        finally
        {
            SimulatedAdNetwork.Reset();
        }
    }

    [Theory]
    [InlineData(20, 1)]
    [InlineData(42, 2)]
    public void EveryHintSwapIncreasesThePointsInPlaceFromAnyArrangement(int level, int seed)
    {
        var text = File.ReadAllText(Path.Combine(RepoFolders.Assets, "levels", level + ".json"));
        var layout = LevelLayout.From(Level.FromJson(text)!, System.Globalization.CultureInfo.InvariantCulture);
        var random = new SeededRandom((ulong)seed);
        for (var round = 0; round < 20; round++)
        {
            var slots = Enumerable.Range(0, layout.Endpoints.Count).ToArray();
            // A Fisher-Yates shuffle: j runs from 0 to i inclusive, so a slot may stay where it
            // is. The seeded generator gives the same shuffles on each run.
            for (var i = slots.Length - 1; i > 0; i--)
            {
                var j = random.Next(i + 1);
                (slots[i], slots[j]) = (slots[j], slots[i]);
            }

            var a = new Arrangement(layout.Endpoints, layout.Segments, slots);
            // Each swap must raise the count of points in place, which cannot exceed the number of
            // endpoints, so the loop ends when no hint is left.
            while (a.Hint() is { } hint)
            {
                var before = a.PointsInPlace();
                a.Swap(hint.A, hint.B);
                Assert.True(a.PointsInPlace() > before);
            }

            // Running out of hints must mean that all points are home, not that the search got
            // stuck.
            Assert.Equal(layout.Endpoints.Count, a.PointsInPlace());
            Assert.True(a.Swaps <= StartPermutation.Par(slots), "hints never take more swaps than par");
        }
    }

    [Fact]
    public void AnEndlessChoiceIsBuiltInPlaceOfTheNumberedLevelAndKeepsNoRecords()
    {
        // Has to come before Start, as the scene looks for a choice while it builds. Level 3 is
        // set as well, yet the board has the 24 points chosen here.
        var choice = EndlessMode.Choose(24, 4242);
        var (b, play) = Start(level: 3);
        Assert.Equal(24, b.points.Count);
        Assert.Equal(StartPermutation.Par(StartPermutation.Of(24, 123)), play.arrangement!.Par);
        Assert.Equal(choice, EndlessMode.Chosen);

        // The choice is static; leaving clears it, so later tests get their numbered level again.
        EndlessMode.Leave();
        Assert.Null(EndlessMode.Chosen);
    }
}
