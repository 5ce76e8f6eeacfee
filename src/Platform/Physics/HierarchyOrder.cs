namespace Knotless.Platform;

/// <summary>Compares nodes by the order a depth-first walk of the scene meets them.</summary>
internal static class HierarchyOrder
{
    public static int Compare(Node a, Node b)
    {
        if (a == b)
        {
            return 0;
        }

        var pa = Path(a);
        var pb = Path(b);
        var n = Math.Min(pa.Count, pb.Count);
        for (var i = 0; i < n; i++)
        {
            if (pa[i] != pb[i])
            {
                return pa[i].CompareTo(pb[i]);
            }
        }

        // An ancestor comes before its descendants.
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> Path(Node node)
    {
        var path = new List<int>();
        for (var n = node; n is not null; n = n.Parent)
        {
            path.Add(n.SiblingIndex);
        }

        path.Reverse();
        return path;
    }
}
