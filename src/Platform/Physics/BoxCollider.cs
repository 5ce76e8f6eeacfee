/*
 * Holds a point when each coordinate lies within half the size, edges included.
 */
using System.Numerics;

namespace Knotless.Platform;

public sealed class BoxCollider : Collider2D
{
    public Vector2 size = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X * 0.5f && MathF.Abs(p.Y) <= size.Y * 0.5f;
}
