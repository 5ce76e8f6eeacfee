/*
 * Checks the polygons that ShapeGeometry writes into a caller's span: how closely they follow a
 * curve, where their edges lie and which way they turn. Each shape method returns the number of
 * points written, and the tests slice the span to that count before measuring. Bounds gives the
 * extents that are compared with the expected half sizes.
 */
using System.Numerics;

namespace Knotless.Platform.Desktop.Tests;

public class ShapeGeometryTests
{
    /// <summary>
    /// Starts from inverted extremes so that the first point sets all four sides; an empty span
    /// gives those extremes back.
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) Bounds(ReadOnlySpan<Vector2> points)
    {
        var (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var p in points)
        {
            (minX, minY, maxX, maxY) = (Math.Min(minX, p.X), Math.Min(minY, p.Y), Math.Max(maxX, p.X), Math.Max(maxY, p.Y));
        }

        return (minX, minY, maxX, maxY);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(25)]
    [InlineData(250)]
    [InlineData(2000)]
    public void A_circle_polygon_stays_within_a_quarter_pixel_of_the_circle(float radius)
    {
        var n = ShapeGeometry.EllipseSegments(radius, radius);
        // A chord's midpoint is radius * cos(pi / n) from the centre, so this is the widest gap.
        // With 16 segments at radius 12 it would be 12 * (1 - 0.9808), about 0.23 px.
        var gap = radius * (1 - MathF.Cos(MathF.PI / n));
        Assert.True(gap <= ShapeGeometry.MaxCurveError + 1e-4f, $"{n} segments leave {gap} px at radius {radius}");
        Assert.Equal(0, n % 4);
    }

    [Theory]
    [InlineData(0f, 0f, 4f)]
    [InlineData(12f, 0f, 4f)]
    [InlineData(12f, 0f, 20f)]
    [InlineData(3f, 0f, 8f)]
    [InlineData(12f, 30f, 4f)]
    public void A_rounded_rectangle_outline_lies_inside_the_rectangle(float radius, float degrees, float width)
    {
        var centre = new Vector2(100.5f, 50.25f);
        const float HalfW = 40;
        const float HalfH = 20;
        var angle = degrees * MathF.PI / 180;
        var corners = ShapeGeometry.CornerSegments(radius);
        Span<Vector2> outer = stackalloc Vector2[ShapeGeometry.MaxPoints];
        Span<Vector2> inner = stackalloc Vector2[ShapeGeometry.MaxPoints];
        var n = ShapeGeometry.RoundedRectangle(centre, HalfW, HalfH, radius, angle, corners, outer);
        // Both edges use the same corner count and must give equally many points, even where the
        // inset radius is negative (12 - 20 = -8) or the inner half height is 0.
        Assert.Equal(n, ShapeGeometry.RoundedRectangle(centre, HalfW - width, HalfH - width, radius - width, angle, corners, inner));

        // Back in the rectangle's own frame, the outline's outer edge is the rectangle and its inner edge the width inside.
        var (sin, cos) = MathF.SinCos(-angle);
        // Rotates a point by the negative angle about the centre, which undoes the outline's turn.
        Vector2 Local(Vector2 p) => new(((p.X - centre.X) * cos) - ((p.Y - centre.Y) * sin), ((p.X - centre.X) * sin) + ((p.Y - centre.Y) * cos));
        var o = Bounds([.. outer[..n].ToArray().Select(Local)]);
        var i = Bounds([.. inner[..n].ToArray().Select(Local)]);
        Assert.Equal(-HalfW, o.MinX, 3);
        Assert.Equal(HalfW, o.MaxX, 3);
        Assert.Equal(-HalfH, o.MinY, 3);
        Assert.Equal(HalfH, o.MaxY, 3);
        // At width 20 the inset equals the half height, so the inner edge's highest y is 0 and its
        // lowest x is -20.
        var inset = Math.Min(width, HalfH);
        Assert.Equal(-HalfW + inset, i.MinX, 3);
        Assert.Equal(HalfH - inset, i.MaxY, 3);
    }

    [Fact]
    public void An_ellipse_keeps_a_fractional_centre_and_turns_with_its_angle()
    {
        var centre = new Vector2(10.5f, 20.25f);
        Span<Vector2> points = stackalloc Vector2[ShapeGeometry.MaxPoints];
        // A quarter turn swaps the half sizes: x runs from 6.5 to 14.5 and y from 10.25 to 30.25.
        var n = ShapeGeometry.Ellipse(centre, 10, 4, MathF.PI / 2, ShapeGeometry.EllipseSegments(10, 4), points);
        var b = Bounds(points[..n]);
        Assert.Equal(centre.X - 4, b.MinX, 3);
        Assert.Equal(centre.X + 4, b.MaxX, 3);
        Assert.Equal(centre.Y - 10, b.MinY, 3);
        Assert.Equal(centre.Y + 10, b.MaxY, 3);
    }

    [Fact]
    public void Every_polygon_turns_the_same_way()
    {
        // The renderer orders its triangles for one winding; a polygon turning the other way would be culled.
        Span<Vector2> points = stackalloc Vector2[ShapeGeometry.MaxPoints];
        // The shoelace sum, twice the signed area; only its sign matters here. The modulo joins
        // the last point to the first.
        static float Area(ReadOnlySpan<Vector2> p)
        {
            var sum = 0f;
            for (var k = 0; k < p.Length; k++)
            {
                var q = p[(k + 1) % p.Length];
                sum += (p[k].X * q.Y) - (q.X * p[k].Y);
            }

            return sum;
        }

        Assert.True(Area(points[..ShapeGeometry.Ellipse(Vector2.Zero, 10, 5, 1, 16, points)]) > 0);
        Assert.True(Area(points[..ShapeGeometry.RoundedRectangle(Vector2.Zero, 10, 5, 3, 1, 4, points)]) > 0);
        // Square corners with no corner segments and a negative angle must keep the same winding.
        Assert.True(Area(points[..ShapeGeometry.RoundedRectangle(Vector2.Zero, 10, 5, 0, -2, 0, points)]) > 0);
    }
}
