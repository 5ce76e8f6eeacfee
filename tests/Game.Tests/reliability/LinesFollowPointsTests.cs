/*
 * Swaps two points on a shipped level and checks after each frame that both ends of every line sit
 * on its points until the movement stops.
 */
using Knotless.Game.Tests.board;

namespace Knotless.Game.Tests.Reliability;

public sealed class LinesFollowPointsTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void EveryFrameOfASwapShowsEachLineEndingAtItsPoints()
    {
        LevelBundles.OpenShipped();
        w.LoadScene("BattleScene");
        w.Step();
        var b = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        // The loop below runs only while this flag is up and relies on the board to lower it when
        // the swap ends.
        b.moving = true;
        b.ExchangePoints(b.points[0], b.points[1]);

        var frames = 0;
        while (b.moving)
        {
            w.Step();
            frames++;
            foreach (var line in b.lines)
            {
                Assert.Equal((line.lstart.Position, line.lend.Position), (b.lrDic[line].GetPosition(0), b.lrDic[line].GetPosition(1)));
            }
        }

        // A swap that finished almost at once would leave the loop little to check, so more than
        // 30 frames are required.
        Assert.True(frames > 30, $"the swap took {frames} frames");
    }
}
