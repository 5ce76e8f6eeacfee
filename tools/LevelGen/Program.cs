using System.Globalization;
using System.Numerics;
using Game;
using Knotless.LevelGen;

// Run with: dotnet run --project tools/LevelGen -- [output folder, default assets/levels]
// Rewrites levels 1..5; the same program always writes the same files.
var output = args.Length > 0 ? args[0] : Path.Combine("assets", "levels");
Directory.CreateDirectory(output);
foreach (var plan in LevelPlan.Shipped)
{
    var level = Generator.Make(plan);
    var layout = LevelLayout.From(level, CultureInfo.InvariantCulture);
    var start = layout.CountCrossingLines(layout.ShuffledPositions(123));
    var path = Path.Combine(output, plan.Number.ToString(CultureInfo.InvariantCulture) + ".json");
    File.WriteAllText(path, level.ToJson());
    Console.WriteLine($"{path}: {layout.Endpoints.Count} points, {layout.Segments.Count} lines, {start} crossing at the start");
}

namespace Knotless.LevelGen
{
    /// <summary>
    /// Size of one shipped level and the generator seed that drew it. Seed 123 leaves five or six points
    /// where they are, so the smallest level has seven.
    /// </summary>
    internal sealed record LevelPlan(int Number, int Points, int Lines, int Seed)
    {
        public static readonly LevelPlan[] Shipped =
        [
            new(1, 7, 9, 1),
            new(2, 9, 13, 2),
            new(3, 11, 17, 3),
            new(4, 13, 21, 4),
            new(5, 16, 26, 5),
        ];
    }

    /// <summary>
    /// Scatters points with a minimum spacing, then joins the nearest pairs first, keeping a segment only
    /// when it crosses none already kept and passes no other point closely.
    /// </summary>
    internal static class Generator
    {
        private const float MinX = -2.3f;
        private const float MaxX = 2.3f;
        private const float MinY = -3.3f;
        private const float MaxY = 2.9f;
        private const float Spacing = 1.0f;
        private const float Clearance = 0.35f;
        private const int MaxDegree = 5;

        public static Level Make(LevelPlan plan)
        {
            for (var attempt = 0; attempt < 10_000; attempt++)
            {
                var random = new Random((plan.Seed * 100_003) + attempt);
                var level = TryMake(plan, random);
                if (level is not null && Acceptable(level, plan))
                {
                    return level;
                }
            }

            throw new InvalidOperationException($"No drawing found for level {plan.Number}.");
        }

        private static Level? TryMake(LevelPlan plan, Random random)
        {
            var points = new List<Vector2>();
            for (var tries = 0; points.Count < plan.Points && tries < 5000; tries++)
            {
                var p = new Vector2(Round(MinX + (random.NextSingle() * (MaxX - MinX))), Round(MinY + (random.NextSingle() * (MaxY - MinY))));
                if (points.All(q => Vector2.Distance(p, q) >= Spacing))
                {
                    points.Add(p);
                }
            }

            if (points.Count < plan.Points)
            {
                return null;
            }

            var candidates = new List<(int A, int B, float Length)>();
            for (var a = 0; a < points.Count; a++)
            {
                for (var b = a + 1; b < points.Count; b++)
                {
                    candidates.Add((a, b, Vector2.Distance(points[a], points[b])));
                }
            }

            var degree = new int[points.Count];
            var kept = new List<(int A, int B)>();
            foreach (var (a, b, _) in candidates.OrderBy(c => c.Length))
            {
                if (kept.Count == plan.Lines)
                {
                    break;
                }

                if (degree[a] >= MaxDegree || degree[b] >= MaxDegree || PassesNearAPoint(points, a, b))
                {
                    continue;
                }

                if (kept.Any(k => Battle.CheckIntersect(points[a], points[b], points[k.A], points[k.B]) ||
                                  Battle.CheckIntersect(points[k.A], points[k.B], points[a], points[b])))
                {
                    continue;
                }

                kept.Add((a, b));
                degree[a]++;
                degree[b]++;
            }

            if (kept.Count < plan.Lines || degree.Any(d => d < 2))
            {
                return null;
            }

            // Segments in a stable, readable order: by their first point, then their second.
            var segments = kept.OrderBy(k => k.A).ThenBy(k => k.B)
                .Select(k => new List<PointVector> { new(points[k.A].X, points[k.A].Y), new(points[k.B].X, points[k.B].Y) })
                .ToList();
            return new Level { points = segments };
        }

        private static bool Acceptable(Level level, LevelPlan plan)
        {
            var layout = LevelLayout.From(level, CultureInfo.InvariantCulture);
            if (layout.Endpoints.Count != plan.Points || layout.CountCrossingLines(layout.Endpoints) != 0)
            {
                return false;
            }

            // The seeded start must need real work: several crossings and most points away from home.
            var start = layout.ShuffledPositions(123);
            var moved = start.Where((p, i) => p != layout.Endpoints[i]).Count();
            return layout.CountCrossingLines(start) >= Math.Min(4, plan.Lines / 2) && moved * 2 >= plan.Points;
        }

        private static bool PassesNearAPoint(List<Vector2> points, int a, int b)
        {
            var p = points[a];
            var q = points[b];
            for (var i = 0; i < points.Count; i++)
            {
                if (i != a && i != b && DistanceToSegment(points[i], p, q) < Clearance)
                {
                    return true;
                }
            }

            return false;
        }

        private static float DistanceToSegment(Vector2 x, Vector2 p, Vector2 q)
        {
            var d = q - p;
            var t = Math.Clamp(Vector2.Dot(x - p, d) / d.LengthSquared(), 0f, 1f);
            return Vector2.Distance(x, p + (t * d));
        }

        // A small negative value rounds to -0, which prints as "-0": a hand edit to 0 would then name
        // another endpoint and split the point in two.
        private static float Round(float v)
        {
            var r = (float)Math.Round(v, 2, MidpointRounding.AwayFromZero);
            return r == 0 ? 0f : r;
        }
    }
}
