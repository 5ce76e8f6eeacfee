using System.Numerics;

namespace Knotless.Platform;

/// <summary>A 2D shape in its node's x-y plane that the point query can find; it moves, turns and scales with the node.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Centre of the shape in the node's space.</summary>
    public Vector2 offset;

    /// <summary>Whether a world point (x, y; z ignored) lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix4x4.Invert(Node.LocalToWorld, out var toLocal))
        {
            return false;
        }

        var world = Node.Position;
        var local = Vector3.Transform(new Vector3(worldPoint, world.Z), toLocal);
        return ContainsLocal(new Vector2(local.X, local.Y) - offset);
    }

    /// <summary>Whether a point in the node's space, relative to <see cref="offset"/>, lies inside the shape.</summary>
    protected abstract bool ContainsLocal(Vector2 p);

    protected override void WhenEnabled() => Physics2D.Add(this);

    protected override void WhenDisabled() => Physics2D.Remove(this);
}
