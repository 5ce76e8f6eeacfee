/*
 * Compares squared lengths, so no root is needed; the rim counts as inside.
 */
using System.Numerics;

namespace Knotless.Platform;

public sealed class CircleCollider : Collider2D
{
    public float radius = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
}
