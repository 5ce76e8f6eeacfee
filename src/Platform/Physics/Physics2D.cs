using System.Numerics;

namespace Knotless.Platform;

/// <summary>Queries over the live 2D colliders.</summary>
public static class Physics2D
{
    private static readonly List<Collider2D> Live = [];

    /// <summary>
    /// The live collider that contains a world point, or null. When several do, the one nearest the camera
    /// (smallest world z) wins; at equal z, the one later in hierarchy order (drawn on top).
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? best = null;
        var bestZ = 0f;
        for (var i = 0; i < Live.Count; i++)
        {
            var c = Live[i];
            if (!c.IsActiveAndEnabled || !c.OverlapPoint(point))
            {
                continue;
            }

            var z = c.Node.Position.Z;
            if (best is null || z < bestZ || (z == bestZ && HierarchyOrder.Compare(c.Node, best.Node) > 0))
            {
                best = c;
                bestZ = z;
            }
        }

        return best;
    }

    internal static void Add(Collider2D c)
    {
        if (!Live.Contains(c))
        {
            Live.Add(c);
        }
    }

    internal static void Remove(Collider2D c) => Live.Remove(c);
}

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
