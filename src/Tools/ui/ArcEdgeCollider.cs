using System.Numerics;

namespace TOOLS;

/// <summary>Fills the edge collider beside it with <see cref="precision"/> + 1 evenly spaced points on a circular arc.</summary>
public class ArcEdgeCollider : Component
{
    public Vector2 centerPoint;
    public float radius;

    /// <summary>Degrees, counter-clockwise from +x.</summary>
    public float startAngle;

    /// <summary>Degrees; negative runs clockwise.</summary>
    public float angleRange = 1;

    /// <summary>Number of segments.</summary>
    public int precision = 2;

    public EdgeCollider? edgeCollider;

    /// <summary>Replaces the collider's points with the arc from <see cref="startAngle"/> to <see cref="startAngle"/> + <see cref="angleRange"/>.</summary>
    public void DrawCollider()
    {
        if (!edgeCollider.IsAlive())
        {
            edgeCollider = GetComponent<EdgeCollider>();
        }

        if (edgeCollider is null)
        {
            Log.Error($"ArcEdgeCollider on '{Owner.Name}' needs an EdgeCollider on the same object.");
            return;
        }

        var start = Rotate(new Vector2(radius, 0), startAngle);
        var points = new List<Vector2>(Math.Max(precision, 0) + 1) { centerPoint + start };
        if (precision > 0)
        {
            var step = angleRange / (float)precision;
            for (var i = 1; i <= precision; i++)
            {
                points.Add(centerPoint + Rotate(start, step * i));
            }
        }

        edgeCollider.SetPoints(points);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }
}
