/*
 * Checks that taps pressed and released within one frame still select a point and then swap it
 * with a second one.
 */
using Knotless.Game.Tests.board;

namespace Knotless.Game.Tests.Reliability;

public sealed class QuickTapTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void TapsWhosePressAndReleaseShareOneFrameSelectAndSwapPoints()
    {
        LevelBundles.OpenShipped();
        w.LoadScene("BattleScene");
        w.Step();
        var b = SceneObject.RootObjects.SelectMany(o => o.GetComponentsInChildren<Battle>()).Single();
        var (first, second) = (b.points[0], b.points[1]);
        // The places are noted before the taps, because the swap moves the nodes themselves.
        var (at1, at2) = (first.Node.Position, second.Node.Position);

        Tap(first);
        Assert.Same(first, b.ctrlPoint);
        Tap(second);
        Assert.True(b.moving);
        // The extra 0.1 seconds gives the movement room to finish before the places are compared.
        w.StepSeconds(b.movePointsTime + 0.1f);
        Assert.Equal((at2, at1), (first.Node.Position, second.Node.Position));
    }

    private void Tap(Point p)
    {
        var c = ((UIRect)p.Node).ScreenRect.Center;
        w.TapAt(c.X, c.Y);
    }
}
