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
