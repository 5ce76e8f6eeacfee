using System.Numerics;

namespace Game;

/// <summary>
/// The world positions of the board's line ends, each point read once per pass however many lines meet
/// there: a point's position is worked out up its UI hierarchy, which cost more per read than the
/// crossing test of a pair. The table of points is rebuilt whenever a line or a line's end changed.
/// </summary>
public sealed class LineEnds
{
    private readonly Dictionary<Node, int> index = [];
    private Node[] nodes = [];
    private Vector3[] world = [];
    private int[] startOf = [];
    private int[] endOf = [];
    private Line[] built = [];
    private int lineCount = -1;
    private int nodeCount;

    public Vector3 Start(int line) => world[startOf[line]];

    public Vector3 End(int line) => world[endOf[line]];

    /// <summary>Reads the positions of every point the lines end at, now.</summary>
    public void Read(List<Line> lines)
    {
        if (!Matches(lines))
        {
            Build(lines);
        }

        var positions = default(WorldPositions);
        for (var k = 0; k < nodeCount; k++)
        {
            world[k] = positions.Of(nodes[k]);
        }
    }

    private bool Matches(List<Line> lines)
    {
        if (lines.Count != lineCount)
        {
            return false;
        }

        for (var i = 0; i < lineCount; i++)
        {
            var line = lines[i];
            if (!ReferenceEquals(line, built[i]) || !ReferenceEquals(line.lstart, nodes[startOf[i]]) || !ReferenceEquals(line.lend, nodes[endOf[i]]))
            {
                return false;
            }
        }

        return true;
    }

    private void Build(List<Line> lines)
    {
        var n = lines.Count;
        built = lines.ToArray();
        startOf = new int[n];
        endOf = new int[n];
        nodes = new Node[2 * n];
        index.Clear();
        nodeCount = 0;
        for (var i = 0; i < n; i++)
        {
            startOf[i] = IndexOf(lines[i].lstart);
            endOf[i] = IndexOf(lines[i].lend);
        }

        world = new Vector3[nodeCount];
        lineCount = n;
    }

    private int IndexOf(Node node)
    {
        if (!index.TryGetValue(node, out var k))
        {
            k = nodeCount++;
            nodes[k] = node;
            index[node] = k;
        }

        return k;
    }
}
