/*
 * Checks that WorldPositions.Of returns exactly what Node.Position returns for nodes under turned,
 * scaled and nested parents. The single test builds two levels of parents, hangs forty nodes among
 * them and at the root, and compares the two results with no tolerance.
 */
using System.Numerics;

namespace Knotless.Game.Tests.board;

public sealed class WorldPositionsTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void ReadsWhatNodePositionReadsUnderTurnedScaledAndNestedParents()
    {
        var outer = new SceneObject("outer").Node;
        outer.LocalPosition = new Vector3(0.3f, -1.7f, 2);
        outer.LocalScale = new Vector3(1.1f, 0.9f, 1);
        outer.LocalEulerAngles = new Vector3(0, 0, 33);
        var inner = new SceneObject("inner").Node;
        inner.SetParent(outer, keepWorldPlacement: false);
        inner.LocalPosition = new Vector3(-0.41f, 0.07f, 0);
        inner.LocalEulerAngles = new Vector3(0, 0, -71);

        var nodes = new List<Node>();
        var random = new Random(3);
        for (var i = 0; i < 40; i++)
        {
            var n = new SceneObject("p" + i).Node;
            // The parents rotate per node: p0 goes under inner, p1 under outer, p2 at the root, p3
            // under inner again, so neighbours in the list never share one.
            var parent = (i % 3) switch { 0 => inner, 1 => outer, _ => null };
            n.SetParent(parent, keepWorldPlacement: false);
            n.LocalPosition = new Vector3((float)random.NextDouble() * 5, (float)random.NextDouble() * -3, 0);
            nodes.Add(n);
        }

        // One value answers for all forty nodes, so anything it carried from one parent to the
        // next would show as a wrong position.
        var world = default(WorldPositions);
        Assert.All(nodes, n => Assert.Equal(n.Position, world.Of(n)));
    }
}
