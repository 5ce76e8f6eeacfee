using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Game;

/// <summary>
/// What a level text builds, before anything is created: its distinct endpoints in the order the
/// board creates points, and each usable segment as a pair of endpoint indices in file order.
/// </summary>
public sealed class LevelLayout
{
    private LevelLayout(List<Vector2> endpoints, List<(int Start, int End)> segments, int skipped)
    {
        Endpoints = endpoints;
        Segments = segments;
        SkippedSegments = skipped;
    }

    /// <summary>
    /// How far from the origin a coordinate may lie, in world units. Drawings span a few units; a point much
    /// farther out is off every screen and only a damaged or hostile file puts it there.
    /// </summary>
    public const float MaxCoordinate = 1000f;

    public IReadOnlyList<Vector2> Endpoints { get; }

    public IReadOnlyList<(int Start, int End)> Segments { get; }

    /// <summary>Segments of other than two points, which build nothing.</summary>
    public int SkippedSegments { get; }

    /// <summary>
    /// Reads and checks a level text before anything is built, so a bad level leaves no half-built board.
    /// Returns null with <paramref name="error"/> set when the level cannot be played.
    /// </summary>
    public static LevelLayout? Read(string text, CultureInfo culture, out string? error)
    {
        Level? level;
        try
        {
            level = Level.FromJson(text);
        }
        catch (JsonException ex)
        {
            error = $"its text is not a level file ({ex.Message})";
            return null;
        }

        if (level?.points is null)
        {
            error = "its text has no \"points\"";
            return null;
        }

        if (!level.points.Exists(segment => segment is { Count: 2 }))
        {
            error = "it has no segment of two points";
            return null;
        }

        error = CoordinateProblem(level);
        if (error is not null)
        {
            return null;
        }

        var layout = From(level, culture);
        error = layout.SegmentProblem(level);
        return error is null ? layout : null;
    }

    /// <summary>
    /// Why a drawing with segments could never be solved, or null: a coordinate off every screen (see
    /// <see cref="MaxCoordinate"/>), a segment from a point to itself, or two segments joining the same two
    /// points, which always count as crossing. Segments are numbered from 1 in file order.
    /// </summary>
    public static string? Unwinnable(Level level, CultureInfo culture) =>
        CoordinateProblem(level) ?? From(level, culture).SegmentProblem(level);

    private string? SegmentProblem(Level level)
    {
        var seen = new Dictionary<(int, int), int>();
        var used = 0;
        for (var i = 0; i < level.points!.Count; i++)
        {
            if (level.points[i] is not { Count: 2 })
            {
                continue;
            }

            var (start, end) = Segments[used++];
            if (start == end)
            {
                return $"segment {i + 1} has two equal points";
            }

            if (!seen.TryAdd((Math.Min(start, end), Math.Max(start, end)), i + 1))
            {
                return $"segments {seen[(Math.Min(start, end), Math.Max(start, end))]} and {i + 1} are the same line";
            }
        }

        return null;
    }

    /// <summary>A coordinate that is not a number or lies beyond <see cref="MaxCoordinate"/>, naming its segment.</summary>
    private static string? CoordinateProblem(Level level)
    {
        for (var i = 0; i < level.points!.Count; i++)
        {
            if (level.points[i] is not { Count: 2 } segment)
            {
                continue;
            }

            foreach (var p in segment)
            {
                if (!(MathF.Abs(p.x) <= MaxCoordinate && MathF.Abs(p.y) <= MaxCoordinate))
                {
                    return string.Create(CultureInfo.InvariantCulture, $"segment {i + 1} has a coordinate out of range ({p.x}, {p.y}): coordinates lie within ±{MaxCoordinate}");
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Merges endpoints whose keys (<see cref="BoardGeometry.EndpointKey"/> in <paramref name="culture"/>) are equal;
    /// the first spelling of a point gives its position.
    /// </summary>
    public static LevelLayout From(Level level, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(level.points);
        var byKey = new Dictionary<string, int>(StringComparer.Ordinal);
        var endpoints = new List<Vector2>();
        var segments = new List<(int, int)>();
        var skipped = 0;
        foreach (var segment in level.points)
        {
            if (segment is null || segment.Count != 2)
            {
                skipped++;
                continue;
            }

            segments.Add((IndexOf(segment[0]), IndexOf(segment[1])));
        }

        return new LevelLayout(endpoints, segments, skipped);

        int IndexOf(PointVector p)
        {
            var key = BoardGeometry.EndpointKey(p.x, p.y, culture);
            if (!byKey.TryGetValue(key, out var index))
            {
                index = endpoints.Count;
                byKey[key] = index;
                endpoints.Add(new Vector2(p.x, p.y));
            }

            return index;
        }
    }

    /// <summary>How many segments cross another when endpoint i stands at <paramref name="positions"/>[i].</summary>
    public int CountCrossingLines(IReadOnlyList<Vector2> positions)
    {
        var n = Segments.Count;
        var starts = new Vector2[n];
        var ends = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            starts[i] = positions[Segments[i].Start];
            ends[i] = positions[Segments[i].End];
        }

        var crossing = new bool[n];
        BoardGeometry.MarkCrossings(starts, ends, crossing);
        return crossing.Count(c => c);
    }

    /// <summary>The positions the points take after the board's starting shuffle with <paramref name="seed"/>.</summary>
    public List<Vector2> ShuffledPositions(int seed)
    {
        var list = Endpoints.Select(p => new Vector3(p, 0)).ToList();
        BoardGeometry.Shuffle(list, seed);
        return list.Select(p => new Vector2(p.X, p.Y)).ToList();
    }
}
