using System.Numerics;

namespace Knotless.Platform.Desktop;

/// <summary>
/// The outlines of vector shapes as polygons in window coordinates. A shape's fill is its outer
/// polygon; its outline is the band between that polygon and an inner one of the same point count
/// that lies the outline's width inside it, so the outline never reaches past the shape and the
/// fill never shows between the outline's corners.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>How far (pixels) a polygon edge may fall inside the true curve.</summary>
    public const float MaxCurveError = 0.25f;

    public const int MaxCircleSegments = 256;

    public const int MaxCornerSegments = 64;

    /// <summary>Enough room for any polygon built here.</summary>
    public const int MaxPoints = 4 * (MaxCornerSegments + 1);

    /// <summary>Segments for an arc of <paramref name="turn"/> radians at <paramref name="radius"/> pixels, so no edge strays more than <see cref="MaxCurveError"/> from the curve.</summary>
    public static int CurveSegments(float radius, float turn, int min, int max)
    {
        if (!(radius > MaxCurveError))
        {
            return min;
        }

        var step = 2 * MathF.Acos(1 - (MaxCurveError / radius));
        var n = (int)MathF.Ceiling(turn / step);
        return Math.Clamp(n, min, max);
    }

    /// <summary>Segments for a whole ellipse; a multiple of four so the polygon is as symmetric as the shape.</summary>
    public static int EllipseSegments(float rx, float ry)
    {
        var n = CurveSegments(Math.Max(rx, ry), 2 * MathF.PI, 8, MaxCircleSegments);
        return Math.Min(MaxCircleSegments, (n + 3) / 4 * 4);
    }

    public static int CornerSegments(float radius) => radius <= 0 ? 0 : CurveSegments(radius, MathF.PI / 2, 1, MaxCornerSegments);

    /// <summary>
    /// An ellipse of radii <paramref name="rx"/>, <paramref name="ry"/> turned by <paramref name="angle"/>
    /// (radians, window coordinates) about <paramref name="centre"/>; returns the point count.
    /// </summary>
    public static int Ellipse(Vector2 centre, float rx, float ry, float angle, int segments, Span<Vector2> points)
    {
        var (sin, cos) = MathF.SinCos(angle);
        rx = Math.Max(0, rx);
        ry = Math.Max(0, ry);
        for (var i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(i * 2 * MathF.PI / segments);
            points[i] = centre + Rotate(new Vector2(c * rx, s * ry), sin, cos);
        }

        return segments;
    }

    /// <summary>
    /// A rectangle of half-size <paramref name="halfW"/> × <paramref name="halfH"/> with corners
    /// rounded by <paramref name="radius"/> (each corner <paramref name="cornerSegments"/> segments,
    /// 0 for sharp corners), turned by <paramref name="angle"/> about <paramref name="centre"/>;
    /// returns the point count.
    /// </summary>
    public static int RoundedRectangle(Vector2 centre, float halfW, float halfH, float radius, float angle, int cornerSegments, Span<Vector2> points)
    {
        var (sin, cos) = MathF.SinCos(angle);
        halfW = Math.Max(0, halfW);
        halfH = Math.Max(0, halfH);
        radius = Math.Clamp(radius, 0, Math.Min(halfW, halfH));
        var n = 0;
        for (var k = 0; k < 4; k++)
        {
            // Corners in the order the arcs turn: each arc starts where the previous side ends.
            var corner = k switch
            {
                0 => new Vector2(halfW, halfH),
                1 => new Vector2(-halfW, halfH),
                2 => new Vector2(-halfW, -halfH),
                _ => new Vector2(halfW, -halfH),
            };
            if (cornerSegments == 0)
            {
                points[n++] = centre + Rotate(corner, sin, cos);
                continue;
            }

            var arcCentre = corner - new Vector2(MathF.Sign(corner.X) * radius, MathF.Sign(corner.Y) * radius);
            for (var s = 0; s <= cornerSegments; s++)
            {
                var (ps, pc) = MathF.SinCos((k + (s / (float)cornerSegments)) * MathF.PI / 2);
                points[n++] = centre + Rotate(arcCentre + new Vector2(pc * radius, ps * radius), sin, cos);
            }
        }

        return n;
    }

    private static Vector2 Rotate(Vector2 p, float sin, float cos) => new((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
}
