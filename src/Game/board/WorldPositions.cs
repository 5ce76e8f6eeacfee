using System.Numerics;

namespace Game;

/// <summary>
/// Reads world positions as <see cref="Node.Position"/> gives them, working out each parent's transform once
/// per pass instead of once per read: the board's points share one parent, and a transform up a deep
/// hierarchy cost more than the crossing test itself. Valid while nothing moves during the pass.
/// </summary>
public struct WorldPositions
{
    private Node? parent;
    private Matrix4x4 parentToWorld;

    public Vector3 Of(Node node)
    {
        var p = node.Parent;
        if (p is null)
        {
            return node.LocalPosition;
        }

        if (!ReferenceEquals(p, parent))
        {
            parent = p;
            parentToWorld = p.LocalToWorld;
        }

        // The same sum as Node.Position, so the result is the same to the last bit.
        return Vector3.Transform(node.LocalPosition, parentToWorld);
    }
}
