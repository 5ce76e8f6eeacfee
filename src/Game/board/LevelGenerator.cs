using System.Numerics;

namespace Game;

/// <summary>
/// Makes planar drawings that the board's seeded start tangles: points placed by a shape, joined shortest
/// first while a line crosses no line already kept, and every line, in the solved drawing and at the
/// start, keeps clear of the points it does not end at. The same arguments always give the same level.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The board's shuffle seed, which every shipped and endless level starts from.</summary>
    public const int StartSeed = 123;

    private const int MaxDegree = 6;
    private const float MaxLength = 2.6f;

    /// <summary>Lines longer than this many spacings are not tried: they would only pass close by other points.</summary>
    private const float MaxSpacings = 3.2f;

    /// <summary>A level made to <paramref name="recipe"/>; null when <paramref name="attempts"/> drawings from <paramref name="seed"/> all fall short.</summary>
    public static Level? Make(LevelRecipe recipe, ulong seed, int attempts)
    {
        var pointCount = recipe.Points;
        var start = StartPermutation.Of(pointCount, StartSeed);
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var random = new SeededRandom(seed + ((ulong)attempt * 0xD1B54A32D192ED03UL));
            var placed = ShapePlacer.Place(recipe.Shape, pointCount, random);
            if (placed is null)
            {
                continue;
            }

            var home = Name(placed, start, random);
            var level = Join(home, start, recipe);
            if (level is not null)
            {
                return level;
            }
        }

        return null;
    }

    /// <summary>
    /// Names the placed points (their order in the level file) so that the starting shuffle moves each point
    /// only to a nearby place: the shuffle is fixed by the number of points, but which point takes which
    /// number is ours to choose. Points go in neighbouring pairs, so that each pair can be introduced by
    /// the line between them, and a local search exchanges pairs while the start's moves get shorter.
    /// </summary>
    private static Vector2[] Name(List<Vector2> placed, int[] start, SeededRandom random)
    {
        var n = placed.Count;
        var units = Pairs(placed, random);

        // Random first, so each attempt settles somewhere else; pairs take the first numbers.
        for (var i = units.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (units[i], units[j]) = (units[j], units[i]);
        }

        units = [.. units.OrderByDescending(u => u.Length)];
        var home = new Vector2[n];
        var first = new int[units.Count];
        var k = 0;
        for (var u = 0; u < units.Count; u++)
        {
            first[u] = k;
            foreach (var p in units[u])
            {
                home[k++] = placed[p];
            }
        }

        var pairs = units.Count(u => u.Length == 2);
        var back = new int[n];
        for (var i = 0; i < n; i++)
        {
            back[start[i]] = i;
        }

        // Annealing over exchanges of two pairs (or two single points) and turns of a pair. A worse naming is
        // kept while the worsening stays under a falling random threshold: no exponential, whose last bits
        // may differ between machines.
        var touched = new List<int>(16);
        var steps = 150 * n;
        for (var step = 0; step < steps; step++)
        {
            var threshold = (1f - ((float)step / steps)) * random.NextFloat();
            var a = random.Next(units.Count);
            var twoPoints = a < pairs;
            var b = twoPoints ? random.Next(pairs) : pairs + random.Next(units.Count - pairs);
            touched.Clear();
            Touch(touched, first[a], back);
            Touch(touched, first[b], back);
            if (twoPoints)
            {
                Touch(touched, first[a] + 1, back);
                Touch(touched, first[b] + 1, back);
            }

            var before = Cost(home, start, touched);
            Exchange(home, first[a], first[b], twoPoints);
            var change = Cost(home, start, touched) - before;
            if (change > threshold)
            {
                Exchange(home, first[a], first[b], twoPoints);
            }
        }

        return home;
    }

    /// <summary>Swaps the points named from <paramref name="a"/> and <paramref name="b"/>; a pair with itself turns round.</summary>
    private static void Exchange(Vector2[] home, int a, int b, bool twoPoints)
    {
        if (a == b)
        {
            if (twoPoints)
            {
                (home[a], home[a + 1]) = (home[a + 1], home[a]);
            }

            return;
        }

        (home[a], home[b]) = (home[b], home[a]);
        if (twoPoints)
        {
            (home[a + 1], home[b + 1]) = (home[b + 1], home[a + 1]);
        }
    }

    /// <summary>Notes the start moves that renaming point <paramref name="i"/> changes: its own and the one onto its place.</summary>
    private static void Touch(List<int> touched, int i, int[] back)
    {
        if (!touched.Contains(i))
        {
            touched.Add(i);
        }

        if (!touched.Contains(back[i]))
        {
            touched.Add(back[i]);
        }
    }

    /// <summary>How far the start moves the listed points, long moves weighing most.</summary>
    private static float Cost(Vector2[] home, int[] start, List<int> moves)
    {
        var sum = 0f;
        foreach (var i in moves)
        {
            sum += Vector2.DistanceSquared(home[i], home[start[i]]);
        }

        return sum;
    }

    /// <summary>
    /// Neighbouring points matched in pairs, nearest first; points left without a close partner stand alone,
    /// after the pairs, where any earlier neighbour can introduce them.
    /// </summary>
    private static List<int[]> Pairs(List<Vector2> placed, SeededRandom random)
    {
        var n = placed.Count;
        var close = new List<(int A, int B, float Length)>();
        var reach = 2 * ShapePlacer.Spacing(n);
        for (var a = 0; a < n; a++)
        {
            for (var b = a + 1; b < n; b++)
            {
                var length = Vector2.Distance(placed[a], placed[b]);
                if (length <= reach)
                {
                    close.Add((a, b, length * (1 + (0.3f * random.NextFloat()))));
                }
            }
        }

        close.Sort((x, y) => x.Length.CompareTo(y.Length));
        var matched = new bool[n];
        var units = new List<int[]>();
        foreach (var (a, b, _) in close)
        {
            if (!matched[a] && !matched[b])
            {
                matched[a] = matched[b] = true;
                units.Add([a, b]);
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (!matched[i])
            {
                units.Add([i]);
            }
        }

        return units;
    }

    private static Level? Join(Vector2[] home, int[] start, LevelRecipe recipe)
    {
        var wantedLines = (int)MathF.Round(home.Length * recipe.Density);
        var n = home.Length;
        var at = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            at[i] = home[start[i]];
        }

        var candidates = new List<(int A, int B, float Length)>();
        var longest = MathF.Min(MaxLength, MaxSpacings * ShapePlacer.Spacing(n));
        for (var a = 0; a < n; a++)
        {
            for (var b = a + 1; b < n; b++)
            {
                var length = Vector2.Distance(home[a], home[b]);
                if (length <= longest)
                {
                    candidates.Add((a, b, length));
                }
            }
        }

        candidates.Sort((x, y) => x.Length != y.Length ? x.Length.CompareTo(y.Length) : x.A != y.A ? x.A.CompareTo(y.A) : x.B.CompareTo(y.B));
        // First the line within each named pair, which introduces the pair in the file; then two lines for
        // every point where it can; then the shortest lines left fill up the drawing. Shortest first alone
        // would spend the lines on a few crowded corners.
        var degree = new int[n];
        var kept = new List<(int A, int B)>();
        var taken = new bool[candidates.Count];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var c = 0; c < candidates.Count && kept.Count < wantedLines; c++)
            {
                var (a, b, _) = candidates[c];
                var fitsPass = pass switch
                {
                    0 => a % 2 == 0 && b == a + 1,
                    1 => degree[a] < 2 || degree[b] < 2,
                    _ => true,
                };
                if (!fitsPass || taken[c] || degree[a] >= MaxDegree || degree[b] >= MaxDegree)
                {
                    continue;
                }

                if (Fits(home, at, kept, a, b, recipe.StartClearance))
                {
                    taken[c] = true;
                    kept.Add((a, b));
                    degree[a]++;
                    degree[b]++;
                }
            }
        }

        if (Array.Exists(degree, d => d < 1) || degree.Count(d => d < 2) > n / 8)
        {
            return null;
        }

        var ordered = InFileOrder(kept, n);
        if (ordered is null)
        {
            return null;
        }

        var segments = kept.Select(k => (k.A, k.B)).ToList();
        if (CrossingLines(at, segments) < recipe.MinCrossing)
        {
            return null;
        }

        return ToLevel(home, ordered);
    }

    private static bool Fits(Vector2[] home, Vector2[] at, List<(int A, int B)> kept, int a, int b, float startClearance)
    {
        for (var k = 0; k < home.Length; k++)
        {
            if (k != a && k != b &&
                (DrawingClearance.DistanceToSegment(home[k], home[a], home[b]) < DrawingClearance.Solved ||
                 DrawingClearance.DistanceToSegment(at[k], at[a], at[b]) < startClearance))
            {
                return false;
            }
        }

        foreach (var (c, d) in kept)
        {
            if (Battle.CheckIntersect(home[a], home[b], home[c], home[d]) || Battle.CheckIntersect(home[c], home[d], home[a], home[b]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The lines in an order whose first mention of each point follows the points' numbers: each point is
    /// introduced by a line to a point already named, or together with the next point by the line between
    /// them; null when some point can be introduced neither way.
    /// </summary>
    private static List<(int A, int B)>? InFileOrder(List<(int A, int B)> kept, int n)
    {
        var named = new bool[n];
        var used = new bool[kept.Count];
        var ordered = new List<(int A, int B)>(kept.Count);
        for (var k = 0; k < n; k++)
        {
            if (named[k])
            {
                continue;
            }

            var line = kept.FindIndex(l => (l.A == k && l.B < k) || (l.B == k && l.A < k));
            if (line >= 0)
            {
                var (a, b) = kept[line];
                ordered.Add(a == k ? (b, a) : (a, b));
            }
            else
            {
                line = kept.FindIndex(l => (l.A == k && l.B == k + 1) || (l.B == k && l.A == k + 1));
                if (line < 0)
                {
                    return null;
                }

                ordered.Add((k, k + 1));
                named[k + 1] = true;
            }

            used[line] = true;
            named[k] = true;
        }

        for (var i = 0; i < kept.Count; i++)
        {
            if (!used[i])
            {
                ordered.Add(kept[i]);
            }
        }

        return ordered;
    }

    private static int CrossingLines(Vector2[] at, List<(int A, int B)> segments)
    {
        var starts = segments.Select(s => at[s.A]).ToArray();
        var ends = segments.Select(s => at[s.B]).ToArray();
        var crossing = new bool[segments.Count];
        BoardGeometry.MarkCrossings(starts, ends, crossing);
        return crossing.Count(c => c);
    }

    private static Level ToLevel(Vector2[] home, List<(int A, int B)> ordered)
    {
        var segments = ordered
            .Select(k => new List<PointVector> { new(home[k.A].X, home[k.A].Y), new(home[k.B].X, home[k.B].Y) })
            .ToList();
        return new Level { points = segments };
    }
}

