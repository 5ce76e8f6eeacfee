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

public sealed class CircleCollider : Collider2D
{
    public float radius = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
}

public sealed class BoxCollider : Collider2D
{
    public Vector2 size = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X * 0.5f && MathF.Abs(p.Y) <= size.Y * 0.5f;
}

/// <summary>A polyline through <see cref="points"/>; a point is inside when it lies within <see cref="edgeRadius"/> of it.</summary>
public sealed class EdgeCollider : Collider2D
{
    public List<Vector2> points = [new(-0.5f, 0), new(0.5f, 0)];

    public float edgeRadius;

    /// <summary>Replaces the polyline.</summary>
    public void SetPoints(IEnumerable<Vector2> newPoints)
    {
        points = [.. newPoints];
    }

    protected override bool ContainsLocal(Vector2 p)
    {
        var r2 = edgeRadius * edgeRadius;
        if (points.Count == 1)
        {
            return Vector2.DistanceSquared(p, points[0]) <= r2;
        }

        for (var i = 0; i + 1 < points.Count; i++)
        {
            if (DistanceSquaredToSegment(p, points[i], points[i + 1]) <= r2)
            {
                return true;
            }
        }

        return false;
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + (ab * t));
    }
}
