using System.Numerics;

namespace Game;

/// <summary>
/// Places the points of a generated drawing inside the board's free area, rounded to hundredths as the
/// level files hold them. Only additions, multiplications and square roots are used, so a seed places the
/// same points on every machine.
/// </summary>
internal static class ShapePlacer
{
    public const float MinX = -2.4f;
    public const float MaxX = 2.4f;
    public const float MinY = -3.5f;
    public const float MaxY = 3.0f;

    /// <summary>Closest two points may stand; the points are half a unit across.</summary>
    public static float Spacing(int count) =>
        Math.Clamp(0.85f * MathF.Sqrt((MaxX - MinX) * (MaxY - MinY) / count), 0.62f, 1.1f);

    public static List<Vector2>? Place(LevelShape shape, int count, SeededRandom random)
    {
        var spacing = Spacing(count);
        var points = shape switch
        {
            LevelShape.Web => Scatter(count, spacing, random),
            LevelShape.Lattice => Patch(count, spacing * 1.12f, triangular: true, random),
            LevelShape.Grid => Patch(count, spacing * 1.1f, triangular: false, random),
            LevelShape.Rings => Rings(count, hub: false, random),
            LevelShape.Wheel => Rings(count, hub: true, random),
            _ => Spiral(count, spacing * 0.9f, random),
        };
        if (points is null || points.Count != count)
        {
            return null;
        }

        for (var i = 0; i < points.Count; i++)
        {
            var p = new Vector2(Round(points[i].X), Round(points[i].Y));
            if (p.X < MinX || p.X > MaxX || p.Y < MinY || p.Y > MaxY)
            {
                return null;
            }

            for (var j = 0; j < i; j++)
            {
                if (Vector2.Distance(p, points[j]) < spacing * 0.8f)
                {
                    return null;
                }
            }

            points[i] = p;
        }

        return points;
    }

    private static List<Vector2> Scatter(int count, float spacing, SeededRandom random)
    {
        var points = new List<Vector2>(count);
        for (var tries = 0; points.Count < count && tries < 6000; tries++)
        {
            var p = new Vector2(random.Range(MinX, MaxX), random.Range(MinY, MaxY));
            if (points.TrueForAll(q => Vector2.Distance(p, q) >= spacing))
            {
                points.Add(p);
            }
        }

        return points;
    }

    /// <summary>The lattice points nearest a random centre, each nudged a little so few stand in a row.</summary>
    private static List<Vector2> Patch(int count, float step, bool triangular, SeededRandom random)
    {
        var rowStep = triangular ? step * 0.8660254f : step;
        var lattice = new List<Vector2>();
        var row = 0;
        for (var y = MinY + 0.1f; y <= MaxY - 0.1f; y += rowStep, row++)
        {
            var shift = triangular && row % 2 == 1 ? step / 2 : 0;
            for (var x = MinX + 0.1f + shift; x <= MaxX - 0.1f; x += step)
            {
                lattice.Add(new Vector2(x, y));
            }
        }

        var centre = new Vector2(random.Range(-0.8f, 0.8f), random.Range(-1.2f, 0.7f));
        var squash = random.Range(0.75f, 1.3f);
        var nudge = step * 0.12f;
        return lattice
            .Select((p, i) => (p, i, d: new Vector2((p.X - centre.X) * squash, p.Y - centre.Y).LengthSquared()))
            .OrderBy(e => e.d).ThenBy(e => e.i)
            .Take(count)
            .Select(e => e.p + new Vector2(random.Range(-nudge, nudge), random.Range(-nudge, nudge)))
            .ToList();
    }

    private static List<Vector2> Rings(int count, bool hub, SeededRandom random)
    {
        var points = new List<Vector2>(count);
        var centre = new Vector2(0, (MinY + MaxY) / 2);
        var halfWidth = (MaxX - MinX) / 2;
        var halfHeight = (MaxY - MinY) / 2;
        if (hub)
        {
            points.Add(centre);
        }

        // Rings at equal steps outwards, each holding points in proportion to its length.
        var left = count - points.Count;
        var ringCount = Math.Max(1, (int)MathF.Round(MathF.Sqrt(left / 3.2f)));
        var weights = Enumerable.Range(1, ringCount).Select(r => (float)(r + (hub ? 0 : 1))).ToArray();
        var total = weights.Sum();
        for (var r = 0; r < ringCount; r++)
        {
            var onRing = r == ringCount - 1 ? left : Math.Max(3, (int)MathF.Round(left * weights[r] / total));
            left -= onRing;
            total -= weights[r];
            var scale = (r + 1f) / ringCount;
            var offset = random.NextFloat();
            for (var k = 0; k < onRing; k++)
            {
                var (cos, sin) = Turn(offset + ((float)k / onRing));
                points.Add(centre + new Vector2(cos * halfWidth * scale, sin * halfHeight * scale));
            }
        }

        return points;
    }

    private static List<Vector2> Spiral(int count, float step, SeededRandom random)
    {
        var points = new List<Vector2>(count);
        var centre = new Vector2(0, (MinY + MaxY) / 2);
        var squash = 1.3f;
        var turn = random.NextFloat();
        var radius = step * 0.6f;
        var growth = step;
        while (points.Count < count && radius < 4f)
        {
            var (cos, sin) = Turn(turn);
            points.Add(centre + new Vector2(cos * radius, sin * radius * squash));

            // Steps of about one spacing along the arm; each turn moves the arm out by about one spacing.
            var dTurn = step / (2 * MathF.PI * radius);
            turn += dTurn;
            radius += growth * dTurn;
        }

        return points;
    }

    /// <summary>
    /// Cosine and sine of a fraction of a full turn from short series, which give the same bits on every
    /// machine where the runtime's trigonometry need not.
    /// </summary>
    internal static (float Cos, float Sin) Turn(float turns)
    {
        var quarters = turns * 4.0;
        var q = Math.Round(quarters);
        var a = (quarters - q) * (Math.PI / 2);
        var a2 = a * a;
        var sin = a * (1 - (a2 / 6 * (1 - (a2 / 20 * (1 - (a2 / 42 * (1 - (a2 / 72))))))));
        var cos = 1 - (a2 / 2 * (1 - (a2 / 12 * (1 - (a2 / 30 * (1 - (a2 / 56)))))));
        return (((long)q % 4 + 4) % 4) switch
        {
            0 => ((float)cos, (float)sin),
            1 => ((float)-sin, (float)cos),
            2 => ((float)-cos, (float)-sin),
            _ => ((float)sin, (float)-cos),
        };
    }

    /// <summary>Hundredths, never -0: "-0" would name another endpoint than "0".</summary>
    internal static float Round(float v)
    {
        var r = (float)Math.Round(v, 2, MidpointRounding.AwayFromZero);
        return r == 0 ? 0f : r;
    }
}
