/*
 * Checks keyboard play at two levels: FocusMove is asked directly which point comes next on a
 * small fixed set of points, and whole games run in a loaded BattleScene driven by simulated key
 * presses. The scene tests open the level bundles, load the scene and step once before they look
 * up the Battle and the components beside it. xUnit builds the class anew for each test case, so
 * each case plays in its own TestWorld and disposes it.
 */
using System.Numerics;

namespace Knotless.Game.Tests.board;

public sealed class KeyboardPlayTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    // 3 is above 1; 4 a little right of below 1; 5 low on the right. From 0, nothing lies within 45° below,
    // so Down falls back to the nearest point ahead (4).
    //      3
    //  0   1   2
    //      4       5
    private static readonly Vector2[] Plus =
    [
        new(-2, 0), new(0, 0), new(2, 0), new(0, 1.5f), new(0.2f, -1), new(3, -1.2f),
    ];

    /// <summary>
    /// From 4, Right gives 2 at offset (1.8, 1), about 2.06 away, and not 5 at (2.8, -0.2), which
    /// is straighter but 2.81 away. From 0, Up finds 3 at (2, 1.5), outside the 45° cone, as the
    /// nearest point ahead. From 0, Left has nothing ahead, so the focus stays.
    /// </summary>
    [Theory]
    [InlineData(1, "left", 0)]
    [InlineData(1, "right", 2)]
    [InlineData(1, "up", 3)]
    [InlineData(1, "down", 4)]
    [InlineData(0, "left", 0)]
    [InlineData(0, "up", 3)]
    [InlineData(2, "down", 5)]
    [InlineData(4, "right", 2)]
    [InlineData(0, "down", 4)]
    [InlineData(5, "up", 2)]
    [InlineData(3, "down", 1)]
    public void AnArrowMovesTheFocusToTheNearestPointInItsDirection(int from, string arrow, int to)
    {
        var direction = arrow switch
        {
            "left" => -Vector2.UnitX,
            "right" => Vector2.UnitX,
            "up" => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        Assert.Equal(to, FocusMove.Next(Plus, from, direction));
    }

    /// <summary>
    /// The mean of Plus is about (0.53, -0.12), and point 1 at the origin lies closest to it.
    /// </summary>
    [Fact]
    public void TheFocusFirstAppearsOnTheMiddlePoint() => Assert.Equal(1, FocusMove.Central(Plus));

    [Fact]
    public void ALevelIsPlayedAndSolvedWithTheKeyboardAlone()
    {
        LevelBundles.OpenShipped();
        w.LoadScene("BattleScene");
        w.Step();
        var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        var play = battle.GetComponent<BoardPlay>()!;
        var keys = battle.GetComponent<BoardKeys>()!;

        w.PressKey(Key.Space);
        Assert.True(keys.focused >= 0);
        var ring = battle.Owner.GetComponentsInChildren<Image>().Single(i => i.sprite?.Name == "point_focus");
        Assert.Equal(battle.points[keys.focused].Node.Position, ring.Node.Position);

        // Follows the board's own hints, one swap a turn. Twenty turns without a win leave the
        // loop and fail the gameEnd check below instead of hanging the run.
        for (var guard = 0; !battle.gameEnd && guard < 20; guard++)
        {
            var (a, b) = play.arrangement!.Hint()!.Value;
            foreach (var target in new[] { a, b })
            {
                // Walk the focus there with arrows, as a player would.
                for (var steps = 0; keys.focused != target && steps < 20; steps++)
                {
                    // The longer axis of the remaining offset picks the arrow: (3, -1) gives
                    // Right, (1, -2) gives Down, and a tie goes to the vertical.
                    var to = battle.points[target].Node.Position - battle.points[keys.focused].Node.Position;
                    w.PressKey(MathF.Abs(to.X) > MathF.Abs(to.Y) ? (to.X > 0 ? Key.Right : Key.Left) : (to.Y > 0 ? Key.Up : Key.Down));
                }

                Assert.Equal(target, keys.focused);
                w.PressKey(Key.Enter);
            }

            // The second Enter starts the swap, and the extra 0.1 s lets the move finish before
            // the next hint and positions are read.
            w.StepSeconds(battle.movePointsTime + 0.1f);
        }

        Assert.True(battle.gameEnd);
        Assert.Equal(battle.points[keys.focused].Node.Position, ring.Node.Position);
    }

    [Fact]
    public void RRestartsTheLevelFromItsStart()
    {
        LevelBundles.OpenShipped();
        w.LoadScene("BattleScene");
        w.Step();
        var battle = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        // Copied to an array now, because the swap below moves the points and a lazy query would
        // read them afterwards.
        var start = battle.points.Select(p => p.Node.Position).ToArray();
        battle.GetComponent<BoardPlay>()!.ShowHint();
        var (a, b) = battle.GetComponent<BoardPlay>()!.ShownHint!.Value;
        battle.points[a].ClickPointButton();
        battle.points[b].ClickPointButton();
        w.StepSeconds(battle.movePointsTime + 0.1f);

        w.PressKey(Key.R);
        w.Step();
        // The restart puts a new Battle in the scene, so it is looked up again; Single would fail
        // if the old one were still among the root objects.
        var fresh = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        Assert.NotSame(battle, fresh);
        Assert.Equal(start, fresh.points.Select(p => p.Node.Position));
        Assert.Equal(0, fresh.GetComponent<BoardPlay>()!.arrangement!.Swaps);
    }
}
