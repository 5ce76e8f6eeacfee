/*
 * Treats a chain of segments as a line with thickness, comparing squared distances and stopping at
 * the first segment near enough.
 */
using System.Numerics;

namespace Knotless.Platform;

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

        // With no points the loop body does not run, so nothing is inside.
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
        // A zero-length segment takes t = 0, which avoids 0 / 0. From (0, 0) to (4, 0), p = (6, 1)
        // gives 24 / 16 = 1.5, clamped to 1.
        var t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + (ab * t));
    }
}
